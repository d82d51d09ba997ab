namespace Holdout.Engine;

/// <summary>Where particles start and which way they fly, in the emitter's space.</summary>
public enum EmitterShape
{
    /// <summary>From the centre in any direction.</summary>
    Point,
    /// <summary>From inside a sphere of the shape radius, outwards.</summary>
    Sphere,
    /// <summary>Like the sphere, but only the half above the emitter (its +y): ground explosions, dust.</summary>
    Hemisphere,
    /// <summary>From a disc of the shape radius, within the shape angle of the emitter's forward (+z): muzzles, sprays.</summary>
    Cone,
    /// <summary>From inside a box of the shape size, along the emitter's forward.</summary>
    Box,
}
