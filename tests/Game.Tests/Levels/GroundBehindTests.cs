using System.Numerics;
using Holdout.Content.Player;
using Holdout.Engine;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// The title shot looks back past the soldier, and the swing from it to the shooting view turns through every
/// side: wherever the camera looks below the horizon on the way, there is ground, never the edge of the world.
/// </summary>
public sealed class GroundBehindTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-ground-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    /// <summary>Farther than this the fog has swallowed the ground anyway (under a twentieth of it shows through).</summary>
    private const float FogReach = 450f;

    [Theory]
    [InlineData(1, 31)]
    [InlineData(7, 31)]
    public void The_camera_sees_ground_below_the_horizon_through_the_swing_to_the_shooting_view(int level, int seed)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, level, 5, "level" + level), seed);
        Assert.True(run.RunUntil(() => run.State == cGameManager.eState.GAMEPLAY, 60f), "never got to play");
        Camera camera = Camera.Main!;
        var misses = new List<string>();
        for (int frame = 0; frame < 150; frame++)
        {
            run.Host.Step(AutoplayRun.FrameTime);
            for (int i = 0; i <= 4; i++)
            {
                for (int j = 0; j <= 4; j++)
                {
                    Ray ray = camera.ViewportPointToRay(new Vector2(i / 4f, j / 4f));
                    // A look that would meet the ground only past the fog's reach sees fog, whatever lies there.
                    if (ray.Direction.Y >= 0f || ray.Origin.Y / -ray.Direction.Y > FogReach) continue;
                    if (!Physics.Raycast(ray, out RaycastHit _, FogReach + 50f, 1 << cLayers.GROUND | 1 << cLayers.SURFACE_ROCK | 1 << cLayers.SURFACE_HARD_PROP | 1 << cLayers.SURFACE_GRASS))
                    {
                        misses.Add($"frame {frame}: from {ray.Origin} towards {ray.Direction}");
                    }
                }
            }
        }
        Assert.True(misses.Count == 0, misses.Count + " looks past the ground, first: " + string.Join("; ", misses.Take(3)));
    }
}
