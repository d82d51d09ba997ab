using System.Numerics;

namespace Holdout.Engine;

/// <summary>
/// Values that override a renderer's material for that renderer alone, without copying the material
/// (hit flashes on pooled enemies). Renderers copy the block when it is set, like a value.
/// </summary>
public sealed class MaterialPropertyBlock
{
    internal PropertySet Properties { get; } = new();

    public bool IsEmpty => Properties.Count == 0;

    public void SetColor(string name, Color value) => Properties.SetColor(Shader.PropertyToID(name), value);
    public void SetColor(int id, Color value) => Properties.SetColor(id, value);
    public void SetFloat(string name, float value) => Properties.SetFloat(Shader.PropertyToID(name), value);
    public void SetFloat(int id, float value) => Properties.SetFloat(id, value);
    public void SetVector(int id, Vector4 value) => Properties.SetVector(id, value);
    public void SetTexture(int id, Texture2D? value) => Properties.SetTexture(id, value);

    public Color GetColor(int id) => Properties.TryGetColor(id, out Color c) ? c : Color.Clear;
    public float GetFloat(int id) => Properties.TryGetFloat(id, out float f) ? f : 0f;
    public bool TryGetColor(int id, out Color value) => Properties.TryGetColor(id, out value);
    public bool TryGetFloat(int id, out float value) => Properties.TryGetFloat(id, out value);
    public bool HasProperty(int id) => Properties.Has(id);

    public void Clear() => Properties.Clear();
}
