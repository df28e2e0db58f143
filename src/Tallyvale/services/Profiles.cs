using Tallyvale.Engine;

namespace Tallyvale.Services;

/// <summary>
/// The players of the current context's data folder, where its host keeps them apart (the desktop game): who plays,
/// and the switch to another, which goes on over a fresh context so nothing of one player reaches the next.
/// </summary>
public static class Profiles
{
    /// <summary>Sets engine options up to keep the players of their data folder apart.</summary>
    public static EngineOptions KeepApart(EngineOptions options)
    {
        options.ChooseStores = ProfileBook.ChooseStores;
        return options;
    }

    /// <summary>Whether this context's host keeps players apart.</summary>
    public static bool Kept =>
        EngineContext.HasCurrent && EngineContext.Current.Options is { ChooseStores: not null, DataFolder: not null };

    /// <summary>The player of this context; null when players are not kept.</summary>
    public static PlayerProfile? Current
    {
        get
        {
            var book = Open();
            var stores = EngineContext.Current.Stores;
            return book is null || stores is null ? null : book.Profiles.FirstOrDefault(p => p.Folder == stores.Folder);
        }
    }

    /// <summary>The players as stored now; null when they are not kept.</summary>
    public static ProfileBook? Open()
    {
        if (!Kept) return null;
        var ctx = EngineContext.Current;
        try { return ProfileBook.Open(ctx.Options.DataFolder!); }
        catch (Exception e) when (Engine.Storage.StorageFaults.IsStorageError(e))
        {
            ctx.Log.Warning("The players could not be read: " + e.Message);
            return null;
        }
    }

    /// <summary>Chooses a player and asks the host to go on over a fresh context for them; false for an unknown one.</summary>
    public static bool SwitchTo(string id)
    {
        var book = Open();
        try
        {
            if (book is null || !book.Choose(id)) return false;
        }
        catch (Exception e) when (Engine.Storage.StorageFaults.IsStorageError(e))
        {
            // the choice could not be written: the player plays on as before rather than as someone the next start forgets
            EngineContext.Current.Log.Warning("The player could not be changed: " + e.Message);
            return false;
        }
        EngineContext.Current.RequestSuccessor();
        return true;
    }
}
