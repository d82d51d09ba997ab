namespace Holdout.Engine;

/// <summary>
/// One curve of a clip: the child it drives (a "/"-separated path of names below the animated object,
/// empty for the object itself), the property and the curve over the clip's time in seconds.
/// </summary>
public sealed record AnimationCurveBinding(string Path, AnimatedProperty Property, Curve Curve);
