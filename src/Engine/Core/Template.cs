namespace Holdout.Engine;

/// <summary>A named factory that builds a fresh object tree; "creating a copy" of a template is calling it.</summary>
public sealed class Template
{
    private readonly Func<Transform?, GameObject> m_Build;

    public Template(string name, Func<Transform?, GameObject> build)
    {
        Name = name;
        m_Build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy under <paramref name="parent"/> (or at the scene root), keeping its local placement.</summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject go = m_Build(parent);
        if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
        return go;
    }

    public GameObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
    {
        GameObject go = Instantiate(parent);
        go.Transform.SetPositionAndRotation(position, rotation);
        return go;
    }

    public override string ToString() => Name;
}

/// <summary>Templates by name, filled by the content at start.</summary>
public sealed class TemplateCatalog
{
    private readonly Dictionary<string, Template> m_Templates = new(StringComparer.Ordinal);

    public Template Register(string name, Func<Transform?, GameObject> build)
    {
        var template = new Template(name, build);
        m_Templates[name] = template;
        return template;
    }

    public Template? Get(string name) => m_Templates.TryGetValue(name, out Template? t) ? t : null;

    public bool Has(string name) => m_Templates.ContainsKey(name);
    public int Count => m_Templates.Count;
}
