/*
 * Keeps shader values in a property set keyed by integer id, next to the shader, render mode and
 * sidedness that go with them. Overloads taking a name turn it into an id through
 * Shader.PropertyToID on each call, so code that runs often can look the id up once and use the id
 * overloads. Plain getters replace a missing value with a default, while the TryGet methods and
 * HasProperty report whether there is one.
 */
using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// A shader and its named values ("_Color", "_EmissionColor", "_Fill", "_Overlay", "_OverlayBlend", ...).
/// Renderers share materials; <see cref="MeshRenderer.Material"/> makes a renderer its own copy.
/// </summary>
public sealed class Material
{
    private readonly PropertySet m_Properties = new();

    public Material(Shader shader, Color color, string name = "Material")
    {
        Shader = shader;
        Name = name;
        // Stored even when it is white, so the base colour is an explicit entry from construction
        // on.
        m_Properties.SetColor(ShaderProperties.Color, color);
    }

    public Material(Shader shader, string name = "Material") : this(shader, Color.White, name) { }

    /// <summary>A copy with the same shader, values and modes.</summary>
    public Material(Material source)
    {
        Shader = source.Shader;
        Name = source.Name;
        Mode = source.Mode;
        DoubleSided = source.DoubleSided;
        // Fills this material's own set instead of sharing the source's, so a later SetColor on
        // the copy leaves the source as it was.
        m_Properties.CopyFrom(source.m_Properties);
    }

    public string Name { get; set; }
    public Shader Shader { get; set; }
    public RenderMode Mode { get; set; } = RenderMode.Opaque;

    /// <summary>Drawn from both sides (flags, leaves, thin panels).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The base colour, "_Color".</summary>
    public Color Color
    {
        get => GetColor(ShaderProperties.Color);
        set => SetColor(ShaderProperties.Color, value);
    }

    public Texture2D? MainTexture
    {
        get => GetTexture(ShaderProperties.MainTex);
        set => SetTexture(ShaderProperties.MainTex, value);
    }

    internal PropertySet Properties => m_Properties;
    /// <summary>
    /// Read straight from the property set. Assigning Shader, Mode, DoubleSided or Name does not
    /// touch that set, so a cache keyed on this number has to compare those separately.
    /// </summary>
    public int Version => m_Properties.Version;

    public void SetColor(string name, Color value) => m_Properties.SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => m_Properties.SetColor(id, value);
    public void SetFloat(string name, float value) => m_Properties.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => m_Properties.SetFloat(id, value);
    public void SetVector(string name, Vector4 value) => m_Properties.SetVector(Shader.PropertyToID(name), value);
    public void SetVector(int id, Vector4 value) => m_Properties.SetVector(id, value);
    public void SetTexture(string name, Texture2D? value) => m_Properties.SetTexture(Shader.PropertyToID(name), value);
    public void SetTexture(int id, Texture2D? value) => m_Properties.SetTexture(id, value);

    /// <summary>The colour, or white for "_Color" and transparent black for anything never set.</summary>
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id) => m_Properties.TryGetColor(id, out Color c) ? c : id == ShaderProperties.Color ? Color.White : Color.Clear;

    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    /// <summary>
    /// A missing float reads as 0, just like one set to 0; TryGetFloat tells the two apart.
    /// </summary>
    public float GetFloat(int id) => m_Properties.TryGetFloat(id, out float f) ? f : 0f;
    public Vector4 GetVector(int id) => m_Properties.TryGetVector(id, out Vector4 v) ? v : Vector4.Zero;
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => m_Properties.TryGetTexture(id, out Texture2D? t) ? t : null;

    public bool HasProperty(string name) => m_Properties.Has(Shader.PropertyToID(name));
    public bool HasProperty(int id) => m_Properties.Has(id);

    /// <summary>
    /// Applies no default, unlike GetColor: false leaves the choice of fallback to the caller, even
    /// for the base colour.
    /// </summary>
    public bool TryGetColor(int id, out Color value) => m_Properties.TryGetColor(id, out value);
    public bool TryGetFloat(int id, out float value) => m_Properties.TryGetFloat(id, out value);

    public override string ToString() => $"{Name} ({Shader.Name})";
}
