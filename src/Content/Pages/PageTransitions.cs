using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Pages;

/// <summary>How a page comes and goes.</summary>
public enum PageTransition
{
    Fade,
    /// <summary>Rises from below the screen (dialogs and the results).</summary>
    SlideUp,
    /// <summary>Drops in from above the screen (the currency bar).</summary>
    SlideDown,
}

/// <summary>
/// The animation controllers of the pages. Each has a resting "Hidden" state carrying cPageStaticOff and a
/// resting "Shown" state carrying cPageStaticOn; the "TransitionIn" and "TransitionOut" triggers lead, from
/// whatever state the page is in, to the clip that moves the page's content, whose end reaches the resting state.
/// </summary>
public static class PageTransitions
{
    public const string ContentPath = "Content";
    public const float Duration = 0.3f;

    /// <summary>How far a sliding page travels, in canvas units: a full reference screen height.</summary>
    public const float SlideDistance = 1920f;

    private static readonly Dictionary<PageTransition, AnimatorController> s_Controllers = new();

    public static AnimatorController Controller(PageTransition style)
    {
        lock (s_Controllers)
        {
            if (s_Controllers.TryGetValue(style, out AnimatorController? controller)) return controller;
            controller = Build(style);
            s_Controllers[style] = controller;
            return controller;
        }
    }

    private static AnimatorController Build(PageTransition style)
    {
        var controller = new AnimatorController("Page" + style);
        controller.AddParameter("TransitionIn", AnimatorParameterType.Trigger);
        controller.AddParameter("TransitionOut", AnimatorParameterType.Trigger);

        // The resting states hold the end pose of their move: a move's last frame may stop short of its end.
        AnimatorState hidden = controller.AddState("Hidden", Pose(style, shown: false)).AddBehaviour<cPageStaticOff>();
        hidden.Duration = 0f;
        AnimatorState comingIn = controller.AddState("In", Clip(style, inwards: true));
        AnimatorState shown = controller.AddState("Shown", Pose(style, shown: true)).AddBehaviour<cPageStaticOn>();
        shown.Duration = 0f;
        AnimatorState goingOut = controller.AddState("Out", Clip(style, inwards: false));
        controller.DefaultState = hidden;

        controller.AddAnyStateTransition(comingIn).When("TransitionIn");
        controller.AddAnyStateTransition(goingOut).When("TransitionOut");
        comingIn.AddTransition(shown).AtExitTime();
        goingOut.AddTransition(hidden).AtExitTime();
        return controller;
    }

    private static float Away(PageTransition style) => style switch
    {
        PageTransition.SlideUp => -SlideDistance,
        PageTransition.SlideDown => SlideDistance,
        _ => 0f,
    };

    private static AnimationClip Pose(PageTransition style, bool shown)
    {
        var clip = new AnimationClip((shown ? "Shown" : "Hidden") + style);
        clip.AddCurve(ContentPath, AnimatedProperty.GroupAlpha, Curve.Constant(0f, 0f, shown ? 1f : 0f));
        if (Away(style) != 0f) clip.AddCurve(ContentPath, AnimatedProperty.AnchoredY, Curve.Constant(0f, 0f, shown ? 0f : Away(style)));
        return clip;
    }

    private static AnimationClip Clip(PageTransition style, bool inwards)
    {
        var clip = new AnimationClip((inwards ? "In" : "Out") + style);
        float from = inwards ? 0f : 1f, to = inwards ? 1f : 0f;
        clip.AddCurve(ContentPath, AnimatedProperty.GroupAlpha, Curve.EaseInOut(0f, from, Duration, to));
        float away = Away(style);
        if (away != 0f)
        {
            clip.AddCurve(ContentPath, AnimatedProperty.AnchoredY, inwards
                ? Curve.EaseInOut(0f, away, Duration, 0f)
                : Curve.EaseInOut(0f, 0f, Duration, away));
        }
        return clip;
    }
}
