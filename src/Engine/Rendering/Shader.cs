namespace Holdout.Engine;

/// <summary>
/// The look a material is drawn with. The desktop renderer has one program per shader; the engine only names
/// them. Property names are turned into ids once (<see cref="PropertyToID"/>) so per-frame code passes ints.
/// </summary>
public sealed class Shader
{
    private static readonly Dictionary<string, int> s_Ids = new(StringComparer.Ordinal);
    private static readonly List<string> s_Names = new();
    private static readonly object s_Lock = new();

    /// <summary>Lit by the sun, the ambient and the point lights, fogged; emission adds on top.</summary>
    public static readonly Shader Lit = new("Lit");

    /// <summary>Base colour only, no light: markers, muzzle flashes, screens.</summary>
    public static readonly Shader Unlit = new("Unlit");

    /// <summary>Vertical gradient drawn behind everything; "_Overlay" tinted by "_OverlayBlend".</summary>
    public static readonly Shader Sky = new("Sky");

    /// <summary>Hit-point bar: object-space x below "_Fill" shows the base colour, the rest "_BackColor".</summary>
    public static readonly Shader HpBar = new("HpBar");

    private Shader(string name) => Name = name;

    public string Name { get; }

    public static Shader? Find(string name) => name switch
    {
        "Lit" => Lit,
        "Unlit" => Unlit,
        "Sky" => Sky,
        "HpBar" => HpBar,
        _ => null,
    };

    public static int PropertyToID(string name)
    {
        lock (s_Lock)
        {
            if (s_Ids.TryGetValue(name, out int id)) return id;
            id = s_Names.Count;
            s_Names.Add(name);
            s_Ids[name] = id;
            return id;
        }
    }

    public static string PropertyName(int id)
    {
        lock (s_Lock) return id >= 0 && id < s_Names.Count ? s_Names[id] : "";
    }

    public override string ToString() => Name;
}
