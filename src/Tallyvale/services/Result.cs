namespace Tallyvale.Services;

/// <summary>The outcome of an account, score, leaderboard or friends call: the record, or an error code.</summary>
public sealed class Result<T>
{
    private Result(bool ok, T? data, string? error)
    {
        Ok = ok;
        Data = data;
        Error = error;
    }

    public bool Ok { get; }
    public T? Data { get; }
    public string? Error { get; }
    /// <summary>The backend's error body when an HTTP error status carried a readable one.</summary>
    public ErrorResponse? Detail { get; internal set; }

    public static Result<T> Success(T data) => new(true, data, null);
    public static Result<T> Fail(string error) => new(false, default, error);
}
