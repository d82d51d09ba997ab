/*
 * Builds scenes by running registered builder callbacks and tracks which scenes are open and which
 * is active. LoadScene replaces the open scenes on the spot, while the async calls queue an
 * AsyncOperation that Poll carries out in a later frame. Both ways of loading go through Build,
 * which points TargetScene at the scene under construction so that new root objects land in it.
 * The persistent scene is kept out of the open list, and so closing or unloading scenes does not
 * touch its objects.
 */
namespace Holdout.Engine;

/// <summary>
/// A catalogue of named scene builders and the open scenes. Loads are additive and asynchronous; one scene
/// is active and receives new root objects. A hidden scene keeps objects that survive scene changes.
/// </summary>
public sealed class SceneManager
{
    public const string PersistentSceneName = "DontDestroyOnLoad";

    private readonly Dictionary<string, Action<Scene>> m_Catalogue = new(StringComparer.Ordinal);
    private readonly List<Scene> m_Open = new();
    private readonly List<AsyncOperation> m_Operations = new();
    private readonly Scene m_Persistent = new(PersistentSceneName) { IsLoaded = true };
    private readonly World m_World;
    private Scene m_Active;
    /// <summary>
    /// Set only while a builder runs; null otherwise, which sends new roots to the active scene.
    /// </summary>
    private Scene? m_Building;

    internal SceneManager(World world)
    {
        m_World = world;
        m_Active = new Scene("Untitled") { IsLoaded = true };
        m_Open.Add(m_Active);
    }

    public Scene ActiveScene => m_Active;
    public int OpenSceneCount => m_Open.Count;
    public Scene GetOpenScene(int index) => m_Open[index];
    public Scene PersistentScene => m_Persistent;
    public int PendingOperations => m_Operations.Count;

    /// <summary>Where a new root object goes: the scene being built, else the active scene.</summary>
    internal Scene TargetScene => m_Building ?? m_Active;

    /// <summary>
    /// Registering a name again replaces its builder. Names are compared by ordinal, so case
    /// matters.
    /// </summary>
    public void Register(string name, Action<Scene> builder) => m_Catalogue[name] = builder;
    public bool Has(string name) => m_Catalogue.ContainsKey(name);

    /// <summary>
    /// Loading a name twice opens two scenes; this finds the one opened first. The persistent scene
    /// is not searched.
    /// </summary>
    public Scene? GetSceneByName(string name)
    {
        for (int i = 0; i < m_Open.Count; i++)
        {
            if (m_Open[i].Name == name) return m_Open[i];
        }
        return null;
    }

    public bool SetActiveScene(Scene scene)
    {
        // A scene still being built is refused, since IsLoaded is set only after its builder
        // returns.
        if (!scene.IsLoaded || !m_Open.Contains(scene)) return false;
        m_Active = scene;
        return true;
    }

    /// <summary>Builds a scene now, closing every open scene first (objects that survive scene changes stay).</summary>
    public Scene LoadScene(string name)
    {
        // Closing comes before building, so the new scene's builder never runs beside the old
        // scenes' objects.
        for (int i = m_Open.Count - 1; i >= 0; i--)
        {
            m_Open[i].DestroyAll();
            m_Open[i].IsLoaded = false;
        }
        m_Open.Clear();
        Scene scene = Build(name) ?? new Scene(name) { IsLoaded = true };
        if (!m_Open.Contains(scene)) m_Open.Add(scene);
        m_Active = scene;
        return scene;
    }

    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation(name, unload: false) { RequestedFrame = m_World.Time.FrameCount };
        // An unknown name is reported here but still queued, so the caller gets an operation that
        // finishes, with an empty scene.
        if (!m_Catalogue.ContainsKey(name)) Log.Error($"Scene '{name}' is not in the scene catalogue; loading an empty scene.");
        m_Operations.Add(op);
        return op;
    }

    public AsyncOperation UnloadSceneAsync(string name)
    {
        var op = new AsyncOperation(name, unload: true) { RequestedFrame = m_World.Time.FrameCount };
        m_Operations.Add(op);
        return op;
    }

    internal void MoveToPersistent(GameObject root)
    {
        if (root.Scene == m_Persistent) return;
        // Removal has to come first: AddRoot changes root.Scene, after which the old scene could
        // no longer be reached through it.
        root.Scene.RemoveRoot(root);
        m_Persistent.AddRoot(root);
    }

    /// <summary>Finishes operations requested in earlier frames, in request order.</summary>
    internal void Poll()
    {
        int frame = m_World.Time.FrameCount;
        for (int i = 0; i < m_Operations.Count; i++)
        {
            AsyncOperation op = m_Operations[i];
            // A request made in frame 10 stays at half progress when polled in frame 10 and is
            // carried out in frame 11. This also holds back requests queued by builders or
            // Completed handlers during this loop.
            if (op.RequestedFrame >= frame)
            {
                op.Progress = 0.5f;
                continue;
            }
            // Taken out before the work starts, so PendingOperations no longer counts it while
            // builders and handlers run; stepping i back keeps the next operation from being
            // skipped.
            m_Operations.RemoveAt(i--);
            if (op.IsUnload) Unload(op.SceneName);
            else
            {
                Scene scene = Build(op.SceneName) ?? new Scene(op.SceneName) { IsLoaded = true };
                // The scene is added to the open ones without becoming active; that takes a call
                // to SetActiveScene.
                if (!m_Open.Contains(scene)) m_Open.Add(scene);
            }
            op.Finish();
        }
    }

    private Scene? Build(string name)
    {
        var scene = new Scene(name);
        if (!m_Catalogue.TryGetValue(name, out Action<Scene>? builder))
        {
            scene.IsLoaded = true;
            return scene;
        }
        // Remembered so that a builder which loads another scene gets its own scene back as the
        // target afterwards.
        Scene? previous = m_Building;
        m_Building = scene;
        try
        {
            builder(scene);
        }
        finally
        {
            // Restored even if the builder throws; otherwise later root objects would go into the
            // abandoned scene.
            m_Building = previous;
        }
        scene.IsLoaded = true;
        return scene;
    }

    private void Unload(string name)
    {
        Scene? scene = GetSceneByName(name);
        if (scene == null)
        {
            Log.Warning($"Scene '{name}' is not open; nothing to unload.");
            return;
        }
        scene.DestroyAll();
        scene.IsLoaded = false;
        m_Open.Remove(scene);
        // Keeps the active scene an open one: the earliest still open takes over, or a new empty
        // scene if none is left.
        if (m_Active == scene) m_Active = m_Open.Count > 0 ? m_Open[0] : AddEmpty();
    }

    private Scene AddEmpty()
    {
        var scene = new Scene("Untitled") { IsLoaded = true };
        m_Open.Add(scene);
        return scene;
    }
}
