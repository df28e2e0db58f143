/*
 * Progress towards Goal inside WalletDto, with Claimed and Available as independent flags;
 * ResetInSec is a span in seconds.
 */
namespace Tallyvale.Server.Wire;

public sealed class WeeklyDto
{
    public int Progress { get; set; }
    public int Goal { get; set; }
    public bool Claimed { get; set; }
    public bool Available { get; set; }
    public int ResetInSec { get; set; }
}
