/*
 * Builds the subject and plain-text body from a fixed template chosen by language. The match is
 * exact, so "tr" and "es" get their own text while anything else, including "TR" or "es-MX", gets
 * English. The code also stands in the subject, so whoever handles the subject handles a secret.
 */
using System.Globalization;

namespace Tallyvale.Server.Accounts;

/// <summary>The text of the login code mail in the player's language.</summary>
public static class LoginMail
{
    public static (string Subject, string Body) Compose(string code, string lang, int validMinutes)
    {
        // Invariant formatting keeps the number independent of the server's culture.
        var m = validMinutes.ToString(CultureInfo.InvariantCulture);
        return lang switch
        {
            "tr" => ($"Tallyvale giriş kodun: {code}",
                $"Tallyvale giriş kodun: {code}\n\nKod {m} dakika geçerlidir ve bir kez kullanılabilir.\nBu kodu sen istemediysen bu e-postayı yok sayabilirsin."),
            "es" => ($"Tu código de Tallyvale: {code}",
                $"Tu código de inicio de sesión de Tallyvale: {code}\n\nEs válido durante {m} minutos y solo se puede usar una vez.\nSi no lo pediste, ignora este correo."),
            _ => ($"Your Tallyvale code: {code}",
                $"Your Tallyvale sign-in code: {code}\n\nIt is valid for {m} minutes and works once.\nIf you did not ask for it, you can ignore this e-mail."),
        };
    }
}
