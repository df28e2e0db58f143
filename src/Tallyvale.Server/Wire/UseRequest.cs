/*
 * Ties the use of an item to a run through RunId.
 */
namespace Tallyvale.Server.Wire;

public sealed class UseRequest
{
    public string Item { get; set; } = "";
    public string RunId { get; set; } = "";
}
