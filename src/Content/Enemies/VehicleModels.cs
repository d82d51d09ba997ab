/*
 * Builds three enemy vehicles out of merged primitive meshes and hands back references to the
 * pieces that other code moves, hides or fires from. Each builder hangs its parts under the mesh
 * holder it is given, routes meshes through Add so their renderers are collected, and fills a
 * fresh VehicleParts. Spinning runs after a builder: it reads the Spinners list and turns each
 * entry into a curve bound by the name path that PathFrom works out. The hierarchy and its names
 * must therefore be final before Spinning is called.
 */
using System.Numerics;
using Holdout.Engine;
using static Holdout.Content.Enemies.EnemyKit;

namespace Holdout.Content.Enemies;

/// <summary>The parts of a built vehicle that the template wires into its components.</summary>
public sealed class VehicleParts
{
    /// <summary>
    /// Filled by Add in build order, debris parts included. Bare pivots hold no mesh and do not
    /// appear here.
    /// </summary>
    public readonly List<MeshRenderer> Renderers = new();
    /// <summary>Parts that come loose and fly apart when the vehicle is destroyed.</summary>
    public readonly List<Transform> Debris = new();
    /// <summary>
    /// Each builder must set this before returning, as the null! only quiets the compiler. On the
    /// tank it is a separate child; on the plane and drone it is the mesh holder, so turning it
    /// turns the whole model.
    /// </summary>
    public Transform Turret = null!;
    /// <summary>
    /// A meshless pivot placed just beyond the weapon. On the tank it hangs under the turret and so
    /// follows its aim.
    /// </summary>
    public Transform Muzzle = null!;
    /// <summary>Rotors and propellers, spun by the vehicle's animator.</summary>
    public readonly List<Transform> Spinners = new();
}

/// <summary>
/// Low-poly tank, plane and drone, each facing +z: hull and tracks with a turning turret, a propeller
/// fighter-bomber with roundels, and a four-rotor drone with a glowing eye.
/// </summary>
public static class VehicleModels
{
    public static VehicleParts Tank(Transform meshHolder)
    {
        var parts = new VehicleParts();
        Add(parts, meshHolder, "Hull", Vector3.Zero, Merge("TankHull",
            Box(new Vector3(0f, 0.75f, 0f), new Vector3(2.5f, 0.7f, 4.2f), TankGreen),
            Box(new Vector3(0f, 0.72f, 2.25f), new Vector3(2.3f, 0.5f, 0.5f), TankDark, new Vector3(-30f, 0f, 0f)),
            Box(new Vector3(0f, 1.13f, -1.6f), new Vector3(2.1f, 0.12f, 0.8f), TankDark),
            Box(new Vector3(0.8f, 1.2f, -1.9f), new Vector3(0.3f, 0.3f, 0.3f), Boots)));

        // The side is -1 for left and 1 for right. It mirrors every x offset, so the wheels sit on
        // the outer face: 1.45 + 0.34 = 1.79 from the centre line on either side.
        foreach (float side in new[] { -1f, 1f })
        {
            MeshRenderer track = Add(parts, meshHolder, side < 0f ? "TrackL" : "TrackR", new Vector3(1.45f * side, 0.5f, 0f), Merge("Track",
                Box(Vector3.Zero, new Vector3(0.62f, 0.9f, 4.5f), Tracks),
                Box(new Vector3(0.02f * side, 0.05f, 0f), new Vector3(0.64f, 0.3f, 4.1f), TankDark),
                Cylinder(new Vector3(0.34f * side, -0.05f, 1.6f), new Vector3(0.55f, 0.06f, 0.55f), Steel, new Vector3(0f, 0f, 90f)),
                Cylinder(new Vector3(0.34f * side, -0.05f, 0f), new Vector3(0.55f, 0.06f, 0.55f), Steel, new Vector3(0f, 0f, 90f)),
                Cylinder(new Vector3(0.34f * side, -0.05f, -1.6f), new Vector3(0.55f, 0.06f, 0.55f), Steel, new Vector3(0f, 0f, 90f))));
            parts.Debris.Add(track.Transform);
        }

        // The meshes are modelled around the turret's own origin, so it turns on the spot. The
        // hull top is at 0.75 + 0.35 = 1.1 and the turret's underside at 1.4 - 0.325 = 1.075, a
        // slight overlap that leaves no gap between them.
        MeshRenderer turret = Add(parts, meshHolder, "Turret", new Vector3(0f, 1.4f, -0.2f), Merge("TankTurret",
            Box(new Vector3(0f, 0f, 0f), new Vector3(1.7f, 0.65f, 2f), TankGreen),
            Box(new Vector3(0f, 0.36f, -0.3f), new Vector3(0.6f, 0.12f, 0.6f), TankDark),
            Cylinder(new Vector3(-0.5f, 0.45f, -0.5f), new Vector3(0.08f, 0.9f, 0.08f), Boots),
            Box(new Vector3(0.9f, 0f, -0.2f), new Vector3(0.2f, 0.45f, 1.2f), TankDark),
            Box(new Vector3(-0.9f, 0f, -0.2f), new Vector3(0.2f, 0.45f, 1.2f), TankDark),
            Box(new Vector3(0f, 0.34f, 0.5f), new Vector3(1.2f, 0.06f, 0.5f), Roundel)));
        parts.Turret = turret.Transform;
        // The barrel and muzzle are children of the turret, so they go with it and need no debris
        // entry of their own.
        parts.Debris.Add(parts.Turret);
        Add(parts, parts.Turret, "Barrel", new Vector3(0f, 0.05f, 1f), Merge("TankBarrel",
            Cylinder(new Vector3(0f, 0f, 1.2f), new Vector3(0.22f, 2.4f, 0.22f), TankDark, new Vector3(90f, 0f, 0f)),
            Cylinder(new Vector3(0f, 0f, 2.35f), new Vector3(0.32f, 0.35f, 0.32f), Boots, new Vector3(90f, 0f, 0f)),
            Box(new Vector3(0f, 0f, 0.05f), new Vector3(0.55f, 0.45f, 0.3f), TankGreen)));
        // In turret space the muzzle brake is centred at 1 + 2.35 = 3.35, so 3.6 lies just ahead
        // of it. The height of 0.05 matches the barrel's.
        parts.Muzzle = Pivot(parts.Turret, "Muzzle", new Vector3(0f, 0.05f, 3.6f));
        return parts;
    }

    public static VehicleParts Plane(Transform meshHolder)
    {
        var parts = new VehicleParts();
        // Turning a cylinder 90 degrees about x lays it along the flight axis; the two cones use
        // opposite signs to point fore and aft. The wing tips are 0.18 thick against the wing's
        // 0.16, so their colour stands proud of the surface instead of sharing a face with it.
        Add(parts, meshHolder, "Fuselage", Vector3.Zero, Merge("PlaneBody",
            Cylinder(new Vector3(0f, 0f, 0.4f), new Vector3(1.1f, 5.2f, 1.1f), PlaneGrey, new Vector3(90f, 0f, 0f)),
            ConeAt(new Vector3(0f, 0.05f, -3.1f), new Vector3(0.9f, 1.9f, 0.7f), PlaneGrey, new Vector3(-90f, 0f, 0f)),
            ConeAt(new Vector3(0f, 0f, 3.2f), new Vector3(1.1f, 0.6f, 1.1f), PlaneDark, new Vector3(90f, 0f, 0f)),
            Sphere(new Vector3(0f, 0.5f, 1f), new Vector3(0.6f, 0.45f, 1.3f), Visor),
            // Wings with red roundels on top, tail planes and fin.
            Box(new Vector3(0f, -0.15f, 0.7f), new Vector3(9f, 0.16f, 1.6f), PlaneGrey),
            Box(new Vector3(-4.45f, -0.15f, 0.7f), new Vector3(0.2f, 0.18f, 1.6f), Roundel),
            Box(new Vector3(4.45f, -0.15f, 0.7f), new Vector3(0.2f, 0.18f, 1.6f), Roundel),
            Cylinder(new Vector3(-3f, -0.05f, 0.7f), new Vector3(0.9f, 0.04f, 0.9f), Roundel),
            Cylinder(new Vector3(3f, -0.05f, 0.7f), new Vector3(0.9f, 0.04f, 0.9f), Roundel),
            Box(new Vector3(0f, 0.05f, -3.4f), new Vector3(3.2f, 0.12f, 0.9f), PlaneDark),
            Box(new Vector3(0f, 0.7f, -3.5f), new Vector3(0.14f, 1.3f, 1f), PlaneDark),
            Box(new Vector3(0f, 1.2f, -3.6f), new Vector3(0.16f, 0.3f, 0.7f), Roundel),
            // Bombs slung under the wings.
            Cylinder(new Vector3(-1.6f, -0.5f, 0.8f), new Vector3(0.3f, 1.1f, 0.3f), Boots, new Vector3(90f, 0f, 0f)),
            Cylinder(new Vector3(1.6f, -0.5f, 0.8f), new Vector3(0.3f, 1.1f, 0.3f), Boots, new Vector3(90f, 0f, 0f))));
        // The blades hang on a pivot of their own so that they can spin while the fuselage stays
        // still. Both blades are centred on it, which keeps the hub in place.
        Transform propeller = Pivot(meshHolder, "Propeller", new Vector3(0f, 0f, 3.55f));
        Add(parts, propeller, "Blades", Vector3.Zero, Merge("Propeller",
            Box(Vector3.Zero, new Vector3(0.18f, 2.6f, 0.06f), Boots),
            Box(Vector3.Zero, new Vector3(2.6f, 0.18f, 0.06f), Boots)));
        parts.Spinners.Add(propeller);
        parts.Turret = meshHolder;
        parts.Muzzle = Pivot(meshHolder, "BombBay", new Vector3(0f, -0.8f, 0.5f));
        return parts;
    }

    public static VehicleParts Drone(Transform meshHolder)
    {
        var parts = new VehicleParts();
        Add(parts, meshHolder, "Frame", Vector3.Zero, Merge("DroneBody",
            Box(new Vector3(0f, 0f, 0f), new Vector3(0.9f, 0.36f, 1.1f), DroneBody),
            Box(new Vector3(0f, 0.22f, -0.1f), new Vector3(0.6f, 0.12f, 0.7f), DroneAccent),
            Box(new Vector3(0f, 0f, 0f), new Vector3(2.6f, 0.1f, 0.16f), DroneBody, new Vector3(0f, 45f, 0f)),
            Box(new Vector3(0f, 0f, 0f), new Vector3(2.6f, 0.1f, 0.16f), DroneBody, new Vector3(0f, -45f, 0f)),
            // A sensor hump above and a ball turret on landing skids below give the frame some height, so it
            // reads as a gunship and not as a flat cross in the sky.
            Sphere(new Vector3(0f, 0.3f, -0.05f), new Vector3(0.56f, 0.36f, 0.62f), DroneAccent),
            Sphere(new Vector3(0f, -0.42f, 0.15f), new Vector3(0.42f, 0.4f, 0.42f), GunMetal),
            Box(new Vector3(0f, -0.44f, 0.5f), new Vector3(0.1f, 0.1f, 0.5f), GunMetal),
            Box(new Vector3(0.38f, -0.5f, 0f), new Vector3(0.07f, 0.58f, 0.07f), GunMetal),
            Box(new Vector3(-0.38f, -0.5f, 0f), new Vector3(0.07f, 0.58f, 0.07f), GunMetal),
            Box(new Vector3(0.38f, -0.8f, 0f), new Vector3(0.08f, 0.07f, 1.1f), DroneBody),
            Box(new Vector3(-0.38f, -0.8f, 0f), new Vector3(0.08f, 0.07f, 1.1f), DroneBody)));
        // The eye is a separate part because the glow material covers a whole renderer. At z 0.56
        // it pokes out of the frame's front face, which is at 0.55.
        Add(parts, meshHolder, "Eye", new Vector3(0f, 0.02f, 0.56f), Merge("DroneEye", Sphere(Vector3.Zero, new Vector3(0.26f, 0.2f, 0.12f), Danger)), Glow);
        for (int i = 0; i < 4; i++)
        {
            // The lowest bit of i picks the x side and the next one the z side: 0 is (-, -), 1 is
            // (+, -), 2 is (-, +) and 3 is (+, +). The arms reach 1.3 from the centre at 45
            // degrees, so their tips are at about 0.92 on both axes.
            float x = (i % 2 == 0 ? -1f : 1f) * 0.92f;
            float z = (i < 2 ? -1f : 1f) * 0.92f;
            Add(parts, meshHolder, "Motor" + i, new Vector3(x, 0.08f, z), Merge("Motor",
                Cylinder(Vector3.Zero, new Vector3(0.2f, 0.2f, 0.2f), DroneAccent),
                Cylinder(new Vector3(0f, 0.07f, 0f), new Vector3(0.86f, 0.02f, 0.86f), new Color(0.15f, 0.15f, 0.17f))));
            // The index keeps the rotor names distinct; siblings with one name would get the same
            // path in Spinning.
            Transform rotor = Pivot(meshHolder, "Rotor" + i, new Vector3(x, 0.2f, z));
            Add(parts, rotor, "Blade" + i, Vector3.Zero, Merge("Blade", Box(Vector3.Zero, new Vector3(0.9f, 0.03f, 0.1f), Steel)));
            parts.Spinners.Add(rotor);
        }
        parts.Turret = meshHolder;
        // Level with the gun under the belly, whose front end is at 0.5 + 0.25 = 0.75.
        parts.Muzzle = Pivot(meshHolder, "Muzzle", new Vector3(0f, -0.44f, 0.78f));
        return parts;
    }

    /// <summary>A looping clip that spins the vehicle's rotors: drones turn about y, the propeller about z.</summary>
    public static AnimatorController Spinning(string name, VehicleParts parts, Transform animatorRoot, AnimatedProperty axis, float turnsPerSecond)
    {
        var clip = new AnimationClip(name + "Spin", loop: true);
        // Seconds for one turn: 4 turns per second gives 0.25. The speed must be above zero.
        float period = 1f / turnsPerSecond;
        foreach (Transform spinner in parts.Spinners)
        {
            string path = PathFrom(animatorRoot, spinner);
            // The linear ramp keeps the speed even, and 360 is the same pose as 0, so the loop has
            // no visible jump. All spinners share one axis and phase.
            clip.AddCurve(path, axis, Curve.Linear(0f, 0f, period, 360f));
        }
        var controller = new AnimatorController(name);
        // No transition is added here, so setting these parameters leaves the one state, Spin,
        // playing.
        controller.AddParameter("Dead", AnimatorParameterType.Bool);
        controller.AddParameter("DeathType", AnimatorParameterType.Float);
        controller.AddParameter("Idle", AnimatorParameterType.Bool);
        controller.AddParameter("RunType", AnimatorParameterType.Float);
        controller.AddParameter("TakeDamage", AnimatorParameterType.Trigger);
        controller.AddParameter("Attack", AnimatorParameterType.Trigger);
        controller.AddParameter("Fall", AnimatorParameterType.Trigger);
        controller.DefaultState = controller.AddState("Spin", clip);
        return controller;
    }

    /// <summary>
    /// Names from just below the root down to the target, joined with slashes: a rotor under a
    /// child "Mesh" of the root gives "Mesh/Rotor2". The root's own name is left out, and a target
    /// equal to the root gives an empty path. If the root is not an ancestor, the walk runs to the
    /// top of the hierarchy and includes every name.
    /// </summary>
    public static string PathFrom(Transform root, Transform target)
    {
        var names = new List<string>();
        for (Transform? t = target; t != null && t != root; t = t.Parent) names.Add(t.GameObject.Name);
        names.Reverse();
        return string.Join("/", names);
    }

    /// <summary>
    /// Vehicle meshes should be added through here; a direct call to Part would leave the renderer
    /// out of the Renderers list.
    /// </summary>
    private static MeshRenderer Add(VehicleParts parts, Transform parent, string name, Vector3 position, Mesh mesh, Material? material = null)
    {
        MeshRenderer renderer = Part(parent, name, position, mesh, material);
        parts.Renderers.Add(renderer);
        return renderer;
    }
}
