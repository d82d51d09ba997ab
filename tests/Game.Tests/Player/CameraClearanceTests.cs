using System.Numerics;
using Holdout.Content;
using Holdout.Content.Cameras;
using Holdout.Content.Levels;
using Holdout.Engine;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The cameras and the helicopter keep out of the stage's props: the results camera on its whole circle round the
/// soldier wherever a level can end, with him in sight all the way round, and the helicopter on its whole flight,
/// over the end of the route too.
/// </summary>
public sealed class CameraClearanceTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public CameraClearanceTests()
    {
        Core.ClearRegistry();
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    public static IEnumerable<object[]> StageScenes()
    {
        foreach (StageLayout layout in StageCatalog.All) yield return new object[] { layout.SceneName };
    }

    /// <summary>The stage alone, capped with the end piece its kind of level gets when it is the last one.</summary>
    private cStage Load(StageLayout layout, bool capped = true)
    {
        AsyncOperation op = m_Host.World.Scenes.LoadSceneAsync(layout.SceneName);
        Assert.True(m_Host.RunUntil(() => op.IsDone, 5));
        Scene scene = m_Host.World.Scenes.GetOpenScene(m_Host.World.Scenes.OpenSceneCount - 1);
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        cStage stage = roots[0].GetComponent<cStage>()!;
        if (!capped) return stage;
        string zone = layout.Zone == Enums.eZone.SNOW ? "Snow" : "Sand";
        string kind = layout.Types[0] == Enums.eLevelType.NORMAL ? "Normal" : "Large";
        GameObject end = m_Host.World.Templates.Get("StageEnd_" + zone + "_" + kind)!.Instantiate();
        end.Transform.Position = stage.m_EndAttach.Position;
        return stage;
    }

    /// <summary>Where the soldier stands at the end of a level on the stage: his firing position, or for a flight, points along the route.</summary>
    private static IEnumerable<Vector3> Stands(cStage stage, StageLayout layout)
    {
        if (!layout.IsHelicopter)
        {
            yield return stage.m_PlayerTarget.Position + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f);
            yield break;
        }
        for (float z = 0f; z <= layout.Length + FlightPastTheEnd; z += 20f) yield return new Vector3(1.8f, LevelTemplates.HelicopterHeight - 1f + cPlayer.STANDING_OFFSET, z);
    }

    /// <summary>A helicopter level can last longer than its route: the flight goes on over the end piece and beyond.</summary>
    private const float FlightPastTheEnd = 60f;

    /// <summary>Margin the test asks for: the camera's own margin, less a little for the shapes' rounding.</summary>
    private const float Clearance = 0.4f;

    [Theory]
    [MemberData(nameof(StageScenes))]
    public void The_results_camera_circles_the_soldier_clear_of_every_prop_and_keeps_him_in_sight(string sceneName)
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        cStage stage = Load(layout);
        var soldier = new GameObject("Soldier");
        cCameraManager cameras = CameraRig.Build(null, soldier.Transform);
        cCameraManager.eCameraType type = layout.IsHelicopter ? cCameraManager.eCameraType.RESULTS_COMPLETE_HELICOPTER : cCameraManager.eCameraType.RESULTS;
        PropBulks bulks = PropBulks.Of(m_Host.World);
        var faults = new List<string>();
        float closest = 1f;
        foreach (Vector3 stand in Stands(stage, layout))
        {
            soldier.Transform.Position = stand;
            cameras.ShowCamera(type);
            VirtualCamera vcam = cameras.TryGetVCam(type)!.GetCamera();
            // A quick turn: the circle is walked in steps of three degrees, the easing has no time to smooth it,
            // and what must hold still holds at every step.
            vcam.Orbit.MaxSpeed = 3000f;
            Vector3 look = soldier.Transform.Find("PlayerLookPoint")!.Position;
            float turned = 0f, last = vcam.Orbit.Angle;
            for (int frame = 0; frame < 400 && turned < 360f; frame++)
            {
                m_Host.Step(1f / 60f);
                turned += Quat.Wrap360(vcam.Orbit.Angle - last);
                last = vcam.Orbit.Angle;
                Vector3 at = vcam.State.Position;
                closest = MathF.Min(closest, vcam.GetComponent<CameraClearance>()?.Share ?? 1f);
                if (bulks.Contains(at, Clearance)) faults.Add($"inside a prop at {at} (angle {last:0})");
                else if (bulks.FirstHit(look, at, Clearance) < 1f) faults.Add($"a prop hides the soldier from {at} (angle {last:0})");
            }
            Assert.True(turned >= 360f, "the camera never went all the way round");
        }
        Assert.True(faults.Count == 0, sceneName + ": " + string.Join("; ", faults.Take(6)));
        Assert.True(closest > 0.2f, $"{sceneName}: the camera came down to {closest:0.00} of its distance");
    }

    public static IEnumerable<object[]> HelicopterScenes()
    {
        foreach (StageLayout layout in StageCatalog.All)
        {
            if (layout.IsHelicopter) yield return new object[] { layout.SceneName };
        }
    }

    /// <summary>
    /// The helicopter flies straight on at its height for as long as its level lasts: its body, skids and rotor, and
    /// the gunner's eye, keep a clear margin from every prop under the route and from the end piece it flies over.
    /// </summary>
    [Theory]
    [MemberData(nameof(HelicopterScenes))]
    public void The_helicopter_flies_the_whole_route_clear_of_every_prop(string sceneName)
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        Load(layout);
        var shelf = new GameObject("Shelf");
        shelf.SetActive(false);
        string zone = layout.Zone == Enums.eZone.SNOW ? "Snow" : "Sand";
        Transform helicopter = m_Host.World.Templates.Get("Level_" + zone + "_01")!.Instantiate(shelf.Transform).Transform.Find("PlayerHelicopter")!;
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        foreach (MeshRenderer r in helicopter.GameObject.GetComponentsInChildren<MeshRenderer>(true))
        {
            Vector3 at = r.Transform.Position - helicopter.Position;
            boxes.Add((at + r.Mesh!.BoundsMin, at + r.Mesh.BoundsMax));
        }
        Vector3 eye = helicopter.Find("CameraTargetAnchor")!.Position - helicopter.Position;
        boxes.Add((eye - new Vector3(0.3f), eye + new Vector3(0.3f)));
        m_Host.Step();
        PropBulks bulks = PropBulks.Of(m_Host.World);
        const float margin = 1.5f;
        var faults = new List<string>();
        for (float z = 0f; z <= layout.Length + FlightPastTheEnd && faults.Count < 6; z += 2f)
        {
            var at = new Vector3(0f, LevelTemplates.HelicopterHeight, z);
            foreach ((Vector3 min, Vector3 max) in boxes)
            {
                // The box's skin on a grid of about two metres, corners included.
                Vector3 size = max - min;
                int nx = 1 + (int)MathF.Ceiling(size.X / 2f), ny = 1 + (int)MathF.Ceiling(size.Y / 2f), nz = 1 + (int)MathF.Ceiling(size.Z / 2f);
                for (int ix = 0; ix <= nx; ix++)
                for (int iy = 0; iy <= ny; iy++)
                for (int iz = 0; iz <= nz; iz++)
                {
                    if (ix != 0 && ix != nx && iy != 0 && iy != ny && iz != 0 && iz != nz) continue;
                    Vector3 p = at + min + new Vector3(size.X * ix / nx, size.Y * iy / ny, size.Z * iz / nz);
                    if (bulks.Contains(p, margin)) faults.Add($"at {p} with the helicopter at z {z:0}");
                }
            }
        }
        Assert.True(faults.Count == 0, sceneName + ": the helicopter comes within " + margin + " m of a prop " + string.Join("; ", faults.Take(6)));
    }

    public static IEnumerable<object[]> WalkedScenes()
    {
        foreach (StageLayout layout in StageCatalog.All)
        {
            if (!layout.IsHelicopter) yield return new object[] { layout.SceneName };
        }
    }

    /// <summary>
    /// From one firing position to the next the soldier walks the route the stages lay out, with the running camera
    /// behind him: he never walks through a prop or a barricade left standing, and the camera keeps out of them
    /// with him in sight.
    /// </summary>
    [Theory]
    [MemberData(nameof(WalkedScenes))]
    public void The_walk_to_the_next_firing_position_and_the_running_camera_keep_clear_of_every_prop(string sceneName)
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        cStage first = Load(layout, capped: false), second = Load(layout, capped: false);
        second.Transform.Position = first.m_EndAttach.Position - second.m_StartAttach.LocalPosition;
        // Every barricade the stage can be given at once: a walk clear of them all is clear of any one set.
        foreach (cStage stage in new[] { first, second })
        {
            foreach (Template set in stage.m_ObstacleSets) set.Instantiate(stage.m_ObstacleSetHolder);
        }
        first.RefreshNavLinks();
        second.RefreshNavLinks();
        var soldier = new GameObject("Soldier");
        cCameraManager cameras = CameraRig.Build(null, soldier.Transform);
        m_Host.Step();
        var path = new NavPath();
        Assert.True(NavMesh.For(m_Host.World).CalculatePath(first.m_PlayerTarget.Position, second.m_PlayerTarget.Position, path));
        Assert.Equal(NavPathStatus.Complete, path.Status);

        soldier.Transform.Position = first.m_PlayerTarget.Position + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f);
        cameras.ShowCamera(cCameraManager.eCameraType.RUNNING);
        VirtualCamera vcam = cameras.TryGetVCam(cCameraManager.eCameraType.RUNNING)!.GetCamera();
        Transform look = soldier.Transform.Find("PlayerLookPoint")!;
        PropBulks bulks = PropBulks.Of(m_Host.World);
        var faults = new List<string>();
        const float dt = 1f / 60f, speed = 25f;
        float walked = 0f;
        Vector3 last = path.GetCorner(0);
        for (int corner = 1; corner < path.CornerCount && faults.Count < 6; corner++)
        {
            Vector3 from = path.GetCorner(corner - 1), to = path.GetCorner(corner);
            float leg = Vector3.Distance(from, to);
            for (float along = 0f; along < leg && faults.Count < 6; along += speed * dt)
            {
                Vector3 feet = Vector3.Lerp(from, to, along / leg);
                soldier.Transform.Position = feet + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f);
                m_Host.Step(dt);
                walked += dt;
                Vector3 camera = vcam.State.Position;
                bool through = false;
                // His shins and his chest, swept along the step just taken: a barricade is thinner than a step.
                foreach (float height in new[] { 0.4f, 1.2f }) through |= bulks.FirstHit(last + new Vector3(0f, height, 0f), feet + new Vector3(0f, height, 0f), 0f) < 1f;
                last = feet;
                if (through) faults.Add($"the soldier walks through a prop at {feet}");
                // The camera's checks start past the blend away from the shooting view, which starts at his eyes.
                if (walked < 0.8f) continue;
                else if (bulks.Contains(camera, Clearance)) faults.Add($"the camera is in a prop at {camera}, the soldier at {feet}");
                else if (bulks.FirstHit(look.Position, camera, Clearance) < 1f) faults.Add($"a prop hides the soldier at {feet} from the camera at {camera}");
            }
        }
        var corners = new List<Vector3>();
        for (int i = 0; i < path.CornerCount; i++) corners.Add(path.GetCorner(i));
        Assert.True(faults.Count == 0, sceneName + ": " + string.Join("; ", faults));
        Assert.True(walked > 4f, $"{sceneName}: the walk took only {walked:0.0} s over {string.Join(", ", corners)}");
    }

    /// <summary>The title cameras film the soldier at his firing position from in front: from clear ground, with him in sight.</summary>
    [Theory]
    [MemberData(nameof(StageScenes))]
    public void The_title_cameras_film_the_soldier_from_clear_ground(string sceneName)
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        cStage stage = Load(layout);
        var soldier = new GameObject("Soldier");
        cCameraManager cameras = CameraRig.Build(null, soldier.Transform);
        PropBulks bulks = PropBulks.Of(m_Host.World);
        var faults = new List<string>();
        foreach (Vector3 stand in Stands(stage, layout))
        {
            soldier.Transform.Position = stand;
            Vector3 look = soldier.Transform.Find("PlayerLookPoint")!.Position;
            cCameraManager.eCameraType[] types = layout.IsHelicopter
                ? new[] { cCameraManager.eCameraType.TITLE_HELICOPTER }
                : new[] { cCameraManager.eCameraType.TITLE, cCameraManager.eCameraType.TITLE_FIRST_LEVEL };
            foreach (cCameraManager.eCameraType type in types)
            {
                cameras.ShowCamera(type);
                m_Host.Step(1f / 60f);
                Vector3 at = cameras.TryGetVCam(type)!.GetCamera().State.Position;
                if (bulks.Contains(at, Clearance)) faults.Add($"{type} inside a prop at {at}");
                else if (bulks.FirstHit(look, at, Clearance) < 1f) faults.Add($"{type}: a prop hides the soldier at {stand} from {at}");
            }
        }
        Assert.True(faults.Count == 0, sceneName + ": " + string.Join("; ", faults.Take(6)));
    }

    /// <summary>Keeping clear runs every frame a camera follows the soldier: once settled, it allocates nothing.</summary>
    [Fact]
    public void Keeping_the_results_camera_clear_allocates_nothing()
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == "Stage_Snow_Camp");
        cStage stage = Load(layout);
        var soldier = new GameObject("Soldier");
        soldier.Transform.Position = stage.m_PlayerTarget.Position + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f);
        cCameraManager cameras = CameraRig.Build(null, soldier.Transform);
        cameras.ShowCamera(cCameraManager.eCameraType.RESULTS);
        VirtualCamera vcam = cameras.TryGetVCam(cCameraManager.eCameraType.RESULTS)!.GetCamera();
        CameraClearance clearance = vcam.GetComponent<CameraClearance>()!;
        // Just short of the lamp post the circle meets on this stage, so the frames measured close in on it.
        vcam.Orbit.Angle = 40f;
        m_Host.RunFrames(30, 1f / 60f);

        float closest = 1f;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 300; frame++)
        {
            m_Host.Step(1f / 60f);
            closest = MathF.Min(closest, clearance.Share);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(closest < 1f, "the measured frames never closed in on a prop");
        Assert.Equal(0, allocated);
    }
}
