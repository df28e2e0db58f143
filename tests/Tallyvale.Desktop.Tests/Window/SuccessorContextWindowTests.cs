/*
 * Runs one desktop host for 12 frames, asks for a successor context partway, and tries to open the
 * same data folder from outside a few frames later. Setup and Started each append to a list, so
 * the counts after the run show how often the host built a context and a backend. The folder is
 * unique to the run and is deleted at the end.
 */
using Tallyvale.Desktop.Tests.Rendering;
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Desktop.Tests.Window;

/// <summary>A game that asks to go on over a fresh context keeps its window: a new backend, the set-up run again, the folder locked throughout.</summary>
public sealed class SuccessorContextWindowTests
{
    [DisplayFact]
    public void a_successor_gets_a_backend_of_its_own_and_the_set_up_again_in_the_same_window()
    {
        string data = Path.Combine(Path.GetTempPath(), "tallyvale-next-" + Guid.NewGuid().ToString("N"));
        var contexts = new List<EngineContext>();
        var backends = new List<DesktopBackend>();
        bool lockedAfter = false;
        try
        {
            var engine = new EngineOptions { DataFolder = data, LockDataFolder = true, AllowKeyring = false, EchoLogToStderr = false };
            int code = DesktopHost.Run(new DesktopRunOptions
            {
                Width = 90, Height = 160, Frames = 12, FixedDeltaTime = 1f / 60f, PauseOnFocusLoss = false, Audio = false,
                VSync = false, TargetFps = 0,
                Engine = engine,
                Started = b => backends.Add(b),
                Setup = ctx => contexts.Add(ctx),
                PerFrame = (ctx, frame) =>
                {
                    if (frame == 3) ctx.RequestSuccessor();
                    if (frame == 8)
                    {
                        // The probe uses the same options, so it asks for the same lock. If it
                        // does start, End closes it again, lockedAfter stays false and the final
                        // assertion fails.
                        try { EngineContext.Start(engine).End(); }
                        catch (DataFolderInUseException) { lockedAfter = true; }
                    }
                },
            });
            Assert.Equal(0, code);
            Assert.Equal(2, contexts.Count);
            Assert.NotSame(contexts[0], contexts[1]);
            Assert.True(contexts[0].HasEnded);
            Assert.Equal(2, backends.Count);
            Assert.NotSame(backends[0], backends[1]);
            Assert.True(lockedAfter, "the data folder was free while the successor ran");
        }
        finally
        {
            // The test never creates the folder itself, so a run that failed early may have left
            // none to delete.
            if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
        }
    }
}
