namespace Tallyvale.Services;

/// <summary>The address of a player's invite page on the server's public web pages.</summary>
public static class InviteLink
{
    /// <summary>"{publicUrl}/invite/{code}", or null when the address is empty or not an absolute http(s) address.</summary>
    public static string? For(string? publicUrl, string code)
    {
        if (string.IsNullOrWhiteSpace(publicUrl) || string.IsNullOrEmpty(code)) return null;
        if (!Uri.TryCreate(publicUrl.Trim(), UriKind.Absolute, out var root) || root.Scheme is not ("http" or "https")) return null;
        return root.GetLeftPart(UriPartial.Path).TrimEnd('/') + "/invite/" + Uri.EscapeDataString(code);
    }

    /// <summary>The share text with the invite page's address after it, or the text alone when there is no address.</summary>
    public static string AppendTo(string text, string? publicUrl, string code) =>
        For(publicUrl, code) is { } url ? text + " " + url : text;
}
