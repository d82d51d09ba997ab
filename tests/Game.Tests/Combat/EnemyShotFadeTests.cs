/*
 * Moves an enemy shot through set distances from the main camera and checks how much of it is
 * still drawn. The constructor registers the projectile templates and places the camera; the test
 * then instantiates a template, sets its position, steps the host and reads the trail and meshes.
 * Core keeps its registry in static state, so it is cleared before set-up and again after the host
 * is disposed.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Pools;
using Holdout.Content.Projectiles;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Combat;

/// <summary>An enemy shot warns from afar but never fills the player's view in the last metres before the lens.</summary>
public sealed class EnemyShotFadeTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public EnemyShotFadeTests()
    {
        Core.ClearRegistry();
        ProjectileTemplates.Register(m_Host.World.Templates);
        var camera = new GameObject("Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    [Theory]
    [InlineData(eObjectType.ENEMY_BULLET)]
    [InlineData(eObjectType.ENEMY_ROCKET)]
    [InlineData(eObjectType.ENEMY_HOMING_MISSILE)]
    public void A_shot_shows_in_full_far_off_and_not_at_all_at_the_lens(eObjectType type)
    {
        GameObject shot = m_Host.World.Templates.Get(PoolTemplates.NameOf(type))!.Instantiate();
        TrailRenderer trail = shot.GetComponent<TrailRenderer>()!;
        // Read before the first step, while no fade has run, so the later widths are compared with
        // the template's own value.
        float fullWidth = trail.StartWidth;
        var bodies = shot.GetComponentsInChildren<MeshRenderer>();

        shot.Transform.Position = new Vector3(0f, 0f, 40f);
        m_Host.Step();
        Assert.Equal(fullWidth, trail.StartWidth);
        Assert.All(bodies, b => Assert.True(b.Enabled));

        shot.Transform.Position = new Vector3(0.5f, 0f, 5f);
        m_Host.Step();
        Assert.InRange(trail.StartWidth, 0.01f, fullWidth * 0.7f);

        shot.Transform.Position = new Vector3(0.3f, 0f, 1f);
        m_Host.Step();
        Assert.Equal(0f, trail.StartWidth);
        Assert.Equal(0f, trail.StartColor.A);
        Assert.All(bodies, b => Assert.False(b.Enabled));

        // Going back out from 1 to 60 must restore the exact starting width. A fade that scaled
        // the current width would stay stuck at 0 here.
        shot.Transform.Position = new Vector3(0f, 0f, 60f);
        m_Host.Step();
        Assert.Equal(fullWidth, trail.StartWidth);
        Assert.All(bodies, b => Assert.True(b.Enabled));
    }
}
