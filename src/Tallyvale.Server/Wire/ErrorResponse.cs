using System.Text.Json.Serialization;

namespace Tallyvale.Server.Wire;

/// <summary>Error body. The two hints are written only with the codes whose screens read them.</summary>
public sealed class ErrorResponse
{
    public string Error { get; set; } = "";

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? RetryAfter { get; set; }

    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)]
    public int? AttemptsLeft { get; set; }
}
