using System.Numerics;
using Holdout.Content;
using Holdout.Content.Cameras;
using Holdout.Content.Levels;
using Holdout.Engine;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The cameras that follow the soldier keep out of the stage's props: the results camera on its whole circle
/// round him at every firing position, with him in sight all the way round.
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

    private cStage Load(string sceneName)
    {
        Scene scene = m_Host.World.Scenes.LoadScene(sceneName);
        var roots = new List<GameObject>();
        scene.GetRootObjects(roots);
        return roots[0].GetComponent<cStage>()!;
    }

    /// <summary>Where the soldier stands at the end of a level on the stage: his firing position, or for a flight, points along the route.</summary>
    private static IEnumerable<Vector3> Stands(cStage stage, StageLayout layout)
    {
        if (!layout.IsHelicopter)
        {
            yield return stage.m_PlayerTarget.Position + new Vector3(0f, cPlayer.STANDING_OFFSET, 0f);
            yield break;
        }
        for (float z = 0f; z <= layout.Length; z += 20f) yield return new Vector3(1.8f, LevelTemplates.HelicopterHeight - 1f + cPlayer.STANDING_OFFSET, z);
    }

    /// <summary>Margin the test asks for: the camera's own margin, less a little for the shapes' rounding.</summary>
    private const float Clearance = 0.4f;

    [Theory]
    [MemberData(nameof(StageScenes))]
    public void The_results_camera_circles_the_soldier_clear_of_every_prop_and_keeps_him_in_sight(string sceneName)
    {
        StageLayout layout = StageCatalog.All.First(l => l.SceneName == sceneName);
        cStage stage = Load(sceneName);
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
}
