/*
 * Mails one code per call over a connection opened just for it, with the text taken from
 * LoginMail. Failures are not caught here: they reach StartAsync in AccountService, which deletes
 * the stored code.
 */
using MailKit.Net.Smtp;
using MailKit.Security;
using Microsoft.Extensions.Options;
using MimeKit;

namespace Tallyvale.Server.Accounts;

/// <summary>Sends login codes through the configured SMTP server.</summary>
public sealed class SmtpLoginCodeSender(IOptions<MailOptions> options) : ILoginCodeSender
{
    public async Task SendAsync(string email, string code, string lang, int validMinutes, CancellationToken ct)
    {
        var o = options.Value;
        var (subject, body) = LoginMail.Compose(code, lang, validMinutes);
        var message = new MimeMessage();
        message.From.Add(MailboxAddress.Parse(o.From));
        message.To.Add(MailboxAddress.Parse(email));
        message.Subject = subject;
        message.Body = new TextPart("plain") { Text = body };

        // Names match exactly, so a misspelt or differently cased value such as "none" falls back
        // to StartTls, not to an unencrypted connection.
        var security = o.Security switch
        {
            "SslOnConnect" => SecureSocketOptions.SslOnConnect,
            "None" => SecureSocketOptions.None,
            _ => SecureSocketOptions.StartTls,
        };
        using var client = new SmtpClient { Timeout = o.TimeoutSeconds * 1000 };
        await client.ConnectAsync(o.Host, o.Port, security, ct);
        // An empty user name skips authentication, for relays that take mail without it.
        if (o.User.Length > 0)
            await client.AuthenticateAsync(o.User, o.Password, ct);
        await client.SendAsync(message, ct);
        await client.DisconnectAsync(true, ct);
    }
}
