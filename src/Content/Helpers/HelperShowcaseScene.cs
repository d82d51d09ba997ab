using System.Numerics;
using Holdout.Content.Demo;
using Holdout.Content.Enemies;
using Holdout.Content.Pools;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Helpers;

/// <summary>
/// The three helpers and two fire-rate pickups seen from the player's firing position (<c>--scene Helpers</c>):
/// the helpers walk onto posts ahead of the camera and take on a few enemies held in place down the road (a
/// tank for the rocket gunner), while the pickups hop out, spin and show their bonus. There is no player here.
/// </summary>
public static class HelperShowcaseScene
{
    public const string Name = "Helpers";

    public static void Register(World world) => world.Scenes.Register(Name, scene => Build());

    private static void Build()
    {
        Environment();
        new GameObject("Settings").AddComponent<cSettings>();
        var objects = new GameObject("ObjectDataManager");
        objects.SetActive(false);
        cObjectDataManager pool = objects.AddComponent<cObjectDataManager>();
        for (int i = 0; i < (int)eObjectType.COUNT; i++)
        {
            var type = (eObjectType)i;
            pool.m_ObjectsList.Add(new cObjectDataManager.cObjectData { Type = type, Template = World.Current!.Templates.Get(PoolTemplates.NameOf(type)), PoolSize = 0 });
        }
        objects.SetActive(true);
        new GameObject("TimeManager").AddComponent<cTimeManager>().Enabled = true;

        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.Transform.Position = new Vector3(0f, 1.7f, 0f);
        cameraObject.Transform.Rotation = Quat.Euler(6f, 0f, 0f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClipPlane = 500f;

        var holder = new GameObject("Helpers");
        cHelpersManager manager = holder.AddComponent<cHelpersManager>();
        Show(HelperTemplates.Build(eIncrementalUpgrade.HELPER_RIFLE, holder.Transform, new Vector3(-2.2f, 0f, 7.5f), Intro(holder, -4.7f, 2f), manager));
        Show(HelperTemplates.Build(eIncrementalUpgrade.HELPER_ANTI_AIR, holder.Transform, new Vector3(2.4f, 0f, 8.5f), Intro(holder, 4.9f, 3f), manager));
        Show(HelperTemplates.Build(eIncrementalUpgrade.HELPER_EXPLOSIVE, holder.Transform, new Vector3(-3.4f, 0f, 12f), Intro(holder, -5.9f, 6.5f), manager));

        Target(manager, eEnemyType.BASIC, new Vector3(-3f, 0f, 38f));
        Target(manager, eEnemyType.BIG, new Vector3(2f, 0f, 44f));
        Target(manager, eEnemyType.TANK, new Vector3(5f, 0f, 60f));

        Pickup(pool, new Vector3(0.8f, 0f, 6f));
        Pickup(pool, new Vector3(-1.2f, 0f, 10f));
    }

    private static Transform Intro(GameObject holder, float x, float z)
    {
        var intro = new GameObject("Intro", holder.Transform);
        intro.Transform.LocalPosition = new Vector3(x, 0f, z);
        return intro.Transform;
    }

    private static void Show(cHelper helper) => helper.GameObject.SetActive(true);

    /// <summary>A real enemy, spawned and then held where it stands with plenty of hit points.</summary>
    private static void Target(cHelpersManager manager, eEnemyType type, Vector3 position)
    {
        GameObject go = EnemyTemplates.Build(type, null);
        cEnemy enemy = go.GetComponent<cEnemy>()!;
        enemy.Spawn(position, position);
        if (enemy.m_Rigidbody != null) enemy.m_Rigidbody.IsKinematic = true;
        enemy.m_Direction = Vector3.Zero;
        enemy.m_HP?.Spawn(1000);
        go.Transform.Position = position;
        go.Transform.Rotation = Quat.Euler(0f, 180f, 0f);
        enemy.m_Rotation = go.Transform.Rotation;
        manager.RegisterEnemy(enemy);
    }

    private static void Pickup(cObjectDataManager pool, Vector3 position) =>
        pool.m_Pool.Pop(eObjectType.PICKUP_FIRERATE)?.GetComponent<cPickup>()?.Spawn(position);

    private static void Environment()
    {
        ShowcaseDaylight.Apply();
        ShowcaseDaylight.Ground();
    }
}
