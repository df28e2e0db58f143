namespace Tallyvale.Services;

/// <summary>The backend's error body.</summary>
public sealed class ErrorResponse
{
    public string error = "";
    public int retryAfter;
    public int attemptsLeft;
}
