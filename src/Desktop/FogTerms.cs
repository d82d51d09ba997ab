using System.Numerics;
using Holdout.Engine;

namespace Holdout.Desktop;

/// <summary>
/// Every fog mode as one formula the shaders evaluate without branching:
/// <c>fog(d) = clamp(d·k + c, 0, 1) + 1 − exp(−(a + b·d)·d)</c>, with (k, c, a, b) worked out here once a frame.
/// Linear fog uses the first term only, exponential and squared exponential the second; no fog leaves both at
/// zero. A software renderer shades every branch of every pixel, so one formula costs a third of three.
/// </summary>
internal static class FogTerms
{
    /// <summary>(k, c, a, b) for the environment's fog, as the shaders' <c>fogParams</c> take them.</summary>
    public static Vector4 For(RenderEnvironment env)
    {
        if (!env.Fog) return Vector4.Zero;
        switch (env.FogMode)
        {
            case FogMode.Linear:
                // The same ramp as the environment's, and a step at the end when the range is empty.
                float span = env.FogEndDistance - env.FogStartDistance;
                if (span <= 0f) return new Vector4(1e6f, -env.FogEndDistance * 1e6f + 1f, 0f, 0f);
                float k = 1f / span;
                return new Vector4(k, -env.FogStartDistance * k, 0f, 0f);
            case FogMode.Exponential:
                return new Vector4(0f, 0f, env.FogDensity, 0f);
            default:
                return new Vector4(0f, 0f, 0f, env.FogDensity * env.FogDensity);
        }
    }

    /// <summary>The shaders' formula, for checking it against the environment's own.</summary>
    public static float Evaluate(Vector4 terms, float distance) =>
        Math.Clamp(distance * terms.X + terms.Y, 0f, 1f) + 1f - MathF.Exp(-(terms.Z + terms.W * distance) * distance);
}
