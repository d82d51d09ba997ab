using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// The door gunner's view from the helicopter: turned to any corner of his aiming limits, his own helicopter
/// keeps to the edge of the picture and never hides the ground he shoots at.
/// </summary>
public sealed class GunnerViewTests : IDisposable
{
    private readonly string m_Root = Path.Combine(Path.GetTempPath(), "holdout-gunner-view-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Core.ClearRegistry();
        if (Directory.Exists(m_Root)) Directory.Delete(m_Root, true);
    }

    /// <summary>The share of the picture the helicopter may cover: a sliver at an edge, never a panel across it.</summary>
    private const float MostCovered = 0.15f;

    /// <summary>Rays meeting the helicopter farther than this have gone past its parts near the gunner.</summary>
    private const float Near = 12f;

    private const int Grid = 24;

    [Fact]
    public void The_helicopter_covers_little_of_the_gunners_view_at_every_corner_of_the_aim()
    {
        const int helicopterLevel = 7;
        using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(m_Root, helicopterLevel, 5, "view"));
        RealGame.PlayToFirstPosition(run);
        Assert.Equal(eLevelType.HELICOPTER, Core.Level.m_LevelData.m_LevelType);
        run.Host.World.FindObjectOfType<cAutoplayBot>()!.Enabled = false;
        // The swing into the shooting view ends before the looks are taken.
        for (int f = 0; f < 120; f++) run.Host.Step(AutoplayRun.FrameTime);

        cPlayerHelicopter helicopter = Core.Level.m_PlayerHelicopter!;
        var parts = new List<MeshRenderer>();
        foreach (MeshRenderer part in helicopter.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            // The gunner rides the seat and his gun the aim: they belong in the view. The rotor turns two and a
            // half times a second, so its blades only flick past: a frame may catch them at any angle.
            if (part.Mesh == null || part.Transform.IsChildOf(helicopter.m_PlayerAnchor) || part.Transform.IsChildOf(helicopter.m_CameraTargetAnchor)) continue;
            if (part.GameObject.GetComponentInParent<Spinner>() != null) continue;
            parts.Add(part);
        }
        Assert.NotEmpty(parts);

        cStage stage = Core.Level.m_CurrentStage;
        var settings = new cSettings();
        Camera camera = Camera.Main!;
        camera.Aspect = 540f / 960f;
        var report = new List<string>();
        float worst = 0f;
        for (int h = 0; h <= 4; h++)
        {
            float yaw = Mathf.Lerp(settings.m_HelicopterAimingLimitsX.X, settings.m_HelicopterAimingLimitsX.Y, h / 4f);
            for (int k = 0; k <= 4; k++)
            {
                float pitch = Mathf.Lerp(settings.m_HelicopterAimingLimitsY.X, settings.m_HelicopterAimingLimitsY.Y, k / 4f);
                stage.m_CameraTargetAnchor_X.LocalRotation = Quat.Euler(pitch, 0f, 0f);
                stage.m_CameraTargetAnchor_Y.LocalRotation = Quat.Euler(0f, yaw, 0f);
                for (int f = 0; f < 3; f++) run.Host.Step(AutoplayRun.FrameTime);
                Assert.True(Vector3.Distance(camera.Transform.Position, helicopter.m_CameraTargetAnchor.Position) < 0.5f, $"the camera at {camera.Transform.Position} is not at the gunner's eye {helicopter.m_CameraTargetAnchor.Position}");
                Vector3 look = Vector3.Transform(Vector3.UnitZ, stage.m_CameraTargetAnchor_X.Rotation);
                Assert.True(Vector3.Dot(camera.Transform.Forward, look) > 0.99f, $"the camera does not look along the aim at yaw {yaw}, pitch {pitch}");

                int covered = 0;
                for (int i = 0; i < Grid; i++)
                {
                    for (int j = 0; j < Grid; j++)
                    {
                        Ray ray = camera.ViewportPointToRay(new Vector2((i + 0.5f) / Grid, (j + 0.5f) / Grid));
                        if (Meets(parts, ray)) covered++;
                    }
                }
                float share = covered / (float)(Grid * Grid);
                worst = MathF.Max(worst, share);
                if (share > MostCovered) report.Add($"yaw {yaw}, pitch {pitch}: {share:P0}");
            }
        }
        Assert.True(report.Count == 0, $"the helicopter fills the gunner's view (worst {worst:P0}) at " + string.Join("; ", report));
    }

    private static bool Meets(List<MeshRenderer> parts, Ray ray)
    {
        foreach (MeshRenderer part in parts)
        {
            Mesh mesh = part.Mesh!;
            Matrix4x4 toWorld = part.Transform.LocalToWorld;
            Vector3[] v = mesh.Vertices;
            int[] index = mesh.Indices;
            for (int t = 0; t < index.Length; t += 3)
            {
                Vector3 a = Vector3.Transform(v[index[t]], toWorld), b = Vector3.Transform(v[index[t + 1]], toWorld), c = Vector3.Transform(v[index[t + 2]], toWorld);
                if (Crosses(ray, a, b, c)) return true;
            }
        }
        return false;
    }

    /// <summary>Whether the ray passes through the triangle within <see cref="Near"/> of its origin, either face.</summary>
    private static bool Crosses(Ray ray, Vector3 a, Vector3 b, Vector3 c)
    {
        Vector3 e1 = b - a, e2 = c - a;
        Vector3 p = Vector3.Cross(ray.Direction, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-8f) return false;
        float inv = 1f / det;
        Vector3 s = ray.Origin - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float w = Vector3.Dot(ray.Direction, q) * inv;
        if (w < 0f || u + w > 1f) return false;
        float distance = Vector3.Dot(e2, q) * inv;
        return distance > 0f && distance < Near;
    }
}
