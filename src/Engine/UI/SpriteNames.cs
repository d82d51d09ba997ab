namespace Holdout.Engine;

/// <summary>The procedural sprites the painter draws; pages and rich text refer to them by these names.</summary>
public static class SpriteNames
{
    public const string Coin = "coin";
    /// <summary>The money icon of rich-text amounts ("cash" in the game's texts); drawn as the coin.</summary>
    public const string Cash = "cash";
    public const string Lock = "lock";
    public const string LevelNormal = "level_normal";
    public const string LevelSniper = "level_sniper";
    public const string LevelHelicopter = "level_helicopter";
    public const string ArrowUp = "arrow_up";
    public const string ArrowDown = "arrow_down";
    public const string ArrowLeft = "arrow_left";
    public const string ArrowRight = "arrow_right";
    public const string Crosshair = "crosshair";
    public const string Hand = "hand";
    public const string HitMarker = "hit_marker";
    public const string Heart = "heart";
    public const string Shield = "shield";
    public const string Star = "star";
    public const string Gear = "gear";
    public const string Back = "back";
    public const string Check = "check";
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Scope = "scope";
    public const string Vignette = "vignette";
    public const string Skull = "skull";
    public const string Play = "play";
    public const string Speaker = "speaker";
    public const string Music = "music";
    public const string Vibration = "vibration";
    /// <summary>Large map backgrounds (tall, meant to be stretched with PreserveAspect off).</summary>
    /// <summary>A switch in its on and off positions; they carry their own colours.</summary>
    public const string ToggleOn = "toggle_on";
    public const string ToggleOff = "toggle_off";

    public const string MapSand = "map_sand";
    public const string MapSnow = "map_snow";

    /// <summary>Every name above, for the painter's start-up rendering and for tests.</summary>
    public static readonly string[] All =
    [
        Coin, Cash, Lock, LevelNormal, LevelSniper, LevelHelicopter, ArrowUp, ArrowDown, ArrowLeft, ArrowRight,
        Crosshair, Hand, HitMarker, Heart, Shield, Star, Gear, Back, Check, Circle, Ring, Scope, Vignette, Skull,
        Play, Speaker, Music, Vibration, ToggleOn, ToggleOff, MapSand, MapSnow,
    ];
}
