namespace Brickwild.Platform.UI;

/// <summary>
/// Listeners of a widget event, called in the order they were added. The list lives in a field of the widget,
/// so a copied widget gets its own list. A failing listener is logged and the others still run.
/// </summary>
public readonly struct UIEvent
{
    readonly List<Action> _listeners;
    readonly string _name;

    internal UIEvent(List<Action> listeners, string name) { _listeners = listeners; _name = name; }

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action a) => _listeners.Add(a);
    public void RemoveListener(Action a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke()
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(); }
            catch (Exception e) { Log.Exception(e, _name); }
        }
    }
}

/// <summary>Listeners taking the event's value (new text, new slider value, chosen index).</summary>
public readonly struct UIEvent<T>
{
    readonly List<Action<T>> _listeners;
    readonly string _name;

    internal UIEvent(List<Action<T>> listeners, string name) { _listeners = listeners; _name = name; }

    public int ListenerCount => _listeners.Count;
    public void AddListener(Action<T> a) => _listeners.Add(a);
    public void RemoveListener(Action<T> a) => _listeners.Remove(a);
    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T value)
    {
        foreach (var a in _listeners.ToArray())
        {
            try { a(value); }
            catch (Exception e) { Log.Exception(e, _name); }
        }
    }
}
