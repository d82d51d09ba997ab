using System.Numerics;
using EngineColor = Holdout.Engine.Color;

namespace Holdout.Desktop;

/// <summary>
/// Between the engine's left-handed frame (+z forward) and raylib's right-handed one: mirror z. Matrices go
/// through the mirror and are transposed, because raylib reads them column-major.
/// </summary>
internal static class RaylibConvert
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    public static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>An engine object-to-world matrix (row vectors) as the transform DrawMesh expects.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 localToWorld) => Matrix4x4.Transpose(localToWorld * FlipZ);

    public static Raylib_cs.Color ToBytes(EngineColor c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static Vector3 Rgb(EngineColor c) => new(c.R, c.G, c.B);
    public static Vector4 Rgba(EngineColor c) => new(c.R, c.G, c.B, c.A);

    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
