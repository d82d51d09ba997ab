using System.Numerics;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Tests.Levels;

namespace Holdout.Game.Tests.Pickups;

/// <summary>
/// A pickup hops out towards the enemy whose death dropped it, a little to one side: for an enemy at the edge of the
/// view it still lands on screen with its "+N" label whole. The real game, headless.
/// </summary>
public sealed class PickupInViewTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-pickup-view-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    [Theory]
    [InlineData(0.02f)]
    [InlineData(0.1f)]
    [InlineData(0.9f)]
    [InlineData(0.98f)]
    public void A_pickup_dropped_at_the_edge_of_the_view_lands_inside_it(float enemyX)
    {
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, 3, 5, "edge"));
        RealGame.PlayToFirstPosition(run);
        cWaveManager waves = Core.WaveManager;
        Camera camera = Core.CameraManager.GetCamera();
        for (int drop = 0; drop < 4; drop++)
        {
            cEnemy? enemy = null;
            Assert.True(run.RunUntil(() => (enemy = RealGame.EnemiesOut().FirstOrDefault(e => e.IsAlive() && e.GameObject.ActiveInHierarchy)) != null, 30f), "no enemy came");
            // On the ground where the view's edge meets it, 20 m out.
            Ray edge = camera.ViewportPointToRay(new Vector3(enemyX, 0.45f, 0f));
            Vector3 flat = Vector3.Normalize(new Vector3(edge.Direction.X, 0f, edge.Direction.Z));
            Vector3 eye = camera.Transform.Position;
            enemy!.Transform.Position = new Vector3(eye.X, 0f, eye.Z) + flat * 20f;
            waves.m_PickupTimer = 0f;
            int before = waves.m_ActivePickups.Count;
            enemy.Hit(int.MaxValue, false, true);
            Assert.Equal(before + 1, waves.m_ActivePickups.Count);
            Vector3 shown = camera.WorldToViewportPoint(waves.m_ActivePickups[^1].Transform.Position);
            Assert.InRange(shown.X, cWaveManager.PICKUP_SCREEN_MARGIN - 0.01f, 1f - cWaveManager.PICKUP_SCREEN_MARGIN + 0.01f);
            waves.DespawnAllPickups();
        }
    }
}
