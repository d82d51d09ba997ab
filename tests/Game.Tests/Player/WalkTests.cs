using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Game.Tests.Player;

/// <summary>Between stages the player walks to the next firing position with its navigation agent.</summary>
public sealed class WalkTests : IDisposable
{
    private readonly PlayerWorld m_World = new();

    public WalkTests()
    {
        var ground = new GameObject("Ground");
        ground.AddComponent(new NavSurface { Size = new Vector2(20f, 60f), Center = new Vector3(0f, 0f, 20f) });
        m_World.GameManager.m_State = cGameManager.eState.GAMEPLAY;
        m_World.Player.Transform.Position = new Vector3(0f, 1.4f, 0f);
        m_World.Player.EnsureNavMeshAgent();
        // Walks from one stage to the next: the level's first stage was taken already.
        m_World.Player.m_StageTransition = true;
        m_World.Player.Enabled = true;
        m_World.Host.Step();
    }

    public void Dispose() => m_World.Dispose();

    private float WalkTo(Vector3 target, int maxFrames)
    {
        m_World.Stage.m_PlayerTarget.Position = target;
        m_World.Player.SetStage(m_World.Stage);
        Assert.True(m_World.Player.IsMoving());
        float seconds = 0f;
        for (int i = 0; i < maxFrames && m_World.Player.IsMoving(); i++)
        {
            m_World.Host.Step();
            seconds += HeadlessHost.DefaultFrameTime;
        }
        return seconds;
    }

    [Fact]
    public void The_walk_ends_on_the_target_and_hands_over_to_the_shooting_camera()
    {
        m_World.Cameras.ShowCamera(cCameraManager.eCameraType.RUNNING);
        var target = new Vector3(2f, 0f, 25f);
        float seconds = WalkTo(target, 600);
        Assert.False(m_World.Player.IsMoving());
        // 25 units at 25 per second, plus the acceleration.
        Assert.InRange(seconds, 0.9f, 3f);
        Assert.Equal(target + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f), m_World.Player.Transform.Position);
        Assert.False(m_World.Player.m_NavMeshAgent!.Enabled);
        Assert.Equal(cCameraManager.eCameraType.SHOOTING, m_World.Cameras.GetActiveCameraType());
        Assert.Same(m_World.Stage.m_CameraTargetAnchor_Y, m_World.Cameras.TryGetVCam(cCameraManager.eCameraType.SHOOTING)!.GetCamera().Follow);
    }

    [Fact]
    public void A_walk_that_never_arrives_ends_after_ten_seconds_on_the_target()
    {
        // Far off the walkable ground: the agent cannot get there.
        var target = new Vector3(80f, 0f, 20f);
        float seconds = WalkTo(target, 1200);
        Assert.False(m_World.Player.IsMoving());
        Assert.InRange(seconds, 9.9f, 10.1f);
        Assert.Equal(target + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f), m_World.Player.Transform.Position);
    }

    [Fact]
    public void Walking_backwards_hops_forward_and_reports_the_broken_mesh()
    {
        m_World.Player.Transform.Position = new Vector3(0f, 1.4f, 10f);
        m_World.Host.Step();
        var target = new Vector3(0f, 0f, 2f);
        WalkTo(target, 1200);
        Assert.False(m_World.Player.IsMoving());
        Assert.True(m_World.Host.Log!.Contains(LogLevel.Error, "NAV MESH BROKEN!"));
        Assert.Equal(target + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f), m_World.Player.Transform.Position);
    }

    [Fact]
    public void A_player_already_on_a_perch_without_walkable_ground_takes_position_at_once()
    {
        // A sniper's perch high above the ground: the agent finds no surface to stand on.
        var perch = new Vector3(0f, 9f, 14f);
        m_World.Player.Transform.Position = perch + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f);
        m_World.Host.Step();
        float seconds = WalkTo(perch, 60);
        Assert.False(m_World.Player.IsMoving());
        Assert.InRange(seconds, 0f, 0.05f);
    }
}
