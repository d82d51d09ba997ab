using System.Numerics;
using Holdout.Content.Demo;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Enemies;

/// <summary>
/// Every enemy kind in view from the player's firing position (<c>--scene Enemies</c>, or
/// <c>EnemiesSnow</c> on snow): the infantry kinds in a loose line at the distances they fight from, a tank
/// behind them, a plane on its swoop and a drone hovering, a paratrooper still under its chute. They run
/// their animations in place while a small director has them fire, flinch and blow up, so their shots,
/// muzzle flashes, hit bars and explosions can be judged in the real renderer.
/// </summary>
public static class EnemyShowcaseScene
{
    public const string Name = "Enemies";
    public const string SnowName = "EnemiesSnow";

    public static void Register(World world)
    {
        world.Scenes.Register(Name, scene => Build(snow: false));
        world.Scenes.Register(SnowName, scene => Build(snow: true));
    }

    private static void Build(bool snow)
    {
        Environment(snow);
        new GameObject("Settings").AddComponent<cSettings>();
        var objects = new GameObject("ObjectDataManager");
        objects.SetActive(false);
        cObjectDataManager manager = objects.AddComponent<cObjectDataManager>();
        for (int i = 0; i < (int)eObjectType.COUNT; i++)
        {
            var type = (eObjectType)i;
            manager.m_ObjectsList.Add(new cObjectDataManager.cObjectData { Type = type, Template = World.Current!.Templates.Get(PoolTemplates.NameOf(type)), PoolSize = 0 });
        }
        objects.SetActive(true);
        cTimeManager time = new GameObject("TimeManager").AddComponent<cTimeManager>();
        time.Enabled = true;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 3.2f, -1f);
        cameraObject.Transform.Rotation = Quat.Euler(7f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 62f;
        camera.FarClipPlane = 500f;

        var player = new GameObject("PlayerStandIn") { Layer = cLayers.PLAYER };
        player.Transform.Position = new Vector3(0f, 1f, 0f);

        var director = new GameObject("ShowcaseDirector").AddComponent<EnemyShowcaseDirector>();
        director.Player = player.Transform;
        Place(director, eEnemyType.BASIC, new Vector3(-2.6f, 0f, 9f), "Run");
        Place(director, eEnemyType.FAST, new Vector3(2.4f, 0f, 8f), "Run");
        Place(director, eEnemyType.BIG, new Vector3(-0.4f, 0f, 13f), "Attack");
        Place(director, eEnemyType.SHOOTER, new Vector3(4.2f, 0f, 14f), "StrafeLeft");
        Place(director, eEnemyType.ROCKET_LAUNCHER, new Vector3(-4.6f, 0f, 21f), "Idle");
        Place(director, eEnemyType.PARATROOPER, new Vector3(1.2f, 5.2f, 19f), "Idle");
        Place(director, eEnemyType.TANK, new Vector3(-2.8f, 0f, 27f), null, new Vector3(0f, 165f, 0f));
        Place(director, eEnemyType.SHOOTER_DRONE, new Vector3(3f, 5.6f, 14f), null);
        Place(director, eEnemyType.PLANE, new Vector3(-3.5f, 13f, 42f), null, new Vector3(14f, 160f, -20f));
        Place(director, eEnemyType.BASIC, new Vector3(6.5f, 0f, 24f), "Run");
        Place(director, eEnemyType.BASIC, new Vector3(-8f, 0f, 30f), "Run");
    }

    private static void Place(EnemyShowcaseDirector director, eEnemyType type, Vector3 position, string? state, Vector3? euler = null)
    {
        GameObject go = EnemyTemplates.Build(type, null);
        cEnemy enemy = go.GetComponent<cEnemy>()!;
        // Spawned for real, then held in place: a kinematic body and no heading, so only the attacks,
        // the hit feedback and the deaths play out.
        enemy.Spawn(new Vector3(position.X, 0f, position.Z), new Vector3(position.X, 0f, position.Z - 10f));
        if (enemy.m_Rigidbody != null) enemy.m_Rigidbody.IsKinematic = true;
        enemy.m_Direction = Vector3.Zero;
        enemy.m_SwoopingPlane = false;
        go.Transform.Position = position;
        go.Transform.Rotation = Quat.Euler(euler ?? new Vector3(0f, 180f, 0f));
        enemy.m_Rotation = go.Transform.Rotation;
        enemy.m_MeshHolderScale = Vector3.One;
        if (enemy.m_MeshHolder != null) enemy.m_MeshHolder.LocalScale = Vector3.One;
        if (state != null) enemy.m_Animator?.Play(state, Rng.Value);
        if (state == "StrafeLeft") enemy.m_Animator?.SetFloat(enemy.m_AnimID_RunType, -1f);
        director.Add(enemy, position, euler ?? new Vector3(0f, 180f, 0f), state);
    }

    private static void Environment(bool snow)
    {
        ShowcaseDaylight.Apply(snow);
        GameObject ground = ShowcaseDaylight.Ground(snow);
        Color bumpColor = snow ? new Color(0.84f, 0.87f, 0.92f) : new Color(0.74f, 0.57f, 0.38f);
        var rng = new RandomSource(11);
        Mesh bump = Primitives.Sphere(1f, 9, 5);
        var bumpMaterial = new Material(Shader.Lit, bumpColor);
        for (int i = 0; i < 24; i++)
        {
            float s = rng.Range(5f, 12f);
            var p = new Vector3(rng.Range(-90f, 90f), -s * 0.15f, rng.Range(50f, 150f));
            Model.Part(ground.Transform, "Dune", bump, bumpMaterial, p, new Vector3(0f, rng.Range(0f, 360f), 0f), new Vector3(s * 1.6f, s * 0.4f, s));
        }
    }
}
