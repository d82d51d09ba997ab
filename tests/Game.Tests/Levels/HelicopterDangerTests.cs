using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// A helicopter flight is survived, not sat through: enemy fire that strikes the aircraft hurts the gunner, so a
/// player who never shoots back is brought down. The real game, headless.
/// </summary>
public sealed class HelicopterDangerTests : IDisposable
{
    /// <summary>The first helicopter level of the level list (0-based).</summary>
    private const int HelicopterLevel = 7;

    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-heli-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    /// <summary>Seed 1 flies through drones and shooters, seed 5 past rocket teams.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_gunner_who_never_fires_is_shot_down_on_a_hard_helicopter_flight(int seed)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, HelicopterLevel, 10, "idle"), seed);
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 120f), "never got to play");
        Assert.Equal(eLevelType.HELICOPTER, Core.Level.m_LevelData!.m_LevelType);
        Assert.True(run.RunUntil(() => run.State != cGameManager.eState.GAMEPLAY, 120f), "the flight never ended");
        Assert.Equal(cGameManager.eState.LEVEL_FAILED, run.State);
    }

    [Fact]
    public void The_airframe_stops_enemy_fire_for_the_gunner()
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, HelicopterLevel, 0, "hull"), seed: 1);
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 120f), "never got to play");
        Transform helicopter = Core.Level.m_PlayerHelicopter!.Transform;
        // From the left, at the cabin's middle: the gunner sits in the right-hand door, out of this line.
        var ray = new Ray(helicopter.Position + new System.Numerics.Vector3(-30f, 0f, 0f), new System.Numerics.Vector3(1f, 0f, 0f));
        Assert.True(Physics.Raycast(ray, out RaycastHit hit, 60f, 1 << cLayers.PLAYER), "nothing of the player's is there");
        Assert.NotSame(Core.Player.GameObject, hit.Collider!.GameObject);
    }
}
