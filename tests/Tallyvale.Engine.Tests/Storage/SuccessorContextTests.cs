/*
 * Follows an engine context as it hands its data folder to a successor, and checks which stores a
 * context opens. ChooseStores is asked at the first start and again at the handover, so changing
 * its answer in between moves the successor to another store folder. The lock passes across
 * without a gap and is free only after the successor ends.
 */
using Tallyvale.Engine;
using Tallyvale.Engine.Storage;

namespace Tallyvale.Engine.Tests.Storage;

/// <summary>A context that goes on over a fresh one: the data folder stays locked, the stores are chosen again, nothing else is kept.</summary>
public sealed class SuccessorContextTests : IDisposable
{
    private readonly string folder = Path.Combine(Path.GetTempPath(), "tv-next-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
    }

    private sealed class Cache { public int Value; }

    [Fact]
    public void the_successor_keeps_the_folder_locked_and_opens_the_stores_chosen_now()
    {
        string chosen = "a";
        var options = EngineOptions.ForTests(folder);
        options.LockDataFolder = true;
        // The lambda captures the variable, not its value, so setting chosen to "b" later changes
        // the next answer.
        options.ChooseStores = root => new StoreLocation(Path.Combine(root, chosen), chosen);
        var first = EngineContext.Start(options);
        EngineContext? next = null;
        try
        {
            Assert.Equal(new StoreLocation(Path.Combine(folder, "a"), "a"), first.Stores);
            first.Settings.SetInt("coins", 5);
            first.Settings.Save();
            first.Get<Cache>().Value = 9;
            chosen = "b";
            first.RequestSuccessor();
            Assert.True(first.SuccessorRequested);

            next = first.StartSuccessor();
            Assert.True(first.HasEnded);
            Assert.Same(next, EngineContext.Current);
            Assert.False(next.SuccessorRequested);
            Assert.Equal(Path.Combine(folder, "b", "settings.json"), next.Settings.FilePath);
            Assert.False(next.Settings.HasKey("coins"));
            // Get makes a new Cache for the successor: the 9 stored in the first context is not
            // carried over.
            Assert.Equal(0, next.Get<Cache>().Value);
            // handed over, not let go: no other game took the folder in between, nor can now
            Assert.Throws<DataFolderInUseException>(() => EngineContext.Start(options));
        }
        finally
        {
            // After a completed handover first has already ended, so this relies on a second End
            // being harmless; next is null if the test failed earlier.
            next?.End();
            first.End();
        }
        // This start would throw if the successor's End had left the folder locked.
        var after = EngineContext.Start(options);
        after.End();
    }

    [Fact]
    public void without_a_chooser_the_stores_are_the_data_folders_own_and_a_null_choice_keeps_them_in_memory()
    {
        var plain = EngineContext.Start(EngineOptions.ForTests(folder));
        Assert.Equal(new StoreLocation(folder, ""), plain.Stores);
        Assert.Equal(Path.Combine(folder, "settings.json"), plain.Settings.FilePath);
        plain.End();

        var options = EngineOptions.ForTests(folder);
        options.ChooseStores = _ => null;
        var memory = EngineContext.Start(options);
        Assert.Null(memory.Stores);
        // With no location chosen there is no settings path, so nothing can reach the disk.
        Assert.Null(memory.Settings.FilePath);
        memory.End();
    }
}
