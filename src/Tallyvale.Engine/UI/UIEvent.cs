namespace Tallyvale.Engine.UI;

/// <summary>A list of callbacks without arguments (a button's click).</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    /// <summary>Calls every listener in the order added; listeners added or removed meanwhile take effect next time.</summary>
    public void Invoke()
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray()) a();
    }
}
