using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Levels;

/// <summary>
/// Sets of barricades laid across the approach: enemies that run into one stop and hit it until it breaks,
/// which buys the player a moment. Registered as templates "Obstacles_Sand_A" and so on.
/// </summary>
public static class ObstacleSets
{
    public static readonly string[] Sand = { "Obstacles_Sand_A", "Obstacles_Sand_B" };
    public static readonly string[] Snow = { "Obstacles_Snow_A", "Obstacles_Snow_B" };

    public static string[] For(eZone zone) => zone == eZone.SNOW ? Snow : Sand;

    public static void Register(TemplateCatalog templates, Material material)
    {
        // No barricade stands across the middle of the road: the soldier walks up it to his next firing position
        // once the stage is won, and whatever still stands there he would walk straight through.
        templates.Register(Sand[0], parent => Build(parent, Sand[0], ZoneLook.Sand, material, new[] { -7f, -2.3f, 2.3f, 7f }, 0f, false));
        templates.Register(Sand[1], parent => Build(parent, Sand[1], ZoneLook.Sand, material, new[] { -10f, -3.5f, 3.5f, 10f }, 4f, true));
        templates.Register(Snow[0], parent => Build(parent, Snow[0], ZoneLook.SnowNight, material, new[] { -8f, -2.7f, 2.7f, 8f }, 0f, true));
        templates.Register(Snow[1], parent => Build(parent, Snow[1], ZoneLook.SnowNight, material, new[] { -6f, 6f }, 3f, false));
    }

    /// <summary>Barricades at the given lanes; every other one stands a little further out.</summary>
    private static GameObject Build(Transform? parent, string name, ZoneLook z, Material material, float[] lanes, float stagger, bool wire)
    {
        var root = new GameObject(name, parent);
        for (int i = 0; i < lanes.Length; i++)
        {
            var at = new Vector3(lanes[i], 0f, (i % 2) * stagger);
            Barricade(root.Transform, "Barricade" + i, at, z, material, wire && i % 2 == 1, i);
        }
        return root;
    }

    private static void Barricade(Transform parent, string name, Vector3 at, ZoneLook z, Material material, bool wire, int seed)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = at;
        var k = new PropKit(100 + seed);
        if (wire)
        {
            // Coils of wire between two hedgehogs: low, wide and readable from afar.
            Scenery.Hedgehog(k, z.Metal, new Vector3(-2f, 0f, 0f), 0f);
            Scenery.Hedgehog(k, z.Metal, new Vector3(2f, 0f, 0f), 30f);
            for (int c = 0; c < 7; c++) k.Cylinder(new Vector3(-1.5f + c * 0.5f, 0.45f, 0f), 0.45f, 0.06f, z.Metal, 0f, 0f, 90f);
        }
        else
        {
            Scenery.Sandbags(k, z, Vector3.Zero, 3.6f);
            k.Box(new Vector3(-1.4f, 0.5f, 0.1f), new Vector3(0.12f, 1.0f, 0.12f), z.WoodDark);
            k.Box(new Vector3(1.4f, 0.5f, 0.1f), new Vector3(0.12f, 1.0f, 0.12f), z.WoodDark);
        }
        BakedProps model = k.Finish("Model");
        model.Place(go.Transform, "Model", material).GameObject.AddComponent(new PropBulk(model.Shapes));
        go.Layer = StageSceneBuilder.ObstacleLayer;
        // Waist high: it stops the enemies' legs, while the player's shots at their chests pass over it.
        go.AddComponent(new BoxCollider { Center = new Vector3(0f, 0.45f, 0f), Size = wire ? new Vector3(4.6f, 0.9f, 1.2f) : new Vector3(3.8f, 0.9f, 1f) });

        var hpObject = new GameObject("HP", go.Transform);
        hpObject.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
        hpObject.Transform.LocalScale = new Vector3(1.6f, 0.2f, 1f);
        cHP hp = hpObject.AddComponent<cHP>();
        cObstacle obstacle = go.AddComponent(new cObstacle { m_StartHP = wire ? 14 : 10, m_HP = hp });
        hp.m_Obstacle = obstacle;
    }
}
