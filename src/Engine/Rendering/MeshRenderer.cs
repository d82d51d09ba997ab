namespace Holdout.Engine;

/// <summary>Draws a mesh with a material at its object's transform while enabled and active.</summary>
public sealed class MeshRenderer : Component, IRegistered
{
    private Material? m_Shared;
    private bool m_OwnsMaterial;
    private PropertySet? m_Block;

    public MeshRenderer() { }

    public MeshRenderer(Mesh mesh, Material material)
    {
        Mesh = mesh;
        m_Shared = material;
    }

    public Mesh? Mesh { get; set; }

    /// <summary>Whether the sun's shadow map sees this renderer (see-through materials never cast).</summary>
    public bool CastShadows { get; set; } = true;

    /// <summary>The material as assigned, possibly shared with other renderers.</summary>
    public Material? SharedMaterial
    {
        get => m_Shared;
        set { m_Shared = value; m_OwnsMaterial = false; }
    }

    /// <summary>This renderer's own material: the first read copies the shared one, later reads return that copy.</summary>
    public Material? Material
    {
        get
        {
            if (m_Shared == null || m_OwnsMaterial) return m_Shared;
            m_Shared = new Material(m_Shared);
            m_OwnsMaterial = true;
            return m_Shared;
        }
        set { m_Shared = value; m_OwnsMaterial = value != null; }
    }

    /// <summary>Only renderers on layers in the drawing camera's culling mask are drawn.</summary>
    public int Layer => GameObject.Layer;

    public bool HasPropertyBlock => m_Block != null && m_Block.Count > 0;

    /// <summary>Overrides of the material's values for this renderer, or null.</summary>
    internal PropertySet? Block => m_Block;

    /// <summary>Copies the block's values onto this renderer; null removes the overrides.</summary>
    public void SetPropertyBlock(MaterialPropertyBlock? block)
    {
        if (block == null)
        {
            m_Block?.Clear();
            return;
        }
        m_Block ??= new PropertySet();
        m_Block.CopyFrom(block.Properties);
    }

    /// <summary>Fills <paramref name="block"/> with this renderer's overrides (empty if it has none).</summary>
    public void GetPropertyBlock(MaterialPropertyBlock block)
    {
        if (m_Block == null) block.Properties.Clear();
        else block.Properties.CopyFrom(m_Block);
    }

    /// <summary>The colour this renderer shows for a property: the block's override, else the material's.</summary>
    public Color GetEffectiveColor(int id)
    {
        if (m_Block != null && m_Block.TryGetColor(id, out Color c)) return c;
        return m_Shared?.GetColor(id) ?? Color.Clear;
    }

    /// <summary>The texture this renderer shows for a property: the block's override, else the material's.</summary>
    public Texture2D? GetEffectiveTexture(int id)
    {
        if (m_Block != null && m_Block.TryGetTexture(id, out Texture2D? t)) return t;
        return m_Shared?.GetTexture(id);
    }

    public bool TryGetEffectiveFloat(int id, out float value)
    {
        if (m_Block != null && m_Block.TryGetFloat(id, out value)) return true;
        if (m_Shared != null && m_Shared.TryGetFloat(id, out value)) return true;
        value = 0f;
        return false;
    }

    /// <summary>World-space sphere around the mesh, for culling; false without a mesh.</summary>
    public bool TryGetBoundingSphere(out System.Numerics.Vector3 center, out float radius)
    {
        Mesh? mesh = Mesh;
        if (mesh == null)
        {
            center = default;
            radius = 0f;
            return false;
        }
        Transform t = Transform;
        center = t.TransformPoint(mesh.BoundsCenter);
        System.Numerics.Vector3 s = t.LossyScale;
        float scale = MathF.Max(MathF.Abs(s.X), MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)));
        radius = mesh.BoundsSize.Length() * 0.5f * scale;
        return true;
    }

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderRegistry.Of(GameObject.World).RendererList.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(GameObject.World).RendererList.Remove(this);
}
