using System.Text.Json;
using System.Text.Json.Nodes;

namespace Tallyvale.Services;

/// <summary>
/// Whether a successful answer's body holds the record the call expects, field by field. A body that reads as JSON
/// but lacks them (`{}`, another service's record, a proxy's page) came from something other than our backend and
/// proves nothing: the operation it answers is kept and sent again.
/// </summary>
public static class AnswerShape
{
    private enum Kind { Object, Number, Flag, Text }

    // What each answer that settles something stored must hold; answers not listed are taken as they read.
    private static readonly Dictionary<Type, (string Path, Kind Kind)[]> Expected = new()
    {
        [typeof(WalletResponse)] =
        [
            ("wallet", Kind.Object), ("wallet.coins", Kind.Number),
        ],
        [typeof(ScoreResponse)] = [("best", Kind.Number), ("isNewBest", Kind.Flag), ("rank", Kind.Number)],
        [typeof(RunTicket)] = [("runId", Kind.Text), ("seed", Kind.Number)],
    };

    public static bool Holds(Type record, string? text, out string? problem)
    {
        problem = null;
        if (!Expected.TryGetValue(record, out var fields)) return true;
        JsonNode? root;
        try { root = JsonNode.Parse(text ?? ""); }
        catch (JsonException) { problem = "not JSON"; return false; }
        foreach (var (path, kind) in fields)
        {
            JsonNode? node = root;
            foreach (var part in path.Split('.'))
                node = node is JsonObject o && o.TryGetPropertyValue(part, out var next) ? next : null;
            var found = node?.GetValueKind();
            bool fits = kind switch
            {
                Kind.Object => found == JsonValueKind.Object,
                Kind.Number => found == JsonValueKind.Number,
                Kind.Text => found == JsonValueKind.String && node!.GetValue<string>().Length > 0,
                _ => found is JsonValueKind.True or JsonValueKind.False,
            };
            if (fits) continue;
            problem = path + (node is null ? " is missing" : " has the wrong type");
            return false;
        }
        return true;
    }
}
