/*
 * Forwards warnings and errors to the log of the current engine context, and writes them with a
 * prefix to standard error when there is none.
 */
namespace Tallyvale.Engine;

/// <summary>Shortcut to the current context's log.</summary>
public static class Log
{
    public static void Warning(string message)
    {
        if (EngineContext.HasCurrent) EngineContext.Current.Log.Warning(message);
        else Console.Error.WriteLine("warning: " + message);
    }

    public static void Error(string message)
    {
        if (EngineContext.HasCurrent) EngineContext.Current.Log.Error(message);
        else Console.Error.WriteLine("error: " + message);
    }
}
