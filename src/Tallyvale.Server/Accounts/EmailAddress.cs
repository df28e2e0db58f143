using MimeKit;

namespace Tallyvale.Server.Accounts;

/// <summary>
/// The server's own test of an e-mail address, and the one form it is stored and compared in. What passes must also
/// be a plain mailbox to the mail library, parsed strictly, or sending to it would fail later.
/// </summary>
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
        if (!MailboxAddress.TryParse(Strict, s, out var mailbox) || !string.IsNullOrEmpty(mailbox.Name) || mailbox.Route.Count != 0
            || !string.Equals(mailbox.Address, s, StringComparison.Ordinal))
            return null;
        return s.ToLowerInvariant();
    }

    /// <summary>
    /// The mailbox a normalized address reaches, for the budgets of one address: its plus-tag dropped
    /// ("ann+x@example.com" and "Ann+y@Example.com" are one mailbox, counted together).
    /// </summary>
    public static string Mailbox(string normalized)
    {
        var at = normalized.LastIndexOf('@');
        var plus = normalized.IndexOf('+');
        return plus > 0 && plus < at ? normalized[..plus] + normalized[at..] : normalized;
    }

    private static readonly ParserOptions Strict = CreateStrict();

    private static ParserOptions CreateStrict()
    {
        var o = ParserOptions.Default.Clone();
        o.AddressParserComplianceMode = RfcComplianceMode.Strict;
        o.AllowAddressesWithoutDomain = false;
        o.AllowUnquotedCommasInAddresses = false;
        return o;
    }
}
