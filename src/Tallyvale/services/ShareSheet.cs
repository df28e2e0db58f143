namespace Tallyvale.Services;

/// <summary>The platform's share sheet, where a backend provides one (a phone build); absent on desktop.</summary>
public sealed class ShareSheet
{
    /// <summary>Opens the sheet with (text, title); throws when it cannot.</summary>
    public Action<string, string>? Open;
}
