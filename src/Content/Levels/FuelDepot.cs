/*
 * Puts a destructible fuel depot into a stage. Build hands a StructureShell two looks, standing
 * and ruined, each pairing a box with a callback that models it, so neither kit is filled until
 * its callback runs. It then hangs a blast point, hit points and smoke on the shell's root, and
 * Attach takes them together with the structure's settings. Both models use the same pad and tank
 * positions, so the wreck lines up with what stood there.
 */
using System.Numerics;
using Holdout.Content.Effects;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Levels;

/// <summary>
/// A fuel depot on a concrete pad: two upright tanks, a pump shed and a few drums. Shot down it goes up in a
/// blast and leaves burst, burning stumps.
/// </summary>
public static class FuelDepot
{
    public const int HitPoints = 40;
    public const float TankHeight = 3.6f;

    /// <summary>The standing depot's body, pad to tank tops, which takes the hits.</summary>
    public static readonly Vector3 BodySize = new(6.4f, TankHeight + 0.8f, 5.2f);
    /// <summary>
    /// Half of RuinSize's height, so the ruin's box spans 0 to 1.2 and rests on the ground.
    /// </summary>
    public static readonly Vector3 RuinCenter = new(0f, 0.6f, 0f);
    public static readonly Vector3 RuinSize = new(6.4f, 1.2f, 5.2f);

    /// <summary>Below this share of its hit points the depot smokes; the ruin goes on burning.</summary>
    private const float SmokeBelow = 0.5f;

    public static cStructure Build(Transform parent, Vector3 position, float yaw, ZoneLook z, Material material)
    {
        // The standing box is 3.6 + 0.8 = 4.4 high and centred at 2.2, so it runs from the ground
        // to the cone tips: 0.2 of pad, 3.6 of tank, 0.6 of cone.
        StructureShell shell = StructureShell.Build(parent, "FuelDepot", position, yaw, z, material,
            new StructureShell.Look("FuelDepotModel", () => DepotProps(z), new Vector3(0f, BodySize.Y * 0.5f, 0f), BodySize),
            new StructureShell.Look("FuelDepotRuin", () => RuinProps(z), RuinCenter, RuinSize));
        Transform root = shell.Root.Transform;

        // Midway between the tanks, which stand at x = ±1.6 and z = -0.8; move it along with them.
        var blast = new GameObject("BlastPoint", root);
        blast.Transform.LocalPosition = new Vector3(0f, TankHeight * 0.5f, -0.8f);

        cHP hp = shell.AddHitPoints(TankHeight + 3f);

        GameObject smoke = DeathEffects.Smoke(root, new Vector3(-1.6f, TankHeight, -0.8f), 2.2f);
        return shell.Attach(new cStructure
        {
            m_ExplodeOnDestroy = true,
            m_ExplodeFXOnly = false,
            m_ExplosionSize = 8f,
            m_ExplosionDamage = 100,
            m_ExplosionFXSize = 7f,
            m_ExplosionPosition = blast,
            m_SoundHitType = cStructure.eSoundHitType.HEAVY_METAL,
            m_StructureFX = new List<cStructure.sStructureFX> { new(smoke, new Vector2(0f, SmokeBelow)) },
        }, hp, HitPoints);
    }

    private static BakedProps DepotProps(ZoneLook z)
    {
        var k = new PropKit(41);
        k.Box(new Vector3(0f, 0.1f, 0f), new Vector3(6.4f, 0.2f, 5.2f), z.RockDark);
        for (int side = -1; side <= 1; side += 2)
        {
            var foot = new Vector3(side * 1.6f, 0.2f, -0.8f);
            k.Cylinder(foot, 1.3f, TankHeight, z.Metal);
            // The band's radius is 0.04 larger than the tank's, so it stands proud of the wall
            // instead of sharing its surface.
            k.Cylinder(foot + new Vector3(0f, TankHeight * 0.6f, 0f), 1.34f, 0.35f, z.Accent);
            k.Cone(foot + new Vector3(0f, TankHeight, 0f), 1.34f, 0.6f, z.Zone == Game.Enums.eZone.SNOW ? z.Snow : z.Metal);
        }
        // The tanks leave a 0.6 gap; at 1.2 long the pipe runs 0.3 into each, hiding its ends.
        k.Box(new Vector3(0f, 1.4f, -0.8f), new Vector3(1.2f, 0.25f, 0.25f), z.WoodDark);
        k.Box(new Vector3(1.7f, 0.95f, 1.6f), new Vector3(2.2f, 1.5f, 1.6f), z.Wall);
        k.Box(new Vector3(1.7f, 1.8f, 1.6f), new Vector3(2.5f, 0.2f, 1.9f), z.Zone == Game.Enums.eZone.SNOW ? z.Snow : z.Roof);
        Scenery.Barrel(k, z, new Vector3(-2.3f, 0.2f, 1.5f), z.Accent);
        Scenery.Barrel(k, z, new Vector3(-1.4f, 0.2f, 1.9f), z.Metal);
        Scenery.Barrel(k, z, new Vector3(-0.5f, 0.2f, 1.4f), z.Accent);
        return k.Finish("FuelDepotModel");
    }

    private static BakedProps RuinProps(ZoneLook z)
    {
        var r = new PropKit(42);
        r.Box(new Vector3(0f, 0.1f, 0f), new Vector3(6.4f, 0.2f, 5.2f), z.RockDark);
        Color scorched = new(0.14f, 0.13f, 0.12f);
        for (int side = -1; side <= 1; side += 2)
        {
            // Stump heights come from the kit's own generator, so adding or reordering draws
            // changes the ones after it.
            r.Cylinder(new Vector3(side * 1.6f, 0.2f, -0.8f), 1.3f, r.Random.Range(0.7f, 1.2f), scorched);
            r.Box(new Vector3(side * 1.4f, 0.5f, 0.6f), new Vector3(1.8f, 0.12f, 1.4f), r.Vary(z.Metal, 0.1f), r.Random.Range(0f, 180f), r.Random.Range(10f, 30f));
        }
        r.Box(new Vector3(1.7f, 0.4f, 1.6f), new Vector3(2.2f, 0.6f, 1.6f), r.Vary(z.Wall, 0.15f), 8f);
        // Lying on its side, the drum needs its axis at pad top plus radius, 0.2 + 0.42 = 0.62.
        r.Cylinder(new Vector3(-2f, 0.62f, 1.6f), 0.42f, 1.2f, z.Accent, 90f, 30f);
        return r.Finish("FuelDepotRuin");
    }
}
