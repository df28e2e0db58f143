namespace Tallyvale.Server.Accounts;

/// <summary>SMTP settings, bound from "Tallyvale:Mail". Without a host, codes go to the log in development only.</summary>
public sealed class MailOptions
{
    public const string Section = "Tallyvale:Mail";

    public string Host { get; set; } = "";
    public int Port { get; set; } = 587;
    /// <summary>"StartTls" (default), "SslOnConnect", "None" (only for a relay on the same machine).</summary>
    public string Security { get; set; } = "StartTls";
    public string User { get; set; } = "";
    public string Password { get; set; } = "";
    public string From { get; set; } = "Tallyvale <no-reply@tallyvale.invalid>";
    public int TimeoutSeconds { get; set; } = 15;
}
