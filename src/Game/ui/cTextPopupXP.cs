/*
 * Plays a pooled popup driven by one timer that runs from 0 to 1. OnEnable picks a slightly random
 * start and applies the first pose, Update advances the curves and fades the renderers, and past 1
 * the object goes back to the pool for the next enabling.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>A small world-space popup that rises, scales and fades over a spot, then returns itself to the effect pool.</summary>
public class cTextPopupXP : Component
{
    public MeshRenderer? m_Renderer;
    public MeshRenderer? m_Text;
    public MeshRenderer[] m_SpriteRenderers = [];
    public eObjectType m_Type = eObjectType.NOT_SET;
    public Curve m_ScaleCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve m_PositionCurve = Curve.Linear(0f, 0f, 1f, 1f);
    public Curve m_TextAlphaCurve = Curve.Linear(0f, 1f, 1f, 0f);
    public float m_ScaleOffset = 0.5f;
    public Vector3 m_PositionOffset = new(0f, 1f, 0f);
    public float m_AnimationSpeed = 1f;
    public float m_Timer;
    public Vector3 m_InitialScale = new(0.5f, 0.5f, 0.5f);
    public Vector3 m_InitialPosition;

    protected override void OnEnable()
    {
        m_Timer = 0f;
        // The spot is read on enabling, so the object must be placed before it is activated.
        m_InitialPosition = Transform.Position;
        float r1 = Rng.Range(-0.25f, 0.25f);
        // Starts 0.25 to 0.75 below the spot, so that popups at one place do not coincide.
        m_InitialPosition.Y += r1 - 0.5f;
        float r2 = Rng.Range(-0.25f, 0.25f);
        m_InitialPosition.X += r2;
        Transform.LocalRotation = Quat.Euler(0f, 0f, r2 * -15f);
        Apply(0f);
    }

    protected override void Update()
    {
        // Speed scales the timer: 1 lasts about a second, 2 about half.
        m_Timer += Time.DeltaTime * m_AnimationSpeed;
        float t = m_Timer;
        Apply(t);
        cCameraManager? cameras = Core.CameraManager;
        if (cameras != null) Transform.LookAt(cameras.GetCamera().Transform.Position, Vec.Up);
        float a = m_TextAlphaCurve.Evaluate(t);
        // The text and sprites fade only when no main renderer is set.
        if (m_Renderer != null)
        {
            SetAlpha(m_Renderer, a);
        }
        else if (m_Text != null)
        {
            SetAlpha(m_Text, a);
            for (int i = 0; i < m_SpriteRenderers.Length; i++) SetAlpha(m_SpriteRenderers[i], a);
        }
        if (m_Timer > 1f) Core.ObjectDataManager.m_Pool.Push(GameObject, m_Type);
    }

    private static void SetAlpha(MeshRenderer? renderer, float alpha) => cOffscreenIndicator.SetSpriteAlpha(renderer, alpha);

    private void Apply(float t)
    {
        // With the default values the scale is 0.5 at the start, 0.75 halfway and 1 at the end.
        float s = m_ScaleOffset * m_ScaleCurve.Evaluate(t);
        Transform.LocalScale = m_InitialScale + new Vector3(s);
        Transform.LocalPosition = m_InitialPosition + m_PositionOffset * m_PositionCurve.Evaluate(t);
    }
}
