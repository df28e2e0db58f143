/*
 * Reports whether the code went out and its lifetime in whole minutes.
 */
namespace Tallyvale.Server.Wire;

public sealed class CodeSentResponse
{
    public bool Ok { get; set; }
    public int ExpiresInMin { get; set; }
}
