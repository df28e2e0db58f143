using System.Globalization;

namespace Tallyvale.Server.Connections;

/// <summary>The connection limits in force: the ceiling (0: none), the open-file limit it was worked out from, the per-address cap.</summary>
public sealed record ConnectionLimits(int Ceiling, long? OpenFiles, int PerAddress)
{
    public override string ToString() =>
        string.Create(CultureInfo.InvariantCulture,
            $"Connections: at most {(Ceiling > 0 ? Ceiling.ToString(CultureInfo.InvariantCulture) : "unlimited")} (open files {(OpenFiles is long f ? f.ToString(CultureInfo.InvariantCulture) : "unknown")}), {PerAddress} per address");
}
