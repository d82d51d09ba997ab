namespace Holdout.Game;

/// <summary>The physics layer numbers the combat rules decide by (the names live with the collision matrix).</summary>
public static class cLayers
{
    public const int DEFAULT = 0;
    /// <summary>Enemy bullets: their trigger only has to meet the fly-by zone.</summary>
    public const int PROJECTILE = 8;
    public const int PLAYER = 9;
    public const int ENEMY = 10;
    /// <summary>A second rock layer: the hard props of the stages (wooden crates), which shots chip like rock.</summary>
    public const int SURFACE_HARD_PROP = 11;
    public const int PICKUP = 12;
    public const int PARACHUTE = 13;
    public const int OBSTACLE = 15;
    /// <summary>Enemy rockets and bombs that the player can shoot down.</summary>
    public const int SHOOTABLE_ROCKET = 18;
    public const int ATTACK_ZONE = 19;
    public const int SURFACE_METAL = 20;
    public const int SURFACE_WIRE = 21;
    public const int SURFACE_GRASS = 22;
    public const int SURFACE_ROCK = 23;
    /// <summary>The stages' sand and snow.</summary>
    public const int SURFACE_GROUND = 24;
    /// <summary>The ground enemies land and walk on: the ground surface.</summary>
    public const int GROUND = SURFACE_GROUND;
    public const int STRUCTURE = 25;
    public const int FLY_BY_ZONE = 26;

    public static int Mask(int layer) => 1 << layer;
}
