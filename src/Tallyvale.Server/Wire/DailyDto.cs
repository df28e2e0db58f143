/*
 * Daily reward state inside WalletDto; NextInSec is a span in seconds, not a timestamp.
 */
namespace Tallyvale.Server.Wire;

public sealed class DailyDto
{
    public bool Available { get; set; }
    public int Index { get; set; }
    public int NextInSec { get; set; }
}
