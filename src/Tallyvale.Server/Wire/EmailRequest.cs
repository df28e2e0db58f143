/*
 * Carries an address and a language; a field left out reads as empty text.
 */
namespace Tallyvale.Server.Wire;

public sealed class EmailRequest
{
    public string Email { get; set; } = "";
    public string Lang { get; set; } = "";
}
