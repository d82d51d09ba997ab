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

    /// <summary>
    /// A level started from the title opens on the title camera filming the soldier from outside, then swings to
    /// his eyes. The stage's gun belongs to the view from the eyes: drawn from outside it floated beside his head, and
    /// drawn while the camera was still coming in it stood alone in mid-air where the hidden soldier had been.
    /// </summary>
    [Fact]
    public void The_stage_gun_is_drawn_only_while_the_camera_is_at_the_soldiers_eyes()
    {
        string dir = Path.Combine(Path.GetTempPath(), "holdout-fpv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new AutoplayRun(5, new FileStore(dir));
            Assert.True(run.RunUntil(() => run.Save != null && run.Save.m_Level >= 1 && run.State == cGameManager.eState.GAMEPLAY, 900f));
            Transform eye = Core.Level.m_CurrentStage.m_CameraTargetAnchor_X;
            MeshRenderer[] gun = eye.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
            Assert.NotEmpty(gun);
            int outside = 0, drawnAtEyes = 0;
            for (int frame = 0; frame < 240 && run.State == cGameManager.eState.GAMEPLAY; frame++)
            {
                run.Host.Step(AutoplayRun.FrameTime);
                float distance = Vector3.Distance(Camera.MainOf(run.Host.World)!.Transform.Position, eye.Position);
                bool drawn = false;
                foreach (MeshRenderer r in gun) drawn |= r.Enabled && r.GameObject.ActiveInHierarchy;
                if (distance >= FirstPersonOnly.NearEyes)
                {
                    outside++;
                    Assert.False(drawn, $"frame {frame}: the gun is drawn with the camera {distance:0.0} m from the eyes");
                }
                else if (drawn && distance < 0.5f) drawnAtEyes++;
            }
            Assert.True(outside > 10, "the level did not open on a camera outside the soldier");
            Assert.True(drawnAtEyes > 10, "the gun is not drawn in the shooting view");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>
    /// On the title, filmed from outside, the soldier holds his own rifle; the stage's gun, which belongs to the view
    /// from his eyes, is not drawn beside it.
    /// </summary>
    [Fact]
    public void On_the_title_the_soldier_holds_his_own_rifle_and_not_the_stage_gun()
    {
        string dir = Path.Combine(Path.GetTempPath(), "holdout-fpv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new AutoplayRun(5, new FileStore(dir));
            Assert.True(run.RunUntil(() => run.Save != null && run.Save.m_Level >= 1 && run.State == cGameManager.eState.TITLE_SCREEN, 900f));
            run.Host.RunFrames(30, AutoplayRun.FrameTime);
            Transform eye = Core.Level.m_CurrentStage.m_CameraTargetAnchor_X;
            Assert.True(Vector3.Distance(Camera.MainOf(run.Host.World)!.Transform.Position, eye.Position) >= FirstPersonHide.NearHead);
            bool gunDrawn = false;
            foreach (MeshRenderer r in eye.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true)) gunDrawn |= r.Enabled && r.GameObject.ActiveInHierarchy;
            Assert.False(gunDrawn, "the stage's gun is drawn on the title beside the soldier");
            Transform rifle = FindBelow(Core.Player.Transform, "Rifle")!;
            MeshRenderer[] parts = rifle.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
            Assert.NotEmpty(parts);
            Assert.All(parts, r => Assert.True(r.Enabled && r.GameObject.ActiveInHierarchy, "the soldier stands empty-handed on the title"));
            // Slung on his back: behind him, between his hips and his shoulders.
            Vector3 local = Core.Player.Transform.InverseTransformPoint(rifle.Position);
            Assert.True(local.Z < -0.1f && local.Y is > -0.6f and < 0.2f && MathF.Abs(local.X) < 0.1f, $"the rifle is at {local} from the soldier's pivot");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    private static Transform? FindBelow(Transform parent, string name)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            Transform child = parent.GetChild(i);
            if (child.Name == name) return child;
            Transform? found = FindBelow(child, name);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>
    /// Leaving a firing position the camera blends from the eyes to behind the soldier (and back on arrival); on
    /// the way it must not show him from right behind his head, where the helmet filled the lower half of the
    /// picture. Wherever the camera is, the soldier drawn covers at most a fifth of the screen. The switch is settled
    /// after the cameras have moved: decided on the camera's place a frame before, the soldier was drawn for a frame
    /// inside the range where he is hidden as the camera came back to his eyes (seed 7).
    /// </summary>
    [Theory]
    [InlineData(5)]
    [InlineData(7)]
    public void Walking_between_firing_positions_never_fills_the_screen_with_the_soldier(int seed)
    {
        string dir = Path.Combine(Path.GetTempPath(), "holdout-fpv-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new AutoplayRun(seed, new FileStore(dir));
            Assert.True(run.RunUntil(() => run.Save != null && run.Save.m_Level >= 1 && run.State == cGameManager.eState.GAMEPLAY, 900f));
            var model = run.Host.World.FindObjectOfType<FirstPersonHide>()!;
            MeshRenderer[] parts = model.GameObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true).ToArray();
            int walkFrames = 0;
            float worst = 0f;
            string worstAt = "";
            for (int frame = 0; frame < 6000 && run.State == cGameManager.eState.GAMEPLAY; frame++)
            {
                run.Host.Step(AutoplayRun.FrameTime);
                if (Core.Player!.IsMoving()) walkFrames++;
                Camera camera = Camera.MainOf(run.Host.World)!;
                float covered = ScreenCovered(camera, parts);
                if (covered <= worst) continue;
                worst = covered;
                worstAt = $"frame {frame}, {Vector3.Distance(camera.Transform.Position, model.m_Head!.Position):0.00} m from the head";
            }
            Assert.True(walkFrames > 60, "the level had no walk between firing positions");
            Assert.True(worst <= 0.2f, $"the soldier covers {worst:P0} of the screen at {worstAt}");
        }
        finally
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
        }
    }

    /// <summary>The share of the viewport inside the screen box of the drawn parts; a part straddling the lens counts as all of it.</summary>
    private static float ScreenCovered(Camera camera, MeshRenderer[] parts)
    {
        float minX = 1f, minY = 1f, maxX = 0f, maxY = 0f;
        foreach (MeshRenderer r in parts)
        {
            if (r.Mesh == null || !r.Enabled || !r.GameObject.ActiveInHierarchy) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            int inFront = 0;
            float pMinX = float.MaxValue, pMinY = float.MaxValue, pMaxX = float.MinValue, pMaxY = float.MinValue;
            for (int i = 0; i < 8; i++)
            {
                Vector3 c = new((i & 1) == 0 ? r.Mesh.BoundsMin.X : r.Mesh.BoundsMax.X, (i & 2) == 0 ? r.Mesh.BoundsMin.Y : r.Mesh.BoundsMax.Y,
                    (i & 4) == 0 ? r.Mesh.BoundsMin.Z : r.Mesh.BoundsMax.Z);
                Vector3 v = camera.WorldToViewportPoint(Vector3.Transform(c, world));
                if (v.Z < camera.NearClipPlane) continue;
                inFront++;
                pMinX = MathF.Min(pMinX, v.X); pMaxX = MathF.Max(pMaxX, v.X);
                pMinY = MathF.Min(pMinY, v.Y); pMaxY = MathF.Max(pMaxY, v.Y);
            }
            if (inFront == 0) continue;
            if (inFront < 8)
            {
                // Part of the box is behind the lens: if the rest is in view it spreads over the whole screen.
                if (pMaxX < 0f || pMinX > 1f || pMaxY < 0f || pMinY > 1f) continue;
                return 1f;
            }
            minX = MathF.Min(minX, pMinX); maxX = MathF.Max(maxX, pMaxX);
            minY = MathF.Min(minY, pMinY); maxY = MathF.Max(maxY, pMaxY);
        }
        float w = Math.Clamp(maxX, 0f, 1f) - Math.Clamp(minX, 0f, 1f);
        float h = Math.Clamp(maxY, 0f, 1f) - Math.Clamp(minY, 0f, 1f);
        return w > 0f && h > 0f ? w * h : 0f;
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
