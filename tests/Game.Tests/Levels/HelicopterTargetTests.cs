using System.Numerics;
using Holdout.Content;
using Holdout.Content.Levels;
using Holdout.Content.Player;
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Game.Tests.Levels;

/// <summary>
/// The hostile buildings along a helicopter's route: where they stand in the real stage scenes, and what they
/// are to the player who shoots them down.
/// </summary>
public sealed class HelicopterTargetTests : IDisposable
{
    private readonly HeadlessHost m_Host = new();

    public HelicopterTargetTests()
    {
        Core.ClearRegistry();
        GameInstaller.Register(m_Host.World, new GameInstallOptions { AnalyticsConsent = false });
    }

    public void Dispose()
    {
        m_Host.Dispose();
        Core.ClearRegistry();
    }

    public static IEnumerable<object[]> HelicopterStages()
    {
        foreach (StageLayout layout in StageCatalog.All)
        {
            if (layout.IsHelicopter) yield return new object[] { layout.SceneName };
        }
    }

    private cStage Load(string sceneName)
    {
        AsyncOperation op = m_Host.World.Scenes.LoadSceneAsync(sceneName);
        Assert.True(m_Host.RunUntil(() => op.IsDone, 5));
        m_Host.Step();
        return m_Host.World.FindObjectOfType<cStage>()!;
    }

    internal static List<cStructure> Targets(cStage stage)
    {
        var found = new List<cStructure>();
        foreach (cStructure s in stage.GameObject.GetComponentsInChildren<cStructure>(true))
        {
            if (s != stage.m_WatchTower) found.Add(s);
        }
        return found;
    }

    private static (Vector3 Centre, Vector3 Half, Quaternion Turn) Body(cStructure target)
    {
        BoxCollider box = target.Transform.Find("Intact")!.GameObject.GetComponent<BoxCollider>()!;
        Transform t = box.Transform;
        return (t.Position + Vector3.Transform(box.Center, t.Rotation), box.Size * 0.5f, t.Rotation);
    }

    /// <summary>The half extents, along the world axes, of a box turned about y.</summary>
    private static Vector3 FlatExtent(Vector3 half, Quaternion turn)
    {
        Vector3 ax = Vector3.Transform(new Vector3(half.X, 0f, 0f), turn), az = Vector3.Transform(new Vector3(0f, 0f, half.Z), turn);
        return new Vector3(MathF.Abs(ax.X) + MathF.Abs(az.X), half.Y, MathF.Abs(ax.Z) + MathF.Abs(az.Z));
    }

    [Theory]
    [MemberData(nameof(HelicopterStages))]
    public void A_helicopter_stage_has_standing_hostile_targets_that_never_hold_up_the_flight(string sceneName)
    {
        List<cStructure> targets = Targets(Load(sceneName));
        Assert.True(targets.Count >= 4, $"{sceneName} has {targets.Count} targets");
        foreach (cStructure target in targets)
        {
            Assert.True(target.GameObject.ActiveInHierarchy, $"{target.GameObject.Name} is not standing");
            Assert.False(target.m_FriendlyStructure);
            Assert.False(target.m_LevelFailOnDestroy);
            // A crew posted on it would be an extra of a wave, which the flight's end would wait for.
            Assert.False(target.m_SpawnEnemies);
            Assert.True(target.m_HP!.GetHP() > 0);
            Assert.NotEmpty(target.m_EnableOnDestroy);
        }
    }

    /// <summary>
    /// A target stands on the open ground beside the route: inside no prop, and out of every straight line an
    /// enemy walks from its spawn area to its target box, as enemies steer around nothing.
    /// </summary>
    [Theory]
    [MemberData(nameof(HelicopterStages))]
    public void Every_target_stands_clear_of_the_props_and_of_the_enemies_paths(string sceneName)
    {
        cStage stage = Load(sceneName);
        // Every visible part of the dressing counts, not only those that stop shots: a palm's crown or a rock
        // standing through a depot is as wrong as a house.
        PropShapes props = stage.Transform.Find("Scenery")!.GameObject.GetComponent<PropBulk>()!.Shapes;
        var problems = new List<string>();
        foreach (cStructure target in Targets(stage))
        {
            (Vector3 c, Vector3 half, Quaternion turn) = Body(target);
            Vector3 extent = FlatExtent(half, turn);
            for (int i = 0; i < props.Count; i++)
            {
                PropShape prop = props[i];
                Vector3 other = FlatExtent(prop.Half, prop.Rotation);
                Vector3 sc = stage.Transform.Position + prop.Center;
                if (MathF.Abs(sc.X - c.X) < extent.X + other.X && MathF.Abs(sc.Z - c.Z) < extent.Z + other.Z)
                {
                    problems.Add($"{target.GameObject.Name} at {c} meets a prop at {sc}");
                }
            }
            const float clearance = 2.1f;
            foreach (cStage.sSpawnPointGroup group in stage.m_SpawnPointGroups)
            {
                foreach (cEnemySpawnPoint point in group.EnemySpawnPoints)
                {
                    List<Vector2> sweep = ContentCheckTests.PathSweep(point);
                    if (ContentCheckTests.HullMeetsBox(sweep, new Vector2(c.X, c.Z), new Vector2(extent.X + clearance, extent.Z + clearance)))
                    {
                        problems.Add($"{target.GameObject.Name} at {c} stands in the way of {point.GameObject.Name}");
                    }
                }
            }
        }
        Assert.True(problems.Count == 0, sceneName + ": " + string.Join("; ", problems));
    }

    /// <summary>
    /// Somewhere on the flight the gunner can put the crosshair on each target, within the helicopter's aiming
    /// limits, near enough to hit and with nothing in the way of the shot.
    /// </summary>
    [Theory]
    [MemberData(nameof(HelicopterStages))]
    public void Every_target_comes_into_the_gunners_sight_on_the_flight(string sceneName)
    {
        cStage stage = Load(sceneName);
        var settings = new cSettings();
        const float margin = 5f, reach = 120f;
        float eyeX = LevelTemplates.GunnerEye.X, eyeY = LevelTemplates.HelicopterHeight + LevelTemplates.GunnerEye.Y;
        float endZ = stage.m_EndAttach.Position.Z - 20f;
        foreach (cStructure target in Targets(stage))
        {
            (Vector3 c, _, _) = Body(target);
            bool seen = false;
            for (float z = 0f; z <= endZ && !seen; z += 2f)
            {
                var eye = new Vector3(eyeX, eyeY, z);
                Vector3 to = c - eye;
                float distance = to.Length();
                float yaw = MathF.Atan2(to.X, to.Z) * Mathf.Rad2Deg;
                float pitch = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length()) * Mathf.Rad2Deg;
                if (distance > reach || yaw < settings.m_HelicopterAimingLimitsX.X + margin || yaw > settings.m_HelicopterAimingLimitsX.Y - margin) continue;
                if (pitch < settings.m_HelicopterAimingLimitsY.X + margin || pitch > settings.m_HelicopterAimingLimitsY.Y - margin) continue;
                seen = Physics.Raycast(new Ray(eye, to / distance), out RaycastHit hit, distance + 5f, PlayerRig.AimHitMask)
                    && hit.GameObject != null && hit.GameObject.Transform.IsChildOf(target.Transform);
            }
            Assert.True(seen, $"{sceneName}: {target.GameObject.Name} at {c} never comes into the gunner's sight");
        }
    }

    /// <summary>
    /// The real game on its first helicopter level: the player's bullets bring down two of the route's targets,
    /// the flight goes on to its end and is won as ever, and the results count the two.
    /// </summary>
    [Fact]
    public void Targets_shot_down_on_the_flight_count_on_the_results_and_the_level_is_still_won()
    {
        const int helicopterLevel = 7;
        string root = Path.Combine(Path.GetTempPath(), "holdout-targets-" + Guid.NewGuid().ToString("N"));
        try
        {
            using AutoplayRun run = RealGame.Launch(RealGame.SaveAt(root, helicopterLevel, 5, "targets"));
            RealGame.PlayToFirstPosition(run);
            Assert.Equal(eLevelType.HELICOPTER, Core.Level.m_LevelData.m_LevelType);
            List<cStructure> targets = Targets(Core.Level.m_CurrentStage);
            Assert.NotEmpty(targets);
            foreach (cStructure target in targets) Assert.DoesNotContain(target, Core.WaveManager.m_Structures);

            for (int i = 0; i < 2; i++)
            {
                cStructure target = targets[i];
                int frame = 0;
                Assert.True(run.RunUntil(() =>
                {
                    RealGame.KillEveryEnemy();
                    if (frame++ % 3 == 0) Shoot(target);
                    return target.m_HP!.GetHP() == 0;
                }, 15f), $"{target.GameObject.Name} at {target.Transform.Position} stood up to the shots");
                Assert.False(target.Transform.Find("Intact")!.GameObject.ActiveSelf);
                Assert.True(target.Transform.Find("Ruin")!.GameObject.ActiveSelf);
            }
            Assert.Equal(2, Core.Level.m_StructuresDestroyed);

            Assert.True(run.RunUntil(() =>
            {
                RealGame.KillEveryEnemy();
                return run.State != cGameManager.eState.GAMEPLAY;
            }, 90f), "the flight never ended");
            Assert.Equal(cGameManager.eState.LEVEL_COMPLETE, run.State);
            Assert.True(run.RunUntil(() => Core.ResultsScreen?.m_SuccessKillsText?.Text.StartsWith("TARGETS", StringComparison.Ordinal) == true, 10f), "no helicopter results");
            Assert.Equal("TARGETS DESTROYED: 2", Core.ResultsScreen!.m_SuccessKillsText!.Text);
        }
        finally
        {
            Core.ClearRegistry();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>The autoplay bot flies the first helicopter level as a player would: between the planes it shoots the route's buildings too.</summary>
    [Fact]
    public void The_bot_shoots_down_the_routes_targets_on_its_flight()
    {
        const int helicopterLevel = 7;
        string root = Path.Combine(Path.GetTempPath(), "holdout-bot-targets-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = new AutoplayRun(seed: 4, new FileStore(RealGame.SaveAt(root, helicopterLevel, 2, "bot")));
            Assert.True(run.PlayLevels(1, 200f), "the flight never ended");
            Assert.Equal(eLevelType.HELICOPTER, run.Bot!.m_Results[0].LevelType);
            Assert.True(run.Bot.m_Results[0].Won);
            Assert.InRange(Core.Level.m_StructuresDestroyed, 2, int.MaxValue);
        }
        finally
        {
            Core.ClearRegistry();
            if (Directory.Exists(root)) Directory.Delete(root, true);
        }
    }

    /// <summary>One of the player's bullets, from the gunner's eye at the middle of the target's body.</summary>
    private static void Shoot(cStructure target)
    {
        Vector3 eye = Core.Level.m_PlayerHelicopter!.m_CameraTargetAnchor.Position;
        Vector3 at = Body(target).Centre;
        GameObject bullet = Core.ObjectDataManager.m_Pool.Pop(eObjectType.PLAYER_BULLET)!;
        bullet.GetComponent<cBullet>()!.Spawn(eye, Quat.LookRotation(at - eye), Core.Player.m_BulletDamage, null, null, null);
    }
}
