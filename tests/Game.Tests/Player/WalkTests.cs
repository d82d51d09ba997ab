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
    public void A_route_that_leads_back_is_walked_without_a_hop()
    {
        // As from a sniper's perch down the ramp behind it: going back is the way on, not a broken mesh.
        m_World.Player.Transform.Position = new Vector3(0f, 1.4f, 10f);
        m_World.Host.Step();
        var target = new Vector3(0f, 0f, 2f);
        float seconds = WalkTo(target, 1200);
        Assert.False(m_World.Player.IsMoving());
        Assert.InRange(seconds, 0f, 2f);
        Assert.False(m_World.Host.Log!.Contains(LogLevel.Error, "NAV MESH BROKEN!"));
        Assert.Equal(target + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f), m_World.Player.Transform.Position);
    }

    [Fact]
    public void Turning_back_while_the_route_leads_on_hops_forward_and_says_so_once_per_walk()
    {
        var target = new Vector3(0f, 0f, 40f);
        m_World.Stage.m_PlayerTarget.Position = target;
        m_World.Player.SetStage(m_World.Stage);
        m_World.Host.RunFrames(20);
        // Something shoves him back three times (a rock in the way): each time he hops on.
        for (int shove = 0; shove < 3; shove++)
        {
            float before = m_World.Player.Transform.Position.Z;
            m_World.Player.Transform.Position -= new Vector3(0f, 0f, 1f);
            m_World.Host.RunFrames(3);
            Assert.True(m_World.Player.Transform.Position.Z > before, "the shove back was not hopped over");
        }
        Assert.True(m_World.Host.RunUntil(() => !m_World.Player.IsMoving(), 600));
        Assert.Equal(target + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f), m_World.Player.Transform.Position);
        int reports = 0;
        foreach (LogEntry entry in m_World.Host.Log!.Entries)
        {
            if (entry.Level == LogLevel.Error && entry.Message.StartsWith("NAV MESH BROKEN! The player turned back", StringComparison.Ordinal)) reports++;
        }
        Assert.Equal(1, reports);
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
