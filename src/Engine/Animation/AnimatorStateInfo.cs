namespace Holdout.Engine;

/// <summary>Where an animator is in a state: normalised time grows past 1 as a looping state repeats.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, float NormalizedTime, float Length, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
