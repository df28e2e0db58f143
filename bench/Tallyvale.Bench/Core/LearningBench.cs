using BenchmarkDotNet.Attributes;
using Tallyvale.Core;
using Tallyvale.Engine;
using Tallyvale.UI;

namespace Tallyvale.Bench.Core;

/// <summary>
/// A long-time player's data: every fact of the four grids, 2,500 answers to some 500 larger products, 60 days of
/// play. The progress report built and written (it must stay well under a second), and one coached question (made
/// once a row).
/// </summary>
[MemoryDiagnoser]
[SimpleJob(iterationCount: 5, warmupCount: 2)]
public class LearningBench
{
    private HeadlessHost host = null!;
    private LearnerModel model = null!;
    private QuestionGenerator generator = null!;
    private string folder = null!;
    private long now;
    private int tier;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(EngineOptions.ForTests());
        model = new LearnerModel();
        now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        var rng = new Rng(5);
        long t = now - 60 * 86400L;
        foreach (var grid in MasteryGrid.All)
            for (int r = grid.First; r <= grid.Last; r++)
                for (int c = grid.First; c <= grid.Last; c++, t += 300)
                    model.Record(grid.At(r, c), -1, rng.NextDouble() < 0.8, 2f, t);
        for (int i = 0; i < 2500; i++, t += 200)
        {
            var f = Fact.Mul(11 + rng.Next(89), 3 + rng.Next(7));
            model.Record(f, f.Answer + 1, rng.NextDouble() < 0.8, 2.5f, t);
        }
        for (int d = 0; d < 60; d++) model.AddPlayTime(600f, now - d * 86400L);
        generator = new QuestionGenerator(3) { Coach = new QuestionCoach(model, () => now) };
        folder = Path.Combine(Path.GetTempPath(), "tallyvale-bench-report-" + Guid.NewGuid().ToString("N"));
        Console.WriteLine($"// {model.Facts.Count} facts, report of {ProgressReport.Html(model, now).Length} characters");
    }

    [Benchmark]
    public string BuildAndWriteReport() => ProgressReport.Write(model, now, folder);

    [Benchmark]
    public MathQuestion CoachedQuestion() => generator.Generate(tier++ % 11, 3);

    [GlobalCleanup]
    public void Cleanup()
    {
        host.Dispose();
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }
}
