using Holdout.Engine;

namespace Holdout.Game;

/// <summary>
/// Object Pool of copies of one template, last in first out. Used for the enemies; with tracking on it
/// remembers what it lent so <see cref="PullAll"/> can sweep everything back between levels.
/// </summary>
public class cObjectPool : Component
{
    public bool m_Initialised;
    public int m_InitialPoolSize = 100;
    public Template? m_PooledObjectTemplate;
    public Stack<GameObject> m_Pool = new();
    public bool m_TrackActiveObjects;
    public List<GameObject>? m_ActiveObjects;

    protected override void Awake() => Init();

    public void Init()
    {
        if (m_Initialised) return;
        m_Initialised = true;
        if (m_TrackActiveObjects) m_ActiveObjects = new List<GameObject>(m_InitialPoolSize);
        for (int i = 0; i < m_InitialPoolSize; i++) CreateObject();
    }

    /// <summary>An idle copy, switched off; a new one is made when the pool has run dry.</summary>
    public GameObject? Pop()
    {
        if (m_Pool.Count == 0 && !CreateObject()) return null;
        GameObject obj = m_Pool.Pop();
        if (m_TrackActiveObjects) m_ActiveObjects?.Add(obj);
        return obj;
    }

    /// <summary>Returns a copy. There is no duplicate guard: each user pushes its object once.</summary>
    public void Push(GameObject obj)
    {
        obj.SetActive(false);
        m_Pool.Push(obj);
        if (m_TrackActiveObjects) m_ActiveObjects?.Remove(obj);
    }

    /// <summary>Switches off and takes back everything lent out (tracking pools only).</summary>
    public void PullAll()
    {
        if (!m_TrackActiveObjects || m_ActiveObjects == null) return;
        for (int i = 0; i < m_ActiveObjects.Count; i++)
        {
            GameObject obj = m_ActiveObjects[i];
            obj.SetActive(false);
            m_Pool.Push(obj);
        }
        m_ActiveObjects.Clear();
    }

    /// <summary>Objects lent out and not yet returned (tracking pools only).</summary>
    public int ActiveCount => m_ActiveObjects?.Count ?? 0;

    private bool CreateObject()
    {
        if (m_PooledObjectTemplate == null)
        {
            Log.Error("Pool object prefab not assigned: " + Name, GameObject);
            return false;
        }
        GameObject copy = m_PooledObjectTemplate.Instantiate(Transform);
        // Straight onto the stack: Push would also take it off the (empty) active list.
        copy.SetActive(false);
        m_Pool.Push(copy);
        return true;
    }
}
