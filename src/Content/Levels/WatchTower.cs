using System.Numerics;
using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Levels;

/// <summary>
/// The watch tower a watch-tower attack switches on: a timber tower on four legs with a roofed platform,
/// a rocket launcher posted on top, and a heap of beams that replaces it when it falls.
/// </summary>
public static class WatchTower
{
    public const int HitPoints = 60;
    public const float PlatformHeight = 7f;

    /// <summary>The top of the deck, where the posted rocket launcher stands.</summary>
    public const float DeckHeight = PlatformHeight + 0.15f;

    /// <summary>
    /// The standing tower's body: it reaches up to the deck and no higher, so the rocket launcher posted there
    /// stands on it, where a body round the whole tower would shove it off the post to hang on the tower's side.
    /// </summary>
    public static readonly Vector3 BodySize = new(4.4f, DeckHeight, 4.4f);

    /// <summary>The heap of beams left by a fallen tower: the roof and the rock at its core, knee high.</summary>
    public static readonly Vector3 RuinCenter = new(0.3f, 0.5f, 0.3f);
    public static readonly Vector3 RuinSize = new(5.4f, 1f, 5.4f);

    /// <summary>
    /// A tower built for a watch-tower attack is crewed: it keeps a rocket launcher on its deck. One standing beside a
    /// helicopter's route is only a target, and an empty deck adds no enemy the flight would have to wait for.
    /// </summary>
    public static cStructure Build(Transform parent, Vector3 position, ZoneLook z, Material material, bool crewed = true, float yaw = 0f)
    {
        StructureShell shell = StructureShell.Build(parent, "WatchTower", position, yaw, z, material,
            new StructureShell.Look("TowerModel", () => TowerProps(z), new Vector3(0f, BodySize.Y * 0.5f, 0f), BodySize),
            new StructureShell.Look("RuinModel", () => RuinProps(z), RuinCenter, RuinSize));
        Transform root = shell.Root.Transform;

        var post = new GameObject("Post", shell.Intact.Transform);
        post.Transform.LocalPosition = new Vector3(0f, DeckHeight, -0.8f);
        post.Transform.LocalRotation = Quat.Euler(0f, 180f, 0f);
        var blast = new GameObject("BlastPoint", root);
        blast.Transform.LocalPosition = new Vector3(0f, PlatformHeight * 0.5f, 0f);

        cHP hp = shell.AddHitPoints(PlatformHeight + 4.8f);

        return shell.Attach(new cStructure
        {
            m_ExplodeOnDestroy = true,
            m_ExplodeFXOnly = false,
            m_ExplosionSize = 8f,
            m_ExplosionDamage = 100,
            m_ExplosionFXSize = 6f,
            m_ExplosionPosition = blast,
            m_SpawnEnemies = crewed,
            m_SpawnPoints = new[] { post },
            m_MaxActiveEnemies = 1,
            m_SoundHitType = cStructure.eSoundHitType.WOOD,
        }, hp, HitPoints);
    }

    private static BakedProps TowerProps(ZoneLook z)
    {
        var k = new PropKit(31);
        for (int i = 0; i < 4; i++)
        {
            float x = (i & 1) == 0 ? -1.6f : 1.6f;
            float zz = (i & 2) == 0 ? -1.6f : 1.6f;
            k.Cylinder(new Vector3(x, 0f, zz), 0.22f, PlatformHeight + 2.4f, z.Wood, zz * -1.5f, 0f, x * 1.5f);
        }
        for (float y = 1.6f; y < PlatformHeight; y += 2.2f)
        {
            k.Box(new Vector3(0f, y, -1.55f), new Vector3(3.4f, 0.18f, 0.18f), z.WoodDark, 0f, 0f, 28f);
            k.Box(new Vector3(0f, y, 1.55f), new Vector3(3.4f, 0.18f, 0.18f), z.WoodDark, 0f, 0f, -28f);
        }
        k.Box(new Vector3(0f, PlatformHeight, 0f), new Vector3(4.4f, 0.3f, 4.4f), z.Wood);
        k.Box(new Vector3(0f, PlatformHeight + 0.6f, -2.15f), new Vector3(4.4f, 0.9f, 0.12f), z.WoodDark);
        k.Box(new Vector3(-2.15f, PlatformHeight + 0.6f, 0f), new Vector3(0.12f, 0.9f, 4.4f), z.WoodDark);
        k.Box(new Vector3(2.15f, PlatformHeight + 0.6f, 0f), new Vector3(0.12f, 0.9f, 4.4f), z.WoodDark);
        k.Pyramid(new Vector3(0f, PlatformHeight + 2.4f, 0f), new Vector3(6.2f, 1.8f, 6.2f), z.Zone == Game.Enums.eZone.SNOW ? z.Snow : z.Roof);
        k.Box(new Vector3(0f, PlatformHeight + 1.3f, -2.2f), new Vector3(1.2f, 0.5f, 0.1f), z.Accent);
        return k.Finish("TowerModel");
    }

    private static BakedProps RuinProps(ZoneLook z)
    {
        var r = new PropKit(32);
        for (int i = 0; i < 7; i++)
        {
            r.Box(new Vector3(r.Random.Range(-3f, 3f), 0.3f + i * 0.12f, r.Random.Range(-3f, 3f)), new Vector3(0.3f, 0.3f, r.Random.Range(3f, 5f)), r.Vary(z.Wood, 0.1f), r.Random.Range(0f, 180f), r.Random.Range(-10f, 10f));
        }
        r.Pyramid(new Vector3(1.2f, 0f, 1f), new Vector3(4.5f, 1.2f, 4.5f), z.Zone == Game.Enums.eZone.SNOW ? z.Snow : z.Roof, 20f);
        r.Rock(new Vector3(-1f, 0.2f, -1f), new Vector3(3f, 0.8f, 2.5f), z.RockDark, 10f);
        return r.Finish("RuinModel");
    }
}
