namespace Tallyvale.Server.Storage;

/// <summary>One fixed window of a budget after a reservation: its count so far and when it closes.</summary>
public readonly record struct RateWindow(int Count, long ExpiresAtMs);
