using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.HudWidgets;

namespace Holdout.Content.Pages;

/// <summary>
/// The page GAMEPLAY_SCREEN: the heads-up display. Hit points at the bottom, the level's progress and
/// objective at the top, the crosshair with its hit markers in the middle, and the full-screen overlays
/// (hit flash, low-health frame, sniper scope) behind everything else.
/// </summary>
public static class GameplayPage
{
    static readonly Vector2 Centre = new(0.5f, 0.5f);
    static readonly Vector2 Top = new(0.5f, 1f);
    static readonly Vector2 Bottom = new(0.5f, 0f);
    static readonly Color HitFlash = new(0.85f, 0.05f, 0.05f, 0.35f);
    static readonly Color LowHealth = new(0.9f, 0.05f, 0.05f, 0.3f);
    static readonly Color ImpactColour = new(1f, 0.25f, 0.2f, 0f);
    static readonly Color ScopeBlack = new(0f, 0f, 0f, 0.92f);

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.GAMEPLAY_SCREEN,
        SinglePageOnly = true,
        ReactToBackButton = false,
        DisableInputManager = false,
        Transition = PageTransition.Fade,
    }, BuildContent);

    private static void BuildContent(Transform content)
    {
        RectTransform root = content.GameObject.GetComponent<RectTransform>()!;
        var hud = new cGameplayScreen { m_RootTransformRect = root };

        // Back to front: scope and flashes first so the numbers stay readable over them.
        RectTransform scope = Stretch(content, "Scope");
        scope.GameObject.AddComponent(new Image { Sprite = SpriteNames.Scope, Color = ScopeBlack, RaycastTarget = false, PreserveAspect = false });
        hud.m_Scope = Group(scope.GameObject, 0f);

        Image hitOverlay = FullScreenImage(content, "HitOverlay", HitFlash, SpriteNames.Vignette);
        hud.m_HitOverlay = Group(hitOverlay.GameObject, 0f);
        hud.m_LowHealthFrame = FullScreenImage(content, "LowHealthFrame", LowHealth, SpriteNames.Vignette);
        hud.m_LowHealthFrame.Enabled = false;

        // The arrow towards whatever hit the player rides a ring well outside the crosshair: the holder turns, the
        // arrow keeps to its rim, so the warning never lies over the target being aimed at.
        RectTransform direction = Rect(content, "HitDirection", Centre, Vector2.Zero, new Vector2(2f * HitArrowRadius, 2f * HitArrowRadius));
        Image arrow = Image(direction.Transform, "Arrow", Centre, new Vector2(0f, HitArrowRadius), new Vector2(110f, 150f), Danger.WithAlpha(0.85f), SpriteNames.ArrowUp);
        arrow.PreserveAspect = false;
        hud.m_HitDirection = Group(direction.GameObject, 0f);

        BuildCrosshair(content, hud);
        BuildTopBar(content, hud);
        BuildHealth(content, hud);

        hud.m_MissionComplete = Label(content, "MissionComplete", Centre, new Vector2(0f, 320f), new Vector2(1000f, 180f), "MISSION COMPLETE", 110f, Accent).GameObject;
        var warning = Rect(content, "SpecialWaveWarning", Centre, new Vector2(0f, 520f), new Vector2(1000f, 140f));
        warning.GameObject.AddComponent(new Image { Color = Danger.WithAlpha(0.6f), RaycastTarget = false, PreserveAspect = false, CornerRadius = 30f });
        hud.m_SpecialWaveWarningHolder = warning.GameObject;
        hud.m_SpecialWaveWarningText = Label(warning.Transform, "Text", Centre, Vector2.Zero, new Vector2(960f, 120f), "Look Up!", 80f);

        // In the sky above the horizon: on the first level's opening shot the soldier's head fills the lower middle,
        // and in the shooting view the enemies come in along the horizon.
        var hand = Rect(content, "HintHand", Centre, new Vector2(0f, 330f), new Vector2(600f, 380f));
        hud.m_FTUEHandHolder = hand.GameObject;
        Image handIcon = Image(hand.Transform, "Hand", Centre, new Vector2(0f, 60f), new Vector2(200f, 200f), Ink, SpriteNames.Hand);
        hud.m_FTUEHandAnimator = handIcon.GameObject.AddComponent<Animator>();
        hud.m_FTUEHandAnimator.Controller = HintHandAnimation.Controller();
        Label(hand.Transform, "Hint", Centre, new Vector2(0f, -120f), new Vector2(600f, 90f), "HOLD & DRAG TO AIM", 56f);

        // Above the hint, in clear sky: lower down it lay across the soldier's chest on the opening shot.
        hud.m_TapToPlayText = Label(content, "TapToPlay", Centre, new Vector2(0f, TapToPlayHeight), new Vector2(900f, 120f), "TAP TO PLAY", 90f, Accent).GameObject;
        hud.m_SettingsButton = SettingsButton(content);

        var hint = Rect(content, "Hand", new Vector2(0f, 0f), Vector2.Zero, new Vector2(120f, 120f));
        hint.GameObject.AddComponent(new Image { Sprite = SpriteNames.Hand, Color = Ink, RaycastTarget = false });
        hint.GameObject.SetActive(false);
        hud.m_HandHolder = hint;
        hud.m_WaveDebugText = Label(content, "WaveDebug", new Vector2(0f, 1f), new Vector2(20f, -300f), new Vector2(600f, 200f), "", 28f, bold: false, alignment: TextAnchor.UpperLeft);
        hud.m_WaveDebugText.GameObject.SetActive(false);

        RectTransform indicators = Stretch(content, "Indicators");
        hud.m_IndicatorsHolder = indicators.GameObject;
        hud.m_TemplateIndicator = OffscreenIndicator(indicators.Transform);
        hud.m_IndicatorFactory = OffscreenIndicator;
        hud.m_PrewarmedIndicators = 32;

        // Added while the content is off, so it wakes when the page first shows and not while the scene is built.
        content.GameObject.SetActive(false);
        content.GameObject.AddComponent(hud);
    }

    /// <summary>Height of the first level's "TAP TO PLAY" above the screen centre, in canvas units.</summary>
    private const float TapToPlayHeight = 620f;

    /// <summary>Distance of the hit-direction arrow from the screen centre, in canvas units.</summary>
    public const float HitArrowRadius = 380f;

    /// <summary>Half the open square the reticle leaves around its centre, in canvas units (a far soldier fits in it).</summary>
    public const float ReticleGap = 58f;
    private const float TickLength = 42f, TickWidth = 7f, TickBorder = 3f;
    private const float TriggerRingSize = 920f;
    static readonly Color ReticleBack = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// A frame, not a blot: four ticks around an open centre with a single dot at the aim point, a thin firing ring
    /// outside a far soldier's height, and the hit markers outside that.
    /// </summary>
    private static void BuildCrosshair(Transform content, cGameplayScreen hud)
    {
        RectTransform holder = Rect(content, "Crosshair", Centre, Vector2.Zero, new Vector2(600f, 600f));
        hud.m_CrosshairHolder = holder;
        RectTransform reticle = Rect(holder.Transform, "Reticle", Centre, Vector2.Zero, new Vector2(2f * (ReticleGap + TickLength), 2f * (ReticleGap + TickLength)));
        float mid = ReticleGap + TickLength * 0.5f;
        Vector2 along = new(TickLength, TickWidth);
        Vector2 across = new(TickWidth, TickLength);
        Tick(reticle.Transform, "TickRight", new Vector2(mid, 0f), along);
        Tick(reticle.Transform, "TickLeft", new Vector2(-mid, 0f), along);
        Tick(reticle.Transform, "TickUp", new Vector2(0f, mid), across);
        Tick(reticle.Transform, "TickDown", new Vector2(0f, -mid), across);
        Tick(reticle.Transform, "Dot", Vector2.Zero, new Vector2(TickWidth, TickWidth));

        Image trigger = Image(holder.Transform, "TriggerOverlay", Centre, Vector2.Zero, new Vector2(TriggerRingSize, TriggerRingSize), Ink.WithAlpha(0.45f), SpriteNames.Ring);
        trigger.Transform.LocalScale = new Vector3(cGameplayScreen.CROSSHAIR_REST_SCALE);
        trigger.Enabled = false;
        hud.m_TriggerOverlay = trigger;

        var impacts = new Image[4];
        float reach = ReticleGap + TickLength + 24f;
        for (int i = 0; i < 4; i++)
        {
            float angle = 45f + 90f * i;
            Vector2 offset = new(MathF.Cos(angle * Mathf.Deg2Rad) * reach, MathF.Sin(angle * Mathf.Deg2Rad) * reach);
            Image marker = Image(holder.Transform, "HitMarker" + i, Centre, offset, new Vector2(60f, 60f), ImpactColour, SpriteNames.HitMarker);
            marker.RectTransform.LocalRotationDegrees = angle - 45f;
            impacts[i] = marker;
        }
        hud.m_ImpactSprites = impacts;
        hud.m_ImpactSpriteColor = ImpactColour;
        holder.GameObject.SetActive(false);
    }

    /// <summary>A white bar on a dark border, so the reticle reads on bright sky, sand and snow alike.</summary>
    private static void Tick(Transform parent, string name, Vector2 position, Vector2 size)
    {
        Image back = Image(parent, name, Centre, position, size + new Vector2(2f * TickBorder, 2f * TickBorder), ReticleBack);
        back.PreserveAspect = false;
        Image face = Image(back.Transform, "Face", Centre, Vector2.Zero, size, Ink.WithAlpha(0.95f));
        face.PreserveAspect = false;
    }

    private static void BuildTopBar(Transform content, cGameplayScreen hud)
    {
        Slider progress = Bar(content, "ProgressBar", Top, new Vector2(0f, -150f), new Vector2(640f, 34f), Accent, Shadow);
        hud.m_ProgressBar = progress;
        hud.m_CurrentLevelText = LevelBadge(progress.Transform, "CurrentLevel", new Vector2(-380f, 0f));
        hud.m_NextLevelText = LevelBadge(progress.Transform, "NextLevel", new Vector2(380f, 0f));

        var mission = Rect(content, "MissionInfo", Top, new Vector2(0f, -250f), new Vector2(1000f, 100f));
        hud.m_MissionInfoHolder = mission.GameObject;
        hud.m_ObjectiveText = Label(mission.Transform, "Objective", Centre, Vector2.Zero, new Vector2(1000f, 90f), "", 52f);
    }

    private static Label LevelBadge(Transform bar, string name, Vector2 position)
    {
        Image badge = Image(bar, name, Centre, position, new Vector2(96f, 96f), Accent, SpriteNames.Circle);
        return Label(badge.Transform, "Number", Centre, Vector2.Zero, new Vector2(90f, 80f), "1", 52f, new Color(0.15f, 0.12f, 0.05f));
    }

    private static void BuildHealth(Transform content, cGameplayScreen hud)
    {
        var holder = Rect(content, "Health", Bottom, new Vector2(0f, 190f), new Vector2(700f, 50f));
        Image(holder.Transform, "Heart", new Vector2(0f, 0.5f), new Vector2(-50f, 0f), new Vector2(80f, 80f), Danger, SpriteNames.Heart);
        hud.m_HPBarTrail = Bar(holder.Transform, "Trail", Centre, Vector2.Zero, new Vector2(700f, 50f), Ink.WithAlpha(0.85f), Shadow);
        hud.m_HPBar = Bar(holder.Transform, "HPBar", Centre, Vector2.Zero, new Vector2(700f, 50f), Health);
        hud.m_HPBar.Value = 1f;
        hud.m_HPBarTrail.Value = 1f;
    }

    private static GameObject SettingsButton(Transform content)
    {
        RectTransform rect = Rect(content, "SettingsButton", new Vector2(1f, 1f), new Vector2(-90f, -90f), new Vector2(120f, 120f));
        var image = rect.GameObject.AddComponent(new Image { Sprite = SpriteNames.Gear, Color = Ink });
        var button = rect.GameObject.AddComponent(new Button { TargetGraphic = image });
        var role = rect.GameObject.AddComponent(new cButton { m_Button = cButton.eButton.SETTINGS_ENTER });
        button.OnClick.AddListener(role.ButtonPressed);
        return rect.GameObject;
    }

    /// <summary>One off-screen arrow; its art points down at rotation 0, as the indicator expects.</summary>
    public static cOffscreenIndicatorUI OffscreenIndicator(Transform holder)
    {
        RectTransform rect = Rect(holder, "OffscreenIndicator", Centre, Vector2.Zero, new Vector2(1f, 1f));
        Image icon = Image(rect.Transform, "Icon", Centre, Vector2.Zero, new Vector2(70f, 90f), Danger.WithAlpha(0f), SpriteNames.ArrowDown);
        var indicator = rect.GameObject.AddComponent(new cOffscreenIndicatorUI { m_Icon = icon });
        return indicator;
    }
}
