/*
 * Pairs a zone tag with a fixed set of named colours, so geometry code asks for a role such as
 * Wood or Roof instead of writing its own values. For turns a zone into one of two shared
 * palettes, and the caller hands that object down through the builders, as WatchTower.Build does
 * to its bake functions. Properties are init-only, so a palette cannot be reassigned after
 * construction, and a new required colour won't compile until both palettes set it.
 */
using Holdout.Engine;
using Holdout.Game.Enums;

namespace Holdout.Content.Levels;

/// <summary>The paint box of a zone: every colour a stage of that zone is built from.</summary>
public sealed class ZoneLook
{
    /// <summary>
    /// Builders branch on this as well as reading colours: the watch tower's roof takes Snow when
    /// it is SNOW and Roof otherwise, so it must agree with the palette around it.
    /// </summary>
    public required eZone Zone { get; init; }
    public required Color Ground { get; init; }
    public required Color Track { get; init; }
    public required Color Rock { get; init; }
    public required Color RockDark { get; init; }
    public required Color Foliage { get; init; }
    public required Color FoliageDark { get; init; }
    public required Color Trunk { get; init; }
    public required Color Wood { get; init; }
    public required Color WoodDark { get; init; }
    public required Color Metal { get; init; }
    public required Color Cloth { get; init; }
    public required Color Sandbag { get; init; }
    public required Color Wall { get; init; }
    public required Color Roof { get; init; }
    public required Color Accent { get; init; }
    /// <summary>
    /// Required in the sand palette too, though the watch tower reads it only when Zone is SNOW.
    /// </summary>
    public required Color Snow { get; init; }
    public required Color Lamp { get; init; }

    public static readonly ZoneLook Sand = new()
    {
        Zone = eZone.SAND,
        Ground = new(0.84f, 0.67f, 0.44f),
        Track = new(0.79f, 0.62f, 0.41f),
        Rock = new(0.78f, 0.56f, 0.38f),
        RockDark = new(0.60f, 0.42f, 0.30f),
        Foliage = new(0.38f, 0.62f, 0.26f),
        FoliageDark = new(0.27f, 0.48f, 0.22f),
        Trunk = new(0.58f, 0.42f, 0.26f),
        Wood = new(0.66f, 0.47f, 0.28f),
        WoodDark = new(0.45f, 0.31f, 0.19f),
        Metal = new(0.40f, 0.44f, 0.40f),
        Cloth = new(0.74f, 0.66f, 0.46f),
        Sandbag = new(0.80f, 0.70f, 0.48f),
        Wall = new(0.92f, 0.84f, 0.68f),
        Roof = new(0.72f, 0.38f, 0.26f),
        Accent = new(0.80f, 0.28f, 0.20f),
        Snow = new(0.95f, 0.90f, 0.80f),
        Lamp = new(1f, 0.85f, 0.55f),
    };

    /// <summary>
    /// Roof is nearly white here (0.94, 0.97, 1), so a builder that uses Roof without checking Zone
    /// still gets a pale, snowy top.
    /// </summary>
    public static readonly ZoneLook SnowNight = new()
    {
        Zone = eZone.SNOW,
        Ground = new(0.86f, 0.91f, 0.98f),
        Track = new(0.66f, 0.72f, 0.82f),
        Rock = new(0.50f, 0.55f, 0.64f),
        RockDark = new(0.36f, 0.40f, 0.48f),
        Foliage = new(0.17f, 0.38f, 0.33f),
        FoliageDark = new(0.12f, 0.28f, 0.26f),
        Trunk = new(0.42f, 0.30f, 0.22f),
        Wood = new(0.52f, 0.36f, 0.24f),
        WoodDark = new(0.36f, 0.25f, 0.17f),
        Metal = new(0.36f, 0.40f, 0.44f),
        Cloth = new(0.40f, 0.46f, 0.38f),
        Sandbag = new(0.62f, 0.64f, 0.56f),
        Wall = new(0.62f, 0.50f, 0.40f),
        Roof = new(0.94f, 0.97f, 1f),
        Accent = new(1f, 0.55f, 0.18f),
        Snow = new(0.97f, 0.98f, 1f),
        Lamp = new(1f, 0.72f, 0.35f),
    };

    /// <summary>
    /// Only SNOW is tested, so every other value, even an undefined one, gets Sand; a new zone
    /// needs its own case here. Repeated calls return the same instance.
    /// </summary>
    public static ZoneLook For(eZone zone) => zone == eZone.SNOW ? SnowNight : Sand;
}
