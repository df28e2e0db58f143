namespace Tallyvale.Engine;

/// <summary>Shortcut to the current context's app resources.</summary>
public static class Resources
{
    public static string? LoadText(string path) => EngineContext.Current.Resources.LoadText(path);
    public static byte[]? LoadBytes(string path) => EngineContext.Current.Resources.LoadBytes(path);
}
