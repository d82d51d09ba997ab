using System.Numerics;

namespace Holdout.Engine;

/// <summary>Named shader values by property id, shared by materials and property blocks.</summary>
internal sealed class PropertySet
{
    private readonly Dictionary<int, Color> m_Colors = new();
    private readonly Dictionary<int, float> m_Floats = new();
    private readonly Dictionary<int, Vector4> m_Vectors = new();
    private readonly Dictionary<int, Texture2D?> m_Textures = new();

    public int Count => m_Colors.Count + m_Floats.Count + m_Vectors.Count + m_Textures.Count;

    /// <summary>Bumped on every write, so a renderer can tell a block changed without comparing values.</summary>
    public int Version { get; private set; }

    public void SetColor(int id, Color value) { m_Colors[id] = value; Version++; }
    public void SetFloat(int id, float value) { m_Floats[id] = value; Version++; }
    public void SetVector(int id, Vector4 value) { m_Vectors[id] = value; Version++; }
    public void SetTexture(int id, Texture2D? value) { m_Textures[id] = value; Version++; }

    public bool TryGetColor(int id, out Color value) => m_Colors.TryGetValue(id, out value);
    public bool TryGetFloat(int id, out float value) => m_Floats.TryGetValue(id, out value);
    public bool TryGetVector(int id, out Vector4 value) => m_Vectors.TryGetValue(id, out value);
    public bool TryGetTexture(int id, out Texture2D? value) => m_Textures.TryGetValue(id, out value);

    public bool Has(int id) => m_Colors.ContainsKey(id) || m_Floats.ContainsKey(id) || m_Vectors.ContainsKey(id) || m_Textures.ContainsKey(id);

    /// <summary>Replaces this set's values by those of <paramref name="other"/> (no allocation once the tables have grown).</summary>
    public void CopyFrom(PropertySet other)
    {
        Clear();
        foreach (KeyValuePair<int, Color> kv in other.m_Colors) m_Colors[kv.Key] = kv.Value;
        foreach (KeyValuePair<int, float> kv in other.m_Floats) m_Floats[kv.Key] = kv.Value;
        foreach (KeyValuePair<int, Vector4> kv in other.m_Vectors) m_Vectors[kv.Key] = kv.Value;
        foreach (KeyValuePair<int, Texture2D?> kv in other.m_Textures) m_Textures[kv.Key] = kv.Value;
        Version++;
    }

    public void Clear()
    {
        m_Colors.Clear();
        m_Floats.Clear();
        m_Vectors.Clear();
        m_Textures.Clear();
        Version++;
    }
}
