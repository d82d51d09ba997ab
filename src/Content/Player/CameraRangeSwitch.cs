using System.Numerics;
using Holdout.Engine;

namespace Holdout.Content.Player;

/// <summary>
/// Draws or hides every renderer under it by how near the main camera stands to one point, decided once the
/// cameras have moved for the frame (<see cref="CameraRangeSwitches"/>). Drawn until the first camera says otherwise.
/// </summary>
public abstract class CameraRangeSwitch : Component, CameraRangeSwitches.ISwitch
{
    private MeshRenderer[] m_Renderers = [];
    private bool m_Drawn = true;

    /// <summary>The point the camera's distance is measured from; nothing changes while it is missing.</summary>
    protected abstract Transform? Anchor { get; }

    /// <summary>Whether the renderers are drawn with the camera this far (squared, in square metres) from <see cref="Anchor"/>.</summary>
    protected abstract bool DrawnAt(float distanceSquared);

    protected bool Drawn => m_Drawn;

    protected override void Awake() => m_Renderers = GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();

    protected override void OnEnable() => CameraRangeSwitches.Of(GameObject.World).Add(this);

    protected override void OnDisable() => CameraRangeSwitches.Of(GameObject.World).Remove(this);

    public void Apply(Camera camera)
    {
        Transform? anchor = Anchor;
        if (anchor == null) return;
        bool drawn = DrawnAt(Vector3.DistanceSquared(camera.Transform.Position, anchor.Position));
        if (drawn == m_Drawn) return;
        m_Drawn = drawn;
        for (int i = 0; i < m_Renderers.Length; i++) m_Renderers[i].Enabled = drawn;
    }
}
