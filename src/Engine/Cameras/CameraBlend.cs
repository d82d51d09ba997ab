namespace Holdout.Engine;

/// <summary>How the brain moves to a newly live virtual camera: a style and a duration in seconds.</summary>
public readonly record struct CameraBlend(BlendStyle Style, float Time)
{
    public static readonly CameraBlend Cut = new(BlendStyle.Cut, 0f);

    public bool IsCut => Style == BlendStyle.Cut || Time <= 0f;

    /// <summary>Weight of the new camera at linear progress <paramref name="t"/> (0..1).</summary>
    public float Evaluate(float t)
    {
        t = Mathf.Clamp01(t);
        return Style switch
        {
            BlendStyle.Cut => 1f,
            BlendStyle.Linear => t,
            BlendStyle.EaseIn => t * t,
            BlendStyle.EaseOut => 1f - (1f - t) * (1f - t),
            _ => t * t * (3f - 2f * t),
        };
    }
}
