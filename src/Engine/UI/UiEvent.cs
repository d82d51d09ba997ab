namespace Holdout.Engine;

/// <summary>A list of listeners called in the order they were added (click and value-changed events).</summary>
public sealed class UiEvent
{
    private readonly List<Action> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action listener) => m_Listeners.Add(listener);
    public void RemoveListener(Action listener) => m_Listeners.Remove(listener);
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke()
    {
        // Index loop: a listener may add or remove listeners while the event runs.
        for (int i = 0; i < m_Listeners.Count; i++) m_Listeners[i]();
    }
}
