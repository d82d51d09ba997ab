/*
 * Advances its own transform along +Z on each fixed step in GAMEPLAY, refreshes the wave progress
 * bar, and polls the wave manager for level resolution on a countdown.
 */
using System.Numerics;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game;

/// <summary>The helicopter of helicopter levels: carries the player and the aim pivots forward at a steady speed.</summary>
public class cPlayerHelicopter : Component
{
    public const float LEVEL_RESOLUTION_INTERVAL = 0.25f;

    public float m_Speed = 6f;
    public Transform m_PlayerAnchor = null!;
    public Transform m_CameraTargetAnchor = null!;
    public float m_CheckLevelResolutionTimer;

    protected override void Start()
    {
        // A missing level or level data yields null, which also differs from HELICOPTER, so the
        // object is switched off then too.
        if (Core.Level?.m_LevelData?.m_LevelType != eLevelType.HELICOPTER) GameObject.SetActive(false);
    }

    protected override void FixedUpdate()
    {
        cGameManager? gm = Core.GameManager;
        if (gm == null || gm.m_State != cGameManager.eState.GAMEPLAY) return;
        float dt = Time.DeltaTime;
        Transform.Position += new Vector3(0f, 0f, m_Speed * dt);
        cWaveManager waves = Core.WaveManager;
        waves.RefreshProgressBar();
        m_CheckLevelResolutionTimer -= dt;
        // The timer defaults to zero, so the first gameplay step checks at once.
        if (m_CheckLevelResolutionTimer <= 0f)
        {
            waves.CheckLevelResolution(false);
            m_CheckLevelResolutionTimer = LEVEL_RESOLUTION_INTERVAL;
        }
    }
}
