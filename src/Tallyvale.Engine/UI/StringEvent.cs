namespace Tallyvale.Engine.UI;

/// <summary>A list of callbacks taking a string (an input field's text).</summary>
public sealed class StringEvent
{
    private readonly List<Action<string>> listeners = new();

    public int ListenerCount => listeners.Count;
    public void AddListener(Action<string> a) => listeners.Add(a);
    public void RemoveListener(Action<string> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(string value)
    {
        if (listeners.Count == 0) return;
        foreach (var a in listeners.ToArray()) a(value);
    }
}
