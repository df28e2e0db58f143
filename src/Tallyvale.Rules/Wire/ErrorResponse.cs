using System.Text.Json.Serialization;

namespace Tallyvale.Rules.Wire;

/// <summary>The backend's error body. The two hints are written only with the codes whose screens read them.</summary>
public sealed class ErrorResponse
{
    public string error = "";

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? retryAfter;

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? attemptsLeft;
}
