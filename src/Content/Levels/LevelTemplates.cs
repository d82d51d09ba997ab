using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using Holdout.Game.Enums;

namespace Holdout.Content.Levels;

/// <summary>
/// The level templates of each zone (named with the zone, as the level list picks them by name) with their
/// two end pieces, and the helicopter that carries the player on helicopter levels.
/// </summary>
public static class LevelTemplates
{
    public static readonly string[] Names = { "Level_Sand_01", "Level_Snow_01" };

    /// <summary>
    /// The flight's height: a level can outlast its route, and the helicopter then flies on over the fort that caps
    /// it, whose battlements reach 11.2 m; at this height its skids pass more than two metres above them.
    /// </summary>
    public const float HelicopterHeight = 15f;

    /// <summary>
    /// Out to the right and half a metre ahead of the glass nose: every look within the aiming limits, even hard
    /// left across the cabin or down past the skids, goes forward of the fuselage, so it never fills the view.
    /// </summary>
    public static readonly Vector3 GunnerSeat = new(1.8f, -1.0f, 4.2f);

    /// <summary>The gunner's eye, where the aim pivots ride, relative to the helicopter.</summary>
    public static readonly Vector3 GunnerEye = GunnerSeat + new Vector3(0.4f, StageSceneBuilder.EyeHeight, 0f);

    public static void Register(TemplateCatalog templates, Material material)
    {
        foreach (eZone zone in new[] { eZone.SAND, eZone.SNOW })
        {
            ZoneLook z = ZoneLook.For(zone);
            string zoneName = zone == eZone.SAND ? "Sand" : "Snow";
            Template normalEnd = templates.Register("StageEnd_" + zoneName + "_Normal", parent => NormalEnd(parent, z, material));
            Template largeEnd = templates.Register("StageEnd_" + zoneName + "_Large", parent => LargeEnd(parent, z, material));
            string levelName = "Level_" + zoneName + "_01";
            templates.Register(levelName, parent =>
            {
                var root = new GameObject(levelName, parent);
                OuterGround(root.Transform, z, material);
                cPlayerHelicopter helicopter = Helicopter(root.Transform, material);
                root.AddComponent(new cLevel { m_StageEnd_Normal = normalEnd, m_StageEnd_Large = largeEnd, m_PlayerHelicopter = helicopter });
                return root;
            });
        }
    }

    /// <summary>
    /// How far the outer ground runs on behind the level's start, ahead of it (past the longest chain of stages)
    /// and to either side: past where the fog has swallowed it.
    /// </summary>
    public const float OuterGroundBehind = 600f;
    public const float OuterGroundAhead = 2400f;
    public const float OuterGroundHalfWidth = 400f;
    /// <summary>Below the stages' own ground, so the two never fight over the same depth where they overlap.</summary>
    public const float OuterGroundDepth = 0.1f;

    /// <summary>
    /// Ground under and around the whole level. The first stage starts a few metres behind the firing position and
    /// the title shot looks back past the soldier, and the helicopter's title shot, high up, looks out over the
    /// cliffs: without it, those shots and the swing to the shooting view looked over the edge of the world.
    /// </summary>
    private static void OuterGround(Transform parent, ZoneLook z, Material material)
    {
        float length = OuterGroundBehind + OuterGroundAhead;
        var ground = new GameObject("OuterGround", parent) { Layer = cLayers.GROUND };
        ground.Transform.LocalPosition = new Vector3(0f, -OuterGroundDepth, (OuterGroundAhead - OuterGroundBehind) * 0.5f);
        Mesh mesh = BakedMeshes.GetOrBake(z, "OuterGround", () =>
        {
            var b = new MeshBuilder(2);
            b.Color = z.Ground;
            float hx = OuterGroundHalfWidth, hz = length * 0.5f;
            b.AddQuad(new Vector3(-hx, 0f, -hz), new Vector3(-hx, 0f, hz), new Vector3(hx, 0f, hz), new Vector3(hx, 0f, -hz));
            Mesh built = b.ToMesh("OuterGround");
            b.Release();
            return built;
        });
        ground.AddComponent(new MeshRenderer(mesh, material));
        ground.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.5f, 0f), Size = new Vector3(OuterGroundHalfWidth * 2f, 1f, length) });
    }

    private static cStageEnd End(Transform? parent, string name)
    {
        var root = new GameObject(name, parent);
        cStageEnd end = root.AddComponent<cStageEnd>();
        end.m_AttachPoint = new GameObject("AttachPoint", root.Transform).Transform;
        return end;
    }

    /// <summary>A closed gate between two bunkers: the road ends here.</summary>
    private static GameObject NormalEnd(Transform? parent, ZoneLook z, Material material)
    {
        cStageEnd end = End(parent, "StageEnd_Normal");
        BakedProps model = BakedMeshes.GetOrBake(z, "NormalEnd", () =>
        {
            var k = new PropKit(51);
            k.Box(new Vector3(0f, 2f, 6f), new Vector3(8f, 4f, 0.6f), z.WoodDark);
            k.Box(new Vector3(0f, 4.3f, 6f), new Vector3(9f, 0.5f, 0.8f), z.Wood);
            for (int side = -1; side <= 1; side += 2)
            {
                k.Box(new Vector3(side * 8f, 2.2f, 6f), new Vector3(8f, 4.4f, 6f), z.Wall);
                k.Box(new Vector3(side * 8f, 4.6f, 6f), new Vector3(8.6f, 0.5f, 6.6f), z.Zone == eZone.SNOW ? z.Snow : z.Roof);
                k.Box(new Vector3(side * 8f, 2.8f, 2.95f), new Vector3(4f, 0.6f, 0.1f), z.WoodDark);
                k.Box(new Vector3(side * 16f, 3f, 7f), new Vector3(10f, 6f, 8f), z.Rock);
            }
            k.Box(new Vector3(0f, 5f, 6.3f), new Vector3(2f, 1.2f, 0.1f), z.Accent);
            return k.Finish("Model");
        });
        model.Place(end.Transform, "Model", material).GameObject.AddComponent(new PropBulk(model.Shapes));
        return end.GameObject;
    }

    /// <summary>A fort wall with two towers, seen from far on sniper and helicopter levels.</summary>
    private static GameObject LargeEnd(Transform? parent, ZoneLook z, Material material)
    {
        cStageEnd end = End(parent, "StageEnd_Large");
        BakedProps model = BakedMeshes.GetOrBake(z, "LargeEnd", () =>
        {
            var k = new PropKit(52);
            k.Box(new Vector3(0f, 5f, 14f), new Vector3(60f, 10f, 3f), z.Wall);
            for (int i = -3; i <= 3; i++) k.Box(new Vector3(i * 8f, 10.6f, 14f), new Vector3(3f, 1.2f, 3.2f), z.Wall);
            for (int side = -1; side <= 1; side += 2)
            {
                k.Cylinder(new Vector3(side * 22f, 0f, 14f), 4f, 15f, z.Wall);
                k.Cone(new Vector3(side * 22f, 15f, 14f), 5f, 5f, z.Zone == eZone.SNOW ? z.Snow : z.Roof);
                k.Box(new Vector3(side * 22f, 16f, 14f), new Vector3(0.2f, 8f, 0.2f), z.WoodDark);
            }
            k.Box(new Vector3(0f, 3.5f, 12.4f), new Vector3(9f, 7f, 0.3f), z.WoodDark);
            k.Box(new Vector3(0f, 8.4f, 12.4f), new Vector3(4f, 2f, 0.2f), z.Accent);
            return k.Finish("Model");
        });
        model.Place(end.Transform, "Model", material).GameObject.AddComponent(new PropBulk(model.Shapes));
        return end.GameObject;
    }

    private static readonly Color HeliBody = new(0.30f, 0.36f, 0.26f);
    private static readonly Color HeliDark = new(0.16f, 0.18f, 0.16f);
    private static readonly Color HeliGlass = new(0.45f, 0.65f, 0.75f);

    /// <summary>A transport helicopter flying along +z; the player sits in the open right-hand door.</summary>
    private static cPlayerHelicopter Helicopter(Transform parent, Material material)
    {
        var root = new GameObject("PlayerHelicopter", parent);
        root.Transform.LocalPosition = new Vector3(0f, HelicopterHeight, 0f);
        PropKit.Place(root.Transform, "Body", material, BakedMeshes.GetOrBake(typeof(cPlayerHelicopter), "HelicopterBody", () =>
        {
            var k = new PropKit(61);
            k.Box(new Vector3(0f, 0f, 0f), new Vector3(2.6f, 2.2f, 5f), HeliBody);
            k.Box(new Vector3(0f, -0.2f, 3f), new Vector3(2.2f, 1.6f, 1.4f), HeliGlass, 0f, 15f);
            k.Box(new Vector3(0f, 0.4f, -5.5f), new Vector3(0.6f, 0.7f, 6f), HeliBody);
            k.Box(new Vector3(0f, 1.3f, -8.3f), new Vector3(0.15f, 2f, 1.2f), HeliBody);
            k.Box(new Vector3(0f, 1.35f, 0f), new Vector3(1.2f, 0.5f, 2f), HeliDark);
            for (int side = -1; side <= 1; side += 2) k.Box(new Vector3(side * 1.1f, -1.45f, 0f), new Vector3(0.12f, 0.12f, 4.5f), HeliDark);
            k.Box(new Vector3(1.31f, 0f, 0.3f), new Vector3(0.02f, 1.6f, 1.8f), HeliDark);
            return k.ToMesh("Body");
        }));

        var rotor = new GameObject("Rotor", root.Transform);
        rotor.Transform.LocalPosition = new Vector3(0f, 1.7f, 0f);
        PropKit.Place(rotor.Transform, "Blades", material, BakedMeshes.GetOrBake(typeof(cPlayerHelicopter), "HelicopterBlades", () =>
        {
            var r = new PropKit(62);
            r.Box(Vector3.Zero, new Vector3(0.35f, 0.06f, 12f), HeliDark);
            r.Box(Vector3.Zero, new Vector3(12f, 0.06f, 0.35f), HeliDark);
            return r.ToMesh("Blades");
        }));
        rotor.AddComponent(new Spinner { DegreesPerSecond = new Vector3(0f, 900f, 0f) });

        // The airframe, nose to tail and skids to mast, is on the player's layer: enemies aim at the gunner, and
        // their shots fall behind an aircraft on the move, so fire that strikes it must hurt him too.
        var hull = new GameObject("Hull", root.Transform) { Layer = cLayers.PLAYER };
        hull.AddComponent(new Rigidbody { IsKinematic = true, UseGravity = false });
        hull.AddComponent(new BoxCollider { Center = new Vector3(0f, -0.2f, -1.8f), Size = new Vector3(2.8f, 3.4f, 13.4f) });

        var seat = new GameObject("PlayerAnchor", root.Transform);
        seat.Transform.LocalPosition = GunnerSeat;
        seat.Transform.LocalRotation = Quaternion.Identity;
        var eye = new GameObject("CameraTargetAnchor", root.Transform);
        eye.Transform.LocalPosition = GunnerEye;
        return root.AddComponent(new cPlayerHelicopter { m_PlayerAnchor = seat.Transform, m_CameraTargetAnchor = eye.Transform });
    }
}
