/*
 * Totals of one run, tied to it by RunId; an omitted number reads as 0, just like a sent zero.
 */
namespace Tallyvale.Server.Wire;

public sealed class RunReport
{
    public string RunId { get; set; } = "";
    public int Coins { get; set; }
    public int Correct { get; set; }
    public int Battles { get; set; }
    public float DurationSec { get; set; }
}
