namespace Tallyvale.Server.Accounts;

/// <summary>The server's own test of an e-mail address, and the one form it is stored and compared in.</summary>
public static class EmailAddress
{
    public const int MaxLength = 254;

    /// <summary>The trimmed, lower-cased address, or null when it cannot be one.</summary>
    public static string? Normalize(string? raw)
    {
        var s = (raw ?? "").Trim();
        if (s.Length > MaxLength)
            return null;
        var at = s.IndexOf('@');
        if (at <= 0 || at != s.LastIndexOf('@') || at > 64)
            return null;
        var domain = s[(at + 1)..];
        // With a dot neither first nor last, the domain has at least three characters and the address five.
        if (!domain.Contains('.') || domain.StartsWith('.') || domain.EndsWith('.') || domain.Contains(".."))
            return null;
        foreach (var ch in s)
            if (char.IsWhiteSpace(ch) || char.IsControl(ch) || ch is '<' or '>' or '"' or ',' or ';' or '(' or ')' or '[' or ']' or '\\')
                return null;
        foreach (var ch in domain)
            if (!(char.IsLetterOrDigit(ch) || ch is '-' or '.'))
                return null;
        return s.ToLowerInvariant();
    }
}
