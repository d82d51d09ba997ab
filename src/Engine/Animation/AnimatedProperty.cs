namespace Holdout.Engine;

/// <summary>What a clip curve drives on its target object.</summary>
public enum AnimatedProperty
{
    PositionX, PositionY, PositionZ,
    /// <summary>Local Euler angles in degrees (Z, then X, then Y); blends take the short way round.</summary>
    RotationX, RotationY, RotationZ,
    ScaleX, ScaleY, ScaleZ,
    /// <summary>The widget rectangle's anchored position, in canvas units.</summary>
    AnchoredX, AnchoredY,
    /// <summary>The widget rectangle's size delta.</summary>
    SizeX, SizeY,
    /// <summary>The opacity of the object's <see cref="CanvasGroup"/>.</summary>
    GroupAlpha,
    /// <summary>The colour of the object's <see cref="Graphic"/>.</summary>
    ColorR, ColorG, ColorB, ColorA,
    /// <summary>The fill amount of the object's <see cref="Image"/>.</summary>
    FillAmount,
    /// <summary>Active above 0.5, inactive at or below.</summary>
    Active,
}
