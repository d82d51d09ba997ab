/*
 * Measures how many pixels tall each enemy kind appears from a stage's firing position, and fails
 * for any spawn point that shows one too small. The constructor registers the game in the headless
 * host, which has to happen before Load opens a stage scene. For each point and kind, FarCorners
 * gives the places to test and ProjectedHeight builds an enemy there, takes its world box from
 * Bounds and projects the corners. The registry is static, so it is cleared before and after each
 * case.
 */
using System.Numerics;
using Holdout.Content;
using Holdout.Content.Cameras;
using Holdout.Content.Enemies;
using Holdout.Content.Levels;
using Holdout.Engine;
using Holdout.Game.Enums;
using Xunit.Abstractions;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// Every enemy kind must read at a glance where it appears: projected through the shooting camera of a
/// 540 x 960 window from the stage's firing position, its model stands at least <see cref="MinPixels"/> tall
/// at the far edge of every spawn area that may hold it.
/// </summary>
public sealed class EnemyReadabilityTests : IDisposable
{
    private const float MinPixels = 28f;
    private const int ScreenWidth = 540, ScreenHeight = 960;

    private readonly HeadlessHost m_Host = new();
    private readonly ITestOutputHelper m_Output;

    public EnemyReadabilityTests(ITestOutputHelper output)
    {
        m_Output = output;
        Core.ClearRegistry();
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    /// <summary>
    /// Yields scene names instead of layouts, so that the runner can show each stage as a case of
    /// its own.
    /// </summary>
    public static IEnumerable<object[]> FiringStages()
    {
        foreach (StageLayout layout in StageCatalog.All)
        {
            if (!layout.IsHelicopter) yield return new object[] { layout.SceneName };
        }
    }

    [Theory]
    [MemberData(nameof(FiringStages))]
    public void Every_enemy_kind_stands_tall_enough_at_the_far_edge_of_its_spawn_areas(string sceneName)
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        cStage stage = Load(sceneName);
        // The shooting camera sits at the stage's eye pivot; sniper levels aim through the scope.
        Vector3 eye = stage.m_CameraTargetAnchor_Y.Position + CameraRig.ShootingOffset;
        // The cast matters: 540 / 960 in whole numbers would be 0 instead of 0.5625.
        float fov = CameraRig.SHOOTING_FOV * cVCam.AspectWidening(ScreenWidth / (float)ScreenHeight);
        // A narrower view makes the model larger on screen: halving 50 degrees to 25 makes it
        // about 2.1 times as tall.
        if (layout.IsSniper) fov /= new cSettings().m_ScopeZoom;

        var smallest = new Dictionary<eEnemyType, float>();
        // Failures are gathered, not thrown at once, so one run lists every spawn point that falls
        // short.
        var failures = new List<string>();
        foreach (cStage.sSpawnPointGroup group in stage.m_SpawnPointGroups)
        {
            foreach (cEnemySpawnPoint point in group.EnemySpawnPoints)
            {
                foreach (eEnemyType type in point.m_EnemiesTypes)
                {
                    float pixels = float.MaxValue;
                    foreach (Vector3 at in FarCorners(point))
                    {
                        pixels = MathF.Min(pixels, ProjectedHeight(type, at, eye, fov));
                    }
                    smallest[type] = smallest.TryGetValue(type, out float s) ? MathF.Min(s, pixels) : pixels;
                    if (pixels < MinPixels) failures.Add($"{type} at {point.GameObject.Name}: {pixels:0.0} px");
                }
            }
        }
        // Written before the assertions, so the heights are in the output of a failing run too.
        foreach (KeyValuePair<eEnemyType, float> kind in smallest.OrderBy(k => k.Key)) m_Output.WriteLine($"{sceneName} {kind.Key}: {kind.Value:0.0} px");
        Assert.True(failures.Count == 0, sceneName + ": " + string.Join("; ", failures));
        // A stage without spawn points would have no failures and pass unmeasured; asking for
        // BASIC rules that out.
        Assert.Contains(eEnemyType.BASIC, smallest.Keys);
    }

    [Fact]
    public void A_soldier_twice_as_far_away_stands_half_as_tall()
    {
        Vector3 eye = new(0f, 1.6f, 0f);
        float near = ProjectedHeight(eEnemyType.BASIC, new Vector3(0f, 0f, 40f), eye, 50f);
        float far = ProjectedHeight(eEnemyType.BASIC, new Vector3(0f, 0f, 80f), eye, 50f);
        // The ratio is only close to a half, because the model has depth and the eye looks down on
        // it at a slightly different angle.
        Assert.InRange(far / near, 0.47f, 0.53f);
        Assert.True(ProjectedHeight(eEnemyType.BASIC, new Vector3(0f, 0f, 400f), eye, 50f) < MinPixels);
    }

    /// <summary>
    /// The spawn spots of one point farthest from the player: the back corners of its area. Air kinds come in
    /// at their spawn height; a paratrooper is measured where it lands.
    /// </summary>
    private static IEnumerable<Vector3> FarCorners(cEnemySpawnPoint point)
    {
        Vector3 p = point.Transform.Position;
        // The area is a flat size whose Y is its depth along Z. A 10 by 6 area around (0, 0, 50)
        // gives corners at x -5 and 5, both at z 53.
        float hx = point.m_SpawnArea.X * 0.5f, hz = point.m_SpawnArea.Y * 0.5f;
        yield return new Vector3(p.X - hx, p.Y, p.Z + hz);
        yield return new Vector3(p.X + hx, p.Y, p.Z + hz);
    }

    private float ProjectedHeight(eEnemyType type, Vector3 feet, Vector3 eye, float fovDegrees)
    {
        GameObject enemy = EnemyTemplates.Build(type, null);
        try
        {
            cEnemy e = enemy.GetComponent<cEnemy>()!;
            Vector3 at = feet + new Vector3(0f, type == eEnemyType.PARATROOPER ? 0f : e.m_SpawnHeight, 0f);
            enemy.Transform.Position = at;
            // Face the player, as every kind does on its way in.
            enemy.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
            Animator? animator = e.m_Animator;
            // Has to come before Bounds, which reads the parts where the animation has put them. A
            // kind without an animator is measured as built.
            animator?.Advance(0.4f);
            (Vector3 min, Vector3 max) = Bounds(e.m_MeshHolder!);
            Vector3 centre = (min + max) * 0.5f;
            // The view is aimed at the middle of the model, so it is measured at the centre of the
            // screen. "up" needs no normalizing, being the cross product of two unit vectors at
            // right angles.
            Vector3 forward = Vector3.Normalize(centre - eye);
            Vector3 right = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, forward));
            Vector3 up = Vector3.Cross(forward, right);
            float slope = MathF.Tan(fovDegrees * 0.5f * MathF.PI / 180f);
            float top = float.MinValue, bottom = float.MaxValue;
            // The three bits of i choose min or max on X, Y and Z: i = 5 takes max X, min Y and
            // max Z.
            for (int i = 0; i < 8; i++)
            {
                Vector3 c = new((i & 1) == 0 ? min.X : max.X, (i & 2) == 0 ? min.Y : max.Y, (i & 4) == 0 ? min.Z : max.Z);
                Vector3 d = c - eye;
                // Height over depth, divided by the slope of the view's edge, is 1 at the top of
                // the screen, and half the screen height turns that into pixels. Something 1.8
                // tall at a distance of 40 under 50 degrees gives 1.8 / 40 / 0.466 * 480, about
                // 46.
                float y = Vector3.Dot(d, up) / Vector3.Dot(d, forward) / slope * (ScreenHeight * 0.5f);
                top = MathF.Max(top, y);
                bottom = MathF.Min(bottom, y);
            }
            return top - bottom;
        }
        finally
        {
            // Runs even when a step above throws, so no measured enemy stays behind in the world.
            enemy.Destroy();
        }
    }

    /// <summary>World bounds of the visible model (the hit-point bar and effects are not part of it).</summary>
    private static (Vector3 Min, Vector3 Max) Bounds(Transform meshHolder)
    {
        var renderers = new List<MeshRenderer>();
        meshHolder.GameObject.GetComponentsInChildren(renderers, includeInactive: false);
        // Starts inside out, so the first corner sets both ends.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshRenderer r in renderers)
        {
            if (r.Mesh == null) continue;
            Matrix4x4 world = r.Transform.LocalToWorld;
            for (int i = 0; i < 8; i++)
            {
                // All eight corners are transformed, since a turned part can have any of them
                // outermost.
                Vector3 c = new((i & 1) == 0 ? r.Mesh.BoundsMin.X : r.Mesh.BoundsMax.X, (i & 2) == 0 ? r.Mesh.BoundsMin.Y : r.Mesh.BoundsMax.Y,
                    (i & 4) == 0 ? r.Mesh.BoundsMin.Z : r.Mesh.BoundsMax.Z);
                Vector3 w = Vector3.Transform(c, world);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
        }
        return (min, max);
    }

    private cStage Load(string sceneName)
    {
        m_Host.World.Scenes.LoadScene(sceneName);
        var roots = new List<GameObject>();
        m_Host.World.Scenes.ActiveScene.GetRootObjects(roots);
        // Relies on the scene's first root object carrying the cStage.
        return roots[0].GetComponent<cStage>()!;
    }
}
