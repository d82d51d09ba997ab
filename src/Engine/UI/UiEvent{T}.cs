namespace Holdout.Engine;

/// <summary>A list of listeners taking one value (slider values, input field texts).</summary>
public sealed class UiEvent<T>
{
    private readonly List<Action<T>> m_Listeners = new();

    public int ListenerCount => m_Listeners.Count;

    public void AddListener(Action<T> listener) => m_Listeners.Add(listener);
    public void RemoveListener(Action<T> listener) => m_Listeners.Remove(listener);
    public void RemoveAllListeners() => m_Listeners.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < m_Listeners.Count; i++) m_Listeners[i](value);
    }
}
