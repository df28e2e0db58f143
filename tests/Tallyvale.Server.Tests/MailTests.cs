/*
 * Checks the login code mail at three points: the composed text, the SMTP sender and the sender
 * that writes to the log. The SMTP tests point SmtpLoginCodeSender at a FakeSmtpServer on
 * loopback, let it send, then read the commands and messages the server kept. The fake server
 * speaks no TLS, so a send can succeed only with Security set to None. The log test collects the
 * written lines through CapturedLog instead.
 */
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using Tallyvale.Server.Accounts;

namespace Tallyvale.Server.Tests;

/// <summary>The login code mail: its text in each language and its way out through SMTP or the development log.</summary>
public sealed class MailTests
{
    /// <summary>
    /// The code is text, so its leading zero has to survive. "de" has no text of its own here and
    /// falls back to English.
    /// </summary>
    [Theory]
    [InlineData("en", "Your Tallyvale code: 042917", "It is valid for 10 minutes and works once.")]
    [InlineData("tr", "Tallyvale giriş kodun: 042917", "Kod 10 dakika geçerlidir ve bir kez kullanılabilir.")]
    [InlineData("es", "Tu código de Tallyvale: 042917", "Es válido durante 10 minutos y solo se puede usar una vez.")]
    [InlineData("de", "Your Tallyvale code: 042917", "If you did not ask for it, you can ignore this e-mail.")]
    public void The_mail_names_the_code_and_its_lifetime_in_the_players_language(string lang, string subject, string line)
    {
        var (s, body) = LoginMail.Compose("042917", lang, 10);
        Assert.Equal(subject, s);
        Assert.Contains("042917", body);
        Assert.Contains(line, body);
    }

    [Theory]
    [InlineData(null, null)]
    [InlineData("mailer", "secret")]
    public async Task Smtp_delivers_one_plain_message_to_the_address(string? user, string? password)
    {
        using var smtp = new FakeSmtpServer();
        // None has to be set explicitly, because the default demands TLS.
        var options = new MailOptions { Host = "127.0.0.1", Port = smtp.Port, Security = "None", TimeoutSeconds = 5 };
        // Without a user the options keep their defaults, and the AUTH check below then expects no
        // login.
        if (user is not null)
            (options.User, options.Password) = (user, password!);
        var sender = new SmtpLoginCodeSender(Options.Create(options));
        await sender.SendAsync("ann@example.com", "042917", "en", 10, CancellationToken.None);

        var message = Assert.Single(smtp.Messages);
        Assert.Contains("From: Tallyvale <no-reply@tallyvale.invalid>", message);
        Assert.Contains("To: ann@example.com", message);
        Assert.Contains("Subject: Your Tallyvale code: 042917", message);
        Assert.Contains("Content-Type: text/plain", message);
        Assert.Contains("It is valid for 10 minutes", message);
        Assert.Contains(smtp.Commands, c => c.StartsWith("RCPT TO:<ann@example.com>", StringComparison.Ordinal));
        Assert.Equal(user is not null, smtp.Commands.Any(c => c.StartsWith("AUTH", StringComparison.Ordinal)));
        // QUIT shows that the sender closes the session properly instead of just dropping the
        // connection.
        Assert.Contains("QUIT", smtp.Commands);
    }

    [Theory]
    [InlineData("StartTls", true)]     // greets in the clear, then finds no STARTTLS
    [InlineData(null, true)]           // the default is StartTls
    [InlineData("SslOnConnect", false)] // speaks TLS from the first byte
    public async Task Smtp_refuses_to_send_in_the_clear_unless_told_to(string? security, bool greeted)
    {
        using var smtp = new FakeSmtpServer();
        var options = new MailOptions { Host = "127.0.0.1", Port = smtp.Port, TimeoutSeconds = 2 };
        if (security is not null)
            options.Security = security;
        var sender = new SmtpLoginCodeSender(Options.Create(options));
        // The two modes fail at different stages and may throw different types, so any exception
        // counts.
        await Assert.ThrowsAnyAsync<Exception>(() => sender.SendAsync("ann@example.com", "042917", "en", 10, CancellationToken.None));
        Assert.Empty(smtp.Messages);
        // StartTls begins with a plain EHLO and stops when the reply lacks STARTTLS. SslOnConnect
        // opens with a TLS handshake, so no EHLO line reaches the server.
        Assert.Equal(greeted, smtp.Commands.Any(c => c.StartsWith("EHLO", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_stuck_mail_server_fails_the_send_after_the_timeout()
    {
        using var smtp = new FakeSmtpServer(silent: true);
        var sender = new SmtpLoginCodeSender(Options.Create(new MailOptions { Host = "127.0.0.1", Port = smtp.Port, Security = "None", TimeoutSeconds = 1 }));
        // The server accepts but never greets, so only the one second timeout can end the send. It
        // has to surface as a TimeoutException, or a type derived from it, not as a plain
        // cancellation.
        await Assert.ThrowsAnyAsync<TimeoutException>(() => sender.SendAsync("ann@example.com", "042917", "en", 10, CancellationToken.None));
    }

    [Fact]
    public async Task The_development_outbox_logs_the_code_with_the_address_shortened()
    {
        var log = new CapturedLog();
        using var factory = LoggerFactory.Create(b => b.AddProvider(log));
        await new LogOutboxLoginCodeSender(factory.CreateLogger<LogOutboxLoginCodeSender>()).SendAsync("ann@example.com", "042917", "en", 10, CancellationToken.None);
        var line = Assert.Single(log.Lines);
        // The code must be readable, since in development the log is the only way to get it, while
        // the address is cut to first letters and the ending.
        Assert.Contains("login code 042917 for a***@e***.com (valid 10 min)", line);
    }
}
