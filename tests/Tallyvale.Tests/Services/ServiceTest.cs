/*
 * Gives each test its own temporary folder, manual clock and headless host. The constructor writes
 * the strings table and creates the clock before Boot, which hands both to the new host. Restart
 * replaces the host but keeps the folder and the clock, so stored settings and the time carry over
 * while objects built on the earlier context must be made again. Dispose ends the host first and
 * then deletes the folder.
 */
using Tallyvale.Engine;
using Tallyvale.Services;

namespace Tallyvale.Tests.Services;

/// <summary>
/// Base for service tests: a fresh headless context on a manual wall clock (Wednesday 2025-01-15 09:00 local,
/// UTC+3), its own data folder, a small strings table, and helpers to wait for real network answers.
/// </summary>
public abstract class ServiceTest : IDisposable
{
    public static readonly DateTime StartLocal = new(2025, 1, 15, 9, 0, 0);
    public static readonly TimeSpan Offset = TimeSpan.FromHours(3);

    private readonly string root;

    protected ServiceTest()
    {
        // The random name keeps tests that run at the same time out of each other's files.
        root = Path.Combine(Path.GetTempPath(), "tallyvale-svc-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "res", "Tallyvale", "Localization"));
        File.WriteAllText(Path.Combine(root, "res", "Tallyvale", "Localization", "strings.tsv"),
            "key\ttr\ten\tes\n" +
            "err.unknown\tBilinmeyen\tUnknown error\tDesconocido\n" +
            "err.offline\tÇevrimdışı\tOffline mode\tSin conexión\n" +
            "reward.coins\t{0} altın\t{0} coins\t{0} monedas\n" +
            "reward.shields\t{0} kalkan\t{0} shields\t{0} escudos\n" +
            "reward.slows\t{0} ağır\t{0} slows\t{0} lentas\n" +
            "time.dh\t{0}g {1}sa\t{0}d {1}h\t{0}d {1}h\n" +
            "time.hm\t{0}sa {1}dk\t{0}h {1}m\t{0}h {1}m\n" +
            "time.m\t{0}dk\t{0}m\t{0}m\n" +
            "item.shield1.title\tKalkan\tShield\tEscudo\n");
        // The clock takes UTC, so 09:00 local goes in as 06:00 together with the offset.
        Clock = new ManualWallClock(StartLocal - Offset, Offset);
        Boot();
    }

    protected HeadlessHost Host { get; private set; } = null!;
    protected EngineContext Context => Host.Context;
    protected ManualWallClock Clock { get; }
    protected string DataFolder => Path.Combine(root, "data");
    protected IReadOnlyList<string> Warnings => Context.Log.Recent;

    /// <summary>Ends the context and starts a new one on the same data folder: an app restart.</summary>
    protected void Restart()
    {
        Host.Dispose();
        Boot();
    }

    private void Boot()
    {
        var options = EngineOptions.ForTests(DataFolder);
        options.ResourceRoots = new[] { Path.Combine(root, "res") };
        options.WallClock = Clock;
        Host = new HeadlessHost(options);
        // Each boot creates a new context, so the language has to be set again for texts to come
        // from the English column.
        Context.Device.Language = "en";
    }

    protected RoutineHost NewRoutineHost() => new SceneObject("Backend").AddComponent<RoutineHost>();

    protected void StepUntil(Func<bool> condition, double seconds = 10) => Host.StepUntil(condition, seconds);

    protected void Settle(double seconds = 0.3) => Host.Settle(seconds);

    public virtual void Dispose()
    {
        Host.Dispose();
        // A failed delete leaves a temporary folder behind and does not fail the test.
        try { if (Directory.Exists(root)) Directory.Delete(root, recursive: true); }
        catch (IOException) { }
    }
}
