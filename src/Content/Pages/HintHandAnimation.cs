using Holdout.Engine;

namespace Holdout.Content.Pages;

/// <summary>
/// The hint hand's moves: a tap (a quick press in place), a hold and sweep left and right, or the same sweep
/// held for ever. Each trigger jumps to its looping state.
/// </summary>
public static class HintHandAnimation
{
    public const string Tap = "Tap";
    public const string HoldHorizontal = "HoldHorizontal";
    public const string HoldInfinite = "HoldInfinite";

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("HintHand");
        controller.AddParameter(Tap, AnimatorParameterType.Trigger);
        controller.AddParameter(HoldHorizontal, AnimatorParameterType.Trigger);
        controller.AddParameter(HoldInfinite, AnimatorParameterType.Trigger);

        AnimatorState idle = controller.AddState("Idle");
        controller.DefaultState = idle;

        var tap = new AnimationClip("Tap", loop: true)
            .AddCurve("", AnimatedProperty.ScaleX, AnimationClip.Smooth(new(0f, 1f), new(0.25f, 0.8f), new(0.5f, 1f), new(1.2f, 1f)))
            .AddCurve("", AnimatedProperty.ScaleY, AnimationClip.Smooth(new(0f, 1f), new(0.25f, 0.8f), new(0.5f, 1f), new(1.2f, 1f)));
        var sweep = new AnimationClip("Sweep", loop: true)
            .AddCurve("", AnimatedProperty.AnchoredX, AnimationClip.Smooth(new(0f, 0f), new(0.6f, 180f), new(1.8f, -180f), new(2.4f, 0f)));

        AnimatorState tapState = controller.AddState(Tap, tap);
        AnimatorState holdState = controller.AddState(HoldHorizontal, sweep);
        AnimatorState infiniteState = controller.AddState(HoldInfinite, sweep);
        controller.AddAnyStateTransition(tapState).When(Tap);
        controller.AddAnyStateTransition(holdState).When(HoldHorizontal);
        controller.AddAnyStateTransition(infiniteState).When(HoldInfinite);
        return controller;
    }
}
