using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Player;

/// <summary>The held finger fires at the fire rate from the muzzle to whatever the centre of the screen shows.</summary>
public sealed class FiringTests : IDisposable
{
    private readonly PlayerWorld m_World = new();
    private readonly List<GameObject> m_Spawned = new();

    public FiringTests()
    {
        m_World.Host.World.Templates.Register("TestBullet", parent =>
        {
            var go = new GameObject("Bullet", parent);
            go.AddComponent<cBullet>();
            go.SetActive(false);
            m_Spawned.Add(go);
            return go;
        });
        var data = new cObjectDataManager.cObjectData { Type = eObjectType.PLAYER_BULLET, Template = m_World.Host.World.Templates.Get("TestBullet"), PoolSize = 1 };
        new GameObject("Pools").AddComponent(new cObjectDataManager { m_ObjectsList = [data] });
    }

    public void Dispose() => m_World.Dispose();

    private void PutWallAhead()
    {
        var wall = new GameObject("Wall") { Layer = 10 };
        wall.Transform.Position = new Vector3(0f, 1.5f, 30f);
        wall.AddComponent(new BoxCollider { Size = new Vector3(40f, 40f, 1f) });
        m_World.Host.Step();
    }

    [Fact]
    public void Seven_shots_a_second_at_sixty_frames_leave_every_ninth_frame()
    {
        PutWallAhead();
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        m_World.Host.RunFrames(89);
        // Frames 0, 9, ..., 81 of the 90 held: the cooldown restarts at full length on the frame it runs out.
        Assert.Equal(10, m_World.Player.m_ShotsFired);
        m_World.Release();
        int held = m_World.Player.m_ShotsFired;
        m_World.Host.RunFrames(30);
        Assert.Equal(held, m_World.Player.m_ShotsFired);
    }

    /// <summary>
    /// A slow machine fires as often as a quick one: three seconds held give the twenty shots they give at sixty
    /// frames a second, and a quarter-second frame, longer than the cooldown, fires the two shots it may hold.
    /// </summary>
    [Theory]
    [InlineData(1f / 60f, 20)]
    [InlineData(1f / 30f, 20)]
    [InlineData(0.05f, 20)]
    [InlineData(0.1f, 20)]
    [InlineData(0.25f, 20)]
    public void Held_fire_keeps_its_rate_on_long_frames(float frameTime, int shots)
    {
        PutWallAhead();
        m_World.StartGameplay();
        m_World.Host.Step(frameTime);
        m_World.Finger.Touch(0, 0.5f * PlayerWorld.Width, 0.5f * PlayerWorld.Height);
        int frames = (int)MathF.Round(3f / frameTime);
        m_World.Host.RunFrames(frames, frameTime);
        Assert.InRange(m_World.Player.m_ShotsFired, shots - 1, shots);
    }

    [Theory]
    [InlineData(1f / 40f)]
    [InlineData(0f)] // no cooldown at all
    public void A_long_frame_fires_three_shots_at_most(float cooldown)
    {
        PutWallAhead();
        m_World.StartGameplay();
        m_World.Player.m_FireCooldownDuration = cooldown;
        m_World.Press(0.5f, 0.5f);
        int before = m_World.Player.m_ShotsFired;
        m_World.Host.RunFrames(4, 0.25f);
        Assert.Equal(before + 4 * cPlayer.MAX_SHOTS_PER_FRAME, m_World.Player.m_ShotsFired);
    }

    [Fact]
    public void After_a_slow_stretch_the_fire_rate_comes_back_without_a_burst()
    {
        PutWallAhead();
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        m_World.Host.RunFrames(8, 0.25f);
        int before = m_World.Player.m_ShotsFired;
        m_World.Host.RunFrames(90);
        // Ten shots in a second and a half at sixty frames, as from a fresh press: nothing owed from the slow frames.
        Assert.InRange(m_World.Player.m_ShotsFired - before, 9, 10);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_pointed_at_the_aim_hit()
    {
        PutWallAhead();
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        Assert.Equal(1, m_World.Player.m_ShotsFired);
        Transform muzzle = m_World.Stage.BulletSpawn;
        Vector3 toHit = Vector3.Normalize(m_World.Player.m_Hit.Point - muzzle.Position);
        Assert.True(Vector3.Dot(toHit, muzzle.Forward) > 0.9999f);
        Assert.Equal(30f - 0.5f, m_World.Player.m_Hit.Point.Z, 2);
    }

    [Fact]
    public void Aiming_at_nothing_fires_nothing_and_still_waits_a_full_cooldown()
    {
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        m_World.Host.RunFrames(20);
        Assert.Equal(0, m_World.Player.m_ShotsFired);
        Assert.Empty(m_Spawned);
        Assert.InRange(m_World.Player.m_FireCooldown, 0f, m_World.Player.m_FireCooldownDuration);
    }

    [Fact]
    public void Walking_holds_fire_even_with_the_finger_down()
    {
        PutWallAhead();
        m_World.StartGameplay();
        m_World.Stage.m_PlayerTarget.Position = new System.Numerics.Vector3(0f, 0f, 20f);
        m_World.Player.m_Moving = true;
        m_World.Press(0.5f, 0.5f);
        m_World.Host.RunFrames(30);
        Assert.Equal(0, m_World.Player.m_ShotsFired);
    }

    [Fact]
    public void The_aim_stops_on_the_nearest_thing_under_the_crosshair()
    {
        PutWallAhead();
        var near = new GameObject("Near") { Layer = 10 };
        near.Transform.Position = new Vector3(0f, 1.5f, 12f);
        near.AddComponent(new BoxCollider { Size = new Vector3(10f, 10f, 1f) });
        m_World.Host.Step();
        m_World.StartGameplay();
        m_World.Press(0.5f, 0.5f);
        Assert.Equal(12f - 0.5f, m_World.Player.m_Hit.Point.Z, 2);
    }
}
