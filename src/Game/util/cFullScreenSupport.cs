using Holdout.Engine;

namespace Holdout.Game;

/// <summary>Shrinks a full-screen object on screens narrower than 9:16 so it still fits across.</summary>
public class cFullScreenSupport : Component
{
    private const float REFERENCE_ASPECT = 9f / 16f;

    public Camera? m_MainCamera;

    protected override void Awake()
    {
        Camera? camera = m_MainCamera ?? Camera.Main;
        if (camera == null) return;
        float aspect = camera.Aspect;
        if (aspect >= REFERENCE_ASPECT) return;
        float factor = aspect / REFERENCE_ASPECT;
        var scale = Transform.LocalScale;
        Transform.LocalScale = new System.Numerics.Vector3(scale.X * factor, scale.Y * factor, 0f);
    }
}
