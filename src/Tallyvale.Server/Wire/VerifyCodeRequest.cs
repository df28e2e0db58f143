/*
 * Pairs an email with a code kept as text, so leading zeros survive.
 */
namespace Tallyvale.Server.Wire;

public sealed class VerifyCodeRequest
{
    public string Email { get; set; } = "";
    public string Code { get; set; } = "";
}
