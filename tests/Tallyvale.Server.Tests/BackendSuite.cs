/*
 * Derived suites pick a database through Kind, start servers with Server and build request bodies
 * with the static helpers, while Dispose shuts down the servers that Server recorded in its list.
 */
namespace Tallyvale.Server.Tests;

/// <summary>Base of the suites that run once per database; owns the servers a test starts.</summary>
public abstract class BackendSuite : IDisposable
{
    private readonly List<TestServer> servers = [];

    protected abstract StoreKind Kind { get; }

    protected TestServer Server(IDictionary<string, string?>? overrides = null)
    {
        var s = new TestServer(Kind, overrides);
        servers.Add(s);
        return s;
    }

    public void Dispose()
    {
        foreach (var s in servers)
            s.Dispose();
        GC.SuppressFinalize(this);
    }

    protected static object Run(string runId, int coins, int correct, int battles = 0, float durationSec = 300) =>
        new { runId, coins, correct, battles, durationSec };

    /// <summary>
    /// Api.Post serializes this object with its property names as the JSON field names, so renaming
    /// a parameter here changes the request.
    /// </summary>
    protected static object Score(string runId, int score, int distance = 2000, int correct = 20, int maxStreak = 5, float durationSec = 200) =>
        new { score, distance, correct, maxStreak, durationSec, continues = 0, runId };

    protected static string NewRunId() => Guid.NewGuid().ToString("N");
}
