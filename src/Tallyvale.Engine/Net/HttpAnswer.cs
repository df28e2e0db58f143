namespace Tallyvale.Engine.Net;

/// <summary>
/// The outcome of one request. A connection-level failure (no connection, time-out) has <see cref="Failed"/> set and
/// no status; otherwise <see cref="Status"/> is the HTTP status and <see cref="Text"/> the body read as UTF-8.
/// </summary>
public sealed class HttpAnswer
{
    private HttpAnswer(bool failed, bool timedOut, int status, string text, string? error)
    {
        Failed = failed;
        TimedOut = timedOut;
        Status = status;
        Text = text;
        Error = error;
    }

    public bool Failed { get; }
    public bool TimedOut { get; }
    public int Status { get; }
    public string Text { get; }
    /// <summary>Why the connection failed; null when an HTTP answer arrived.</summary>
    public string? Error { get; }

    public bool IsSuccess => !Failed && Status is >= 200 and <= 299;

    public static HttpAnswer Answered(int status, string text) => new(false, false, status, text ?? "", null);
    public static HttpAnswer ConnectionFailed(string error, bool timedOut = false) => new(true, timedOut, 0, "", error);
}
