namespace Holdout.Engine;

/// <summary>
/// A node of the scene graph: a name, layer, tag, a transform, and the components that give it behaviour.
/// </summary>
public sealed class GameObject
{
    private readonly List<Component> m_Components = new();
    private bool m_ActiveSelf = true;
    private bool m_ActiveInHierarchy;
    private bool m_Destroyed;

    /// <summary>Creates an object in the world's current target scene (the active scene, or the scene being built).</summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        World = World.Current ?? throw new InvalidOperationException("No world is running: create a HeadlessHost or World first.");
        Id = World.NextObjectId();
        if (parent != null)
        {
            Transform.SetParent(parent, false);
            Layer = parent.GameObject.Layer;
        }
        else
        {
            Scene = World.Scenes.TargetScene;
            Scene.AddRoot(this);
            m_ActiveInHierarchy = true;
        }
    }

    public string Name { get; set; }
    /// <summary>The physics layer (0..31) of this object's colliders.</summary>
    public int Layer
    {
        get => m_Layer;
        set
        {
            if (m_Layer == value) return;
            m_Layer = value;
            // The broad phase files colliders by layer: a collider already in the physics world is refiled.
            for (int i = 0; i < m_Components.Count; i++)
            {
                if (m_Components[i] is Collider c) c.World?.LayerChanged(c);
            }
        }
    }
    private int m_Layer;
    public string Tag { get; set; } = "Untagged";
    public Transform Transform { get; }
    public World World { get; }
    public int Id { get; }

    /// <summary>The scene this object belongs to (that of its root).</summary>
    public Scene Scene
    {
        get => Transform.Parent == null ? m_Scene! : Transform.Root.GameObject.Scene;
        internal set => m_Scene = value;
    }
    private Scene? m_Scene;

    public bool ActiveSelf => m_ActiveSelf;
    public bool ActiveInHierarchy => m_ActiveInHierarchy;
    public bool IsDestroyed => m_Destroyed;
    public bool IsAlive => !m_Destroyed;
    public int ComponentCount => m_Components.Count;
    public Component GetComponentAt(int index) => m_Components[index];

    public bool CompareTag(string tag) => Tag == tag;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Attaches a component made elsewhere (for components that need constructor arguments).</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        Attach(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < m_Components.Count; i++)
        {
            if (m_Components[i] is T match && !m_Components[i].IsDestroyed) return match;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < m_Components.Count; i++)
        {
            if (m_Components[i] is T match && !m_Components[i].IsDestroyed) results.Add(match);
        }
    }

    /// <summary>Searches this object, then its parents.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            GameObject go = t.GameObject;
            if (!includeInactive && !go.m_ActiveInHierarchy) continue;
            T? found = go.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Searches this object, then its descendants depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return null;
        T? found = GetComponent<T>();
        if (found != null) return found;
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            found = children[i].GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !m_ActiveInHierarchy) return;
        GetComponents(results);
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var results = new List<T>();
        GetComponentsInChildren(results, includeInactive);
        return results;
    }

    public void SetActive(bool active)
    {
        if (m_Destroyed || m_ActiveSelf == active) return;
        m_ActiveSelf = active;
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.m_ActiveInHierarchy;
        UpdateHierarchyActivation(parentActive && active);
    }

    /// <summary>Keeps this root object alive when scenes are unloaded.</summary>
    public void DontDestroyOnLoad()
    {
        GameObject root = Transform.Root.GameObject;
        World.Scenes.MoveToPersistent(root);
    }

    /// <summary>Destroys this object, its children and their components now.</summary>
    public void Destroy()
    {
        if (m_Destroyed) return;
        UpdateHierarchyActivation(false);
        DestroyTree();
        if (Transform.Parent != null) Transform.Parent.ChildList.Remove(Transform);
        else m_Scene?.RemoveRoot(this);
    }

    public override string ToString() => Name;

    internal void OnParentChanged()
    {
        if (Transform.Parent != null)
        {
            m_Scene?.RemoveRoot(this);
            m_Scene = null;
        }
        else if (m_Scene == null)
        {
            m_Scene = World.Scenes.TargetScene;
            m_Scene.AddRoot(this);
        }
        bool parentActive = Transform.Parent == null || Transform.Parent.GameObject.m_ActiveInHierarchy;
        UpdateHierarchyActivation(parentActive && m_ActiveSelf);
    }

    internal void RemoveComponent(Component component) => m_Components.Remove(component);

    /// <summary>Asks for the memory a walk over this object's components reads: the list's array and the first components.</summary>
    internal void PrefetchComponents()
    {
        ReadOnlySpan<Component> components = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(m_Components);
        if (components.Length == 0) return;
        Prefetch.Span(components);
        for (int i = 0; i < components.Length && i < 4; i++) Prefetch.Object(components[i]);
    }

    private void Attach(Component component)
    {
        if (m_Destroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        component.Bind(this);
        m_Components.Add(component);
        // The physics world's contact pairs remember which callbacks their objects' components implement.
        if (component.Info.ContactCallbacks != 0) World.ContactHandlersAdded++;
        if (m_ActiveInHierarchy) component.Activate();
    }

    private void UpdateHierarchyActivation(bool activeInHierarchy)
    {
        if (m_ActiveInHierarchy == activeInHierarchy) return;
        m_ActiveInHierarchy = activeInHierarchy;
        // Components may add or remove components while being switched: walk by index, re-reading the count.
        for (int i = 0; i < m_Components.Count; i++)
        {
            if (activeInHierarchy) m_Components[i].Activate();
            else m_Components[i].Deactivate();
        }
        List<Transform> children = Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            GameObject child = children[i].GameObject;
            child.UpdateHierarchyActivation(activeInHierarchy && child.m_ActiveSelf);
        }
    }

    private void DestroyTree()
    {
        m_Destroyed = true;
        Transform.IsDestroyed = true;
        for (int i = m_Components.Count - 1; i >= 0; i--) m_Components[i].DestroyFromObject();
        m_Components.Clear();
        List<Transform> children = Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--) children[i].GameObject.DestroyTree();
        children.Clear();
    }
}
