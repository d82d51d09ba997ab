namespace Holdout.Engine;

/// <summary>A light: the sun (directional, along the object's forward) or a point light with a range.</summary>
public sealed class Light : Component, IRegistered
{
    public LightType Type { get; set; } = LightType.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;

    /// <summary>Point lights: distance in metres at which the light has faded out.</summary>
    public float Range { get; set; } = 10f;

    int IRegistered.RegistryIndex { get; set; } = -1;

    protected override void OnEnable() => RenderRegistry.Of(GameObject.World).LightList.Add(this);
    protected override void OnDisable() => RenderRegistry.Of(GameObject.World).LightList.Remove(this);
}
