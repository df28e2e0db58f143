/*
 * Masks an e-mail address for logging, keeping the first character of each side and the domain's
 * text from its last dot on.
 */
namespace Tallyvale.Server.Security;

/// <summary>Shortens personal data for log lines.</summary>
public static class Redact
{
    /// <summary>"alice@example.com" becomes "a***@e***.com".</summary>
    public static string Email(string email)
    {
        var at = email.LastIndexOf('@');
        if (at <= 0 || at == email.Length - 1)
            return "***";
        var domain = email[(at + 1)..];
        var dot = domain.LastIndexOf('.');
        var tld = dot >= 0 ? domain[dot..] : "";
        return email[0] + "***@" + domain[0] + "***" + tld;
    }
}
