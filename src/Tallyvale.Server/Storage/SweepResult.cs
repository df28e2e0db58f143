namespace Tallyvale.Server.Storage;

/// <summary>Rows removed by one sweep of expired limits, codes and idle tokens.</summary>
public readonly record struct SweepResult(int RateWindows, int LoginCodes, int Tokens);
