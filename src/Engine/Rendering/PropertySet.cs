using System.Numerics;

namespace Holdout.Engine;

/// <summary>Named shader values by property id, shared by materials and property blocks.</summary>
internal sealed class PropertySet
{
    // Made on first use: most renderers never override anything, and a thousand enemies carry thousands of sets.
    private Dictionary<int, Color>? m_Colors;
    private Dictionary<int, float>? m_Floats;
    private Dictionary<int, Vector4>? m_Vectors;
    private Dictionary<int, Texture2D?>? m_Textures;

    public int Count => (m_Colors?.Count ?? 0) + (m_Floats?.Count ?? 0) + (m_Vectors?.Count ?? 0) + (m_Textures?.Count ?? 0);

    /// <summary>Bumped on every write, so a renderer can tell a block changed without comparing values.</summary>
    public int Version { get; private set; }

    public void SetColor(int id, Color value) { (m_Colors ??= new())[id] = value; Version++; }
    public void SetFloat(int id, float value) { (m_Floats ??= new())[id] = value; Version++; }
    public void SetVector(int id, Vector4 value) { (m_Vectors ??= new())[id] = value; Version++; }
    public void SetTexture(int id, Texture2D? value) { (m_Textures ??= new())[id] = value; Version++; }

    public bool TryGetColor(int id, out Color value) => TryGet(m_Colors, id, out value);
    public bool TryGetFloat(int id, out float value) => TryGet(m_Floats, id, out value);
    public bool TryGetVector(int id, out Vector4 value) => TryGet(m_Vectors, id, out value);
    public bool TryGetTexture(int id, out Texture2D? value) => TryGet(m_Textures, id, out value);

    public bool Has(int id) => Contains(m_Colors, id) || Contains(m_Floats, id) || Contains(m_Vectors, id) || Contains(m_Textures, id);

    /// <summary>Replaces this set's values by those of <paramref name="other"/> (no allocation once the tables have grown).</summary>
    public void CopyFrom(PropertySet other)
    {
        Clear();
        Copy(other.m_Colors, ref m_Colors);
        Copy(other.m_Floats, ref m_Floats);
        Copy(other.m_Vectors, ref m_Vectors);
        Copy(other.m_Textures, ref m_Textures);
        Version++;
    }

    public void Clear()
    {
        m_Colors?.Clear();
        m_Floats?.Clear();
        m_Vectors?.Clear();
        m_Textures?.Clear();
        Version++;
    }

    private static bool TryGet<T>(Dictionary<int, T>? table, int id, out T value)
    {
        if (table != null) return table.TryGetValue(id, out value!);
        value = default!;
        return false;
    }

    private static bool Contains<T>(Dictionary<int, T>? table, int id) => table != null && table.ContainsKey(id);

    private static void Copy<T>(Dictionary<int, T>? from, ref Dictionary<int, T>? to)
    {
        if (from == null || from.Count == 0) return;
        to ??= new Dictionary<int, T>(from.Count);
        foreach (KeyValuePair<int, T> kv in from) to[kv.Key] = kv.Value;
    }
}
