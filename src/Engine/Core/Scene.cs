namespace Holdout.Engine;

/// <summary>A loaded scene: a name and the root objects it owns.</summary>
public sealed class Scene
{
    private readonly List<GameObject> m_Roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public int RootCount => m_Roots.Count;
    public GameObject GetRoot(int index) => m_Roots[index];

    public void GetRootObjects(List<GameObject> results) => results.AddRange(m_Roots);

    internal void AddRoot(GameObject go)
    {
        if (!m_Roots.Contains(go)) m_Roots.Add(go);
        go.Scene = this;
    }

    internal void RemoveRoot(GameObject go) => m_Roots.Remove(go);

    internal void DestroyAll()
    {
        for (int i = m_Roots.Count - 1; i >= 0; i--)
        {
            if (i < m_Roots.Count) m_Roots[i].Destroy();
        }
        m_Roots.Clear();
    }

    public override string ToString() => Name;
}

/// <summary>An asynchronous load or unload: polled once per frame, done at the earliest on the next frame.</summary>
public sealed class AsyncOperation
{
    internal AsyncOperation(string sceneName, bool unload)
    {
        SceneName = sceneName;
        IsUnload = unload;
    }

    public string SceneName { get; }
    public bool IsUnload { get; }
    public bool IsDone { get; internal set; }
    public float Progress { get; internal set; }
    internal int RequestedFrame;

    /// <summary>Called once when the operation finishes.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}
