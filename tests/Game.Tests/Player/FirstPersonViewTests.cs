using System.Numerics;
using Holdout.Content.Player;
using Holdout.Engine;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The shooting view looks out from the soldier's eyes: nothing may hang into it from right beside the lens (the
/// soldier's own raised arm once showed as a dark wedge from the top corner), while the cameras that film him
/// from outside still see him.
/// </summary>
public sealed class FirstPersonViewTests
{
    [Fact]
    public void Through_the_second_level_nothing_is_drawn_within_an_arm_of_the_shooting_lens()
    {
        string dir = Path.Combine(Path.GetTempPath(), "holdout-fpv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new AutoplayRun(1, new FileStore(dir));
            Assert.True(run.RunUntil(() => run.Save != null && run.Save.m_Level >= 1 && run.State == cGameManager.eState.GAMEPLAY, 900f));
            int checkedFrames = 0;
            for (int frame = 0; frame < 2400 && run.State == cGameManager.eState.GAMEPLAY; frame++)
            {
                run.Host.Step(AutoplayRun.FrameTime);
                if (frame % 6 != 0) continue;
                Camera camera = Camera.MainOf(run.Host.World)!;
                // The gun rides the aim pivot with the camera and is meant to be in view.
                Transform gun = Core.Level.m_CurrentStage.m_CameraTargetAnchor_X;
                string? near = NearestIntruder(camera, gun, RenderRegistry.Of(run.Host.World).Renderers);
                Assert.True(near == null, $"frame {frame}: {near} is drawn right beside the lens");
                checkedFrames++;
            }
            Assert.True(checkedFrames > 100);

            var hide = run.Host.World.FindObjectOfType<FirstPersonHide>()!;
            Assert.True(hide.IsHidden);
            Assert.True(run.RunUntil(() => run.State == cGameManager.eState.TITLE_SCREEN || run.State == cGameManager.eState.LEVEL_COMPLETE
                || run.State == cGameManager.eState.LEVEL_FAILED, 600f));
            Assert.True(run.RunUntil(() => !hide.IsHidden, 10f), "the soldier stays hidden from the cameras outside him");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The first drawn renderer whose bounds reach into the view closer than 0.8 m, or null.</summary>
    private static string? NearestIntruder(Camera camera, Transform gun, ReadOnlySpan<MeshRenderer> renderers)
    {
        Vector3 eye = camera.Transform.Position, forward = camera.Transform.Forward, up = camera.Transform.Up;
        Vector3 right = Vector3.Cross(up, forward);
        float slope = MathF.Tan(camera.FieldOfView * 0.5f * MathF.PI / 180f);
        foreach (MeshRenderer r in renderers)
        {
            if (r.Mesh == null || !r.Enabled || !r.GameObject.ActiveInHierarchy || r.Transform.IsChildOf(gun)) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                Vector3 c = new((i & 1) == 0 ? r.Mesh.BoundsMin.X : r.Mesh.BoundsMax.X, (i & 2) == 0 ? r.Mesh.BoundsMin.Y : r.Mesh.BoundsMax.Y,
                    (i & 4) == 0 ? r.Mesh.BoundsMin.Z : r.Mesh.BoundsMax.Z);
                Vector3 d = Vector3.Transform(c, world) - eye;
                float z = Vector3.Dot(d, forward);
                if (z < camera.NearClipPlane || z > 0.8f) continue;
                if (MathF.Abs(Vector3.Dot(d, up)) / z < slope && MathF.Abs(Vector3.Dot(d, right)) / z < slope) return r.GameObject.Name;
            }
        }
        return null;
    }
}
