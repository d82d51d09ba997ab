/*
 * Builds the whole widget demo as a tree of objects under one canvas, in code, with positions
 * given in canvas units. Build makes the event system, the canvas and the animated page, then runs
 * one builder per band of the screen, from top to bottom. Those builders get their objects from
 * the small helpers at the end, which create, place and style a panel, icon, label or button.
 * Widgets that must change later are handed to the WidgetDemoDriver through its fields, so the
 * driver has to exist before the builders that take it.
 */
using System.Numerics;
using Holdout.Engine;
using EngineColor = Holdout.Engine.Color;
using UiImage = Holdout.Engine.Image;

namespace Holdout.Content.Demo;

/// <summary>
/// The widget page of the demo scene: a coin counter, level progress, rich text, every procedural icon,
/// bars and sliders, an input field and buttons, sliding in with an animator. It shows the painter and the
/// widgets working together on top of the 3D view.
/// </summary>
public static class WidgetDemoPage
{
    /// <summary>
    /// The fourth byte is opacity: 215 of 255 is about 84%, so the 3D view still shows faintly
    /// through the panels.
    /// </summary>
    private static readonly EngineColor Panel = EngineColor.FromBytes(22, 29, 40, 215);
    private static readonly EngineColor PanelLight = EngineColor.FromBytes(52, 63, 82, 235);
    private static readonly EngineColor Gold = EngineColor.FromBytes(255, 200, 61);
    private static readonly EngineColor Green = EngineColor.FromBytes(61, 190, 90);
    private static readonly EngineColor GreenDark = EngineColor.FromBytes(38, 140, 64);
    private static readonly EngineColor Red = EngineColor.FromBytes(229, 72, 77);
    private static readonly EngineColor Blue = EngineColor.FromBytes(61, 139, 253);
    private static readonly EngineColor Track = EngineColor.FromBytes(10, 14, 20, 190);
    private static readonly EngineColor Text = EngineColor.FromBytes(246, 244, 238);

    /// <summary>
    /// Anchors and pivots are fractions of a rectangle, x from left to right and y from bottom to
    /// top. With this value as both, an element hangs from the middle of its parent's top edge, and
    /// a negative y moves it down.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>
    /// Each call adds another event system and another canvas, so a scene needs just one call.
    /// </summary>
    public static void Build()
    {
        new GameObject("Event system").AddComponent<EventSystem>();
        var canvasObject = new GameObject("Demo canvas");
        Canvas canvas = canvasObject.AddComponent<Canvas>();
        canvas.SortOrder = 10;

        // The page: its content slides up and fades in through an animator, like the game's pages.
        RectTransform page = Rect("Page", canvas.Transform);
        page.Stretch();
        // The animator sits on the page and its clip finds this child by the name "Content";
        // rename one without the other and the slide and fade lose their target.
        RectTransform content = Rect("Content", page.Transform);
        content.Stretch();
        // The clip's GroupAlpha curve needs this group, which fades everything below it as one.
        content.GameObject.AddComponent<CanvasGroup>();
        Animator animator = page.GameObject.AddComponent<Animator>();
        animator.Controller = PageController();

        var driver = page.GameObject.AddComponent<WidgetDemoDriver>();
        BuildTopBar(content, driver);
        BuildTitle(content);
        BuildIconPanel(content);
        BuildBars(content, driver);
        BuildSettings(content, driver);
        BuildButtons(content, driver);
    }

    private static AnimatorController PageController()
    {
        // The slide starts 420 units low and settles at 0 after 0.6 seconds, with flat tangents at
        // both ends so it eases in and out. The fade is done by 0.35 seconds, so the content is
        // fully opaque while it still moves.
        var slideIn = new AnimationClip("Page in") { Length = 0.6f }
            .AddCurve("Content", AnimatedProperty.AnchoredY, new Curve(new Keyframe(0f, -420f, 0f, 0f), new Keyframe(0.6f, 0f, 0f, 0f)))
            .AddCurve("Content", AnimatedProperty.GroupAlpha, Curve.Linear(0f, 0f, 0.35f, 1f));
        var controller = new AnimatorController("Demo page");
        controller.AddParameter("TransitionIn", AnimatorParameterType.Trigger);
        AnimatorState entering = controller.AddState("In", slideIn);
        AnimatorState shown = controller.AddState("Shown");
        // No condition is set here: the exit time alone leads out of the entry state.
        entering.AddTransition(shown).AtExitTime(1f);
        return controller;
    }

    private static void BuildTopBar(RectTransform parent, WidgetDemoDriver driver)
    {
        // Anchor and pivot are both the top left corner, so the position is the gap to the
        // screen's edges, 40 each way. The radius of 56 is half the height of 112, which makes the
        // ends round; change the two together.
        UiImage coins = Panelled("Coins", parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(40f, -40f), new Vector2(380f, 112f), Panel, 56f);
        Icon(coins.RectTransform, SpriteNames.Coin, new Vector2(0f, 0.5f), new Vector2(66f, 0f), 84f);
        // The coin is centred at 66 and 84 wide, so it ends at 108; the left-aligned text box
        // starts at 120 and ends at 360, inside the 380 of the panel.
        driver.Coins = TextIn(coins.RectTransform, "12,450", 58f, true, new Vector2(120f, 0f), new Vector2(240f, 100f), TextAnchor.MiddleLeft);

        UiImage level = Panelled("Level", parent, Top, Top, new Vector2(0f, -52f), new Vector2(250f, 88f), Gold, 44f);
        Label levelText = TextIn(level.RectTransform, "LEVEL 7", 46f, true, Vector2.Zero, new Vector2(250f, 88f), TextAnchor.MiddleCenter);
        levelText.Color = EngineColor.FromBytes(40, 30, 10);

        // A round button is placed by its centre: 96 in from the corner, less the radius of 56,
        // leaves the same margin of 40 as the coin counter.
        Button gear = RoundButton("Settings", parent, new Vector2(1f, 1f), new Vector2(-96f, -96f), 112f, PanelLight, SpriteNames.Gear);
        gear.OnClick.AddListener(driver.Poke);

        // Level progress: the current and next level at the ends of a filling bar.
        RectTransform progress = Rect("Progress", parent.Transform);
        progress.Place(Top, Top, new Vector2(0f, -200f), new Vector2(820f, 90f));
        // The track is 640 wide in a strip of 820, so it runs from 90 to 730. The level dots are
        // centred on the strip's ends with a radius of 45, which leaves a gap of 45 on either
        // side.
        UiImage bar = Panelled("Track", progress, Centre, Centre, Vector2.Zero, new Vector2(640f, 34f), Track, 17f);
        // The fill has the track's exact size and is revealed by its fill method rather than
        // resized, so it stays lined up with the track.
        UiImage fill = Panelled("Fill", bar.RectTransform, Centre, Centre, Vector2.Zero, new Vector2(640f, 34f), Gold, 17f);
        fill.FillMethod = ImageFillMethod.Horizontal;
        driver.Progress = fill;
        for (int side = 0; side < 2; side++)
        {
            // The loop index serves as the anchor's x: 0 is the strip's left end, 1 its right end.
            Vector2 anchor = new(side, 0.5f);
            UiImage dot = Panelled(side == 0 ? "Current" : "Next", progress, anchor, anchor, Vector2.Zero, new Vector2(90f, 90f), side == 0 ? Gold : PanelLight, 45f);
            dot.Sprite = null;
            Label n = TextIn(dot.RectTransform, side == 0 ? "7" : "8", 48f, true, Vector2.Zero, new Vector2(90f, 90f), TextAnchor.MiddleCenter);
            if (side == 0) n.Color = EngineColor.FromBytes(40, 30, 10);
        }
    }

    private static void BuildTitle(RectTransform parent)
    {
        // Passing Top makes TextIn hang the box by its upper edge, so this one covers 300 to 470
        // below the top. The boxes of the lines below start at 430 and 495, and the last ends at
        // 555, ten above the icon panel.
        Label title = TextIn(parent, "HOLDOUT", 150f, true, new Vector2(0f, -300f), new Vector2(1000f, 170f), TextAnchor.MiddleCenter, Top);
        title.OutlineWidth = 5f;
        title.OutlineColor = new EngineColor(0.05f, 0.07f, 0.1f, 0.9f);
        title.Color = Gold;
        // The tags carry their own copies of the palette: FFC83D is Gold (255, 200, 61) and E5484D
        // is Red (229, 72, 77). A change to those fields does not reach this text.
        Label sub = TextIn(parent, "<b>Wave <color=#FFC83D>3</color> of 5</b>  <sprite name=\"skull\">  <color=#E5484D>Tank Incoming!</color>", 50f, false,
            new Vector2(0f, -430f), new Vector2(1000f, 70f), TextAnchor.MiddleCenter, Top);
        sub.OutlineWidth = 3f;
        Label small = TextIn(parent, "Earned 1,250<sprite name=\"cash\"> · best <size=120%>★</size> 3", 40f, false,
            new Vector2(0f, -495f), new Vector2(1000f, 60f), TextAnchor.MiddleCenter, Top);
        small.OutlineWidth = 3f;
    }

    private static void BuildIconPanel(RectTransform parent)
    {
        // The height must hold both rows: 24 of padding, two rows of 150 and a gap of 14 make 338
        // of the 370.
        UiImage panel = Panelled("Icons", parent, Top, Top, new Vector2(0f, -565f), new Vector2(980f, 370f), Panel, 44f);
        var column = panel.GameObject.AddComponent<VerticalLayoutGroup>();
        column.PaddingTop = 24f;
        column.PaddingLeft = column.PaddingRight = 30f;
        column.Spacing = 14f;
        column.ChildAlignment = TextAnchor.UpperCenter;
        string[][] rows =
        [
            [SpriteNames.Coin, SpriteNames.Lock, SpriteNames.LevelNormal, SpriteNames.LevelSniper, SpriteNames.LevelHelicopter, SpriteNames.Crosshair, SpriteNames.HitMarker],
            [SpriteNames.ArrowLeft, SpriteNames.ArrowUp, SpriteNames.Hand, SpriteNames.Heart, SpriteNames.Shield, SpriteNames.Star, SpriteNames.Back],
        ];
        // One flat list for both rows, read in step with the icons, so adding, removing or moving
        // an icon means doing the same here. The entries for the coin and the hand are not read,
        // but they hold the places of those after them.
        EngineColor[] tints = [Gold, Text, Text, Text, Text, Text, Red, Blue, Blue, Text, Red, Blue, Gold, Text];
        int k = 0;
        foreach (string[] icons in rows)
        {
            RectTransform row = Rect("Row", panel.Transform);
            // Seven tiles of 118 and six gaps of 14 take 910 of the 920; an eighth tile would not
            // fit.
            row.SizeDelta = new Vector2(920f, 150f);
            var h = row.GameObject.AddComponent<HorizontalLayoutGroup>();
            h.Spacing = 14f;
            h.ChildAlignment = TextAnchor.MiddleCenter;
            foreach (string icon in icons)
            {
                UiImage tile = Panelled(icon, row, Centre, Centre, Vector2.Zero, new Vector2(118f, 118f), PanelLight, 26f);
                tile.ShadowSize = 0f;
                UiImage img = Icon(tile.RectTransform, icon, Centre, Vector2.Zero, 82f);
                // The coin and the hand stay white, untinted as elsewhere on the page. The counter
                // still advances for them, so the star, the thirteenth icon, gets tints[12], Gold.
                img.Color = icon is SpriteNames.Coin or SpriteNames.Hand ? EngineColor.White : tints[k];
                k++;
            }
        }
    }

    private static void BuildBars(RectTransform parent, WidgetDemoDriver driver)
    {
        // The right of this band stays clear: the demo's 3D marker shows there for the window smoke check.
        UiImage banner = Panelled("Warning", parent, new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(50f, -975f), new Vector2(640f, 96f), Red.WithAlpha(0.92f), 48f);
        Label warn = TextIn(banner.RectTransform, "<sprite name=\"arrow_up\"> LOOK UP! <sprite name=\"arrow_up\">", 52f, true, Vector2.Zero, new Vector2(640f, 96f), TextAnchor.MiddleCenter);
        warn.Color = Text;

        // Hit points: a slider with a trail, a heart at its start.
        RectTransform hp = Rect("Hit points", parent.Transform);
        // The pivot is the middle of the left edge, so -1150 is the centre line that the bar
        // shares with the reload ring. The bar ends at 670 and the ring begins at 688.
        hp.Place(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(110f, -1150f), new Vector2(560f, 60f));
        UiImage track = Panelled("Track", hp, Centre, Centre, Vector2.Zero, new Vector2(560f, 44f), Track, 22f);
        track.ShadowSize = 8f;
        // The trail is made before the bar and so lies beneath it: it shows only where its value
        // is higher than the bar's.
        Slider trail = BarSlider("Trail", track.RectTransform, EngineColor.FromBytes(255, 235, 200, 200));
        Slider bar = BarSlider("Bar", track.RectTransform, Red);
        driver.Hp = bar;
        driver.HpTrail = trail;
        Icon(hp, SpriteNames.Heart, new Vector2(0f, 0.5f), new Vector2(-20f, 0f), 96f).Color = Red;

        // A reload ring beside it, filled radially.
        UiImage ringBack = Icon(parent, SpriteNames.Ring, new Vector2(0f, 1f), new Vector2(740f, -1150f), 104f);
        ringBack.Color = Track;
        UiImage ring = Panelled("Reload", parent, new Vector2(0f, 1f), Centre, new Vector2(740f, -1150f), new Vector2(104f, 104f), Gold, 0f);
        ring.ShadowSize = 0f;
        ring.FillMethod = ImageFillMethod.Radial360;
        ring.OutlineWidth = 14f;
        driver.Reload = ring;
    }

    private static void BuildSettings(RectTransform parent, WidgetDemoDriver driver)
    {
        UiImage panel = Panelled("Settings", parent, Top, Top, new Vector2(0f, -1290f), new Vector2(980f, 250f), Panel, 40f);
        Icon(panel.RectTransform, SpriteNames.Music, new Vector2(0f, 1f), new Vector2(80f, -66f), 70f);
        RectTransform sliderRect = Rect("Volume", panel.Transform);
        sliderRect.Place(new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(150f, -66f), new Vector2(560f, 56f));
        UiImage back = Panelled("Track", sliderRect, Centre, Centre, Vector2.Zero, new Vector2(560f, 22f), Track, 11f);
        back.ShadowSize = 0f;
        back.RaycastTarget = false;
        // An invisible image over the slider's full height of 56 catches the pointer, since the
        // visible track is only 22 high and takes no input.
        sliderRect.GameObject.AddComponent<UiImage>().Color = EngineColor.Clear;
        RectTransform fillArea = Rect("Fill area", sliderRect.Transform);
        // Anchored across the full width with no extra width, the area follows the slider's 560,
        // while its height stays at the track's 22.
        fillArea.AnchorMin = new Vector2(0f, 0.5f);
        fillArea.AnchorMax = new Vector2(1f, 0.5f);
        fillArea.SizeDelta = new Vector2(0f, 22f);
        UiImage fill = Panelled("Fill", fillArea, Centre, Centre, Vector2.Zero, Vector2.Zero, Blue, 11f);
        fill.RectTransform.Stretch();
        fill.ShadowSize = 0f;
        RectTransform handleArea = Rect("Handle area", sliderRect.Transform);
        handleArea.Stretch();
        UiImage handle = Icon(handleArea, SpriteNames.Circle, Centre, Vector2.Zero, 58f);
        handle.RectTransform.SizeDelta = new Vector2(58f, 58f);
        Slider volume = sliderRect.GameObject.AddComponent<Slider>();
        volume.FillRect = fill.RectTransform;
        volume.HandleRect = handle.RectTransform;
        volume.Value = 0.8f;
        // The right-hand anchor makes TextIn use a centred pivot, so -90 is the middle of the box.
        // The text is written by hand to match the value of 0.8 set above, because the listener is
        // added only after that; change both together.
        Label value = TextIn(panel.RectTransform, "80%", 46f, true, new Vector2(-90f, -66f), new Vector2(150f, 70f), TextAnchor.MiddleCenter, new Vector2(1f, 1f));
        // The format rounds to whole percent: 0.756 shows as 76%.
        volume.OnValueChanged.AddListener(v => value.SetText("{0:0}%", v * 100f));

        // The player's name in a text field.
        UiImage field = Panelled("Name", panel.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(900f, 96f), PanelLight, 20f);
        field.ShadowSize = 0f;
        var input = field.GameObject.AddComponent<InputField>();
        // The placeholder and the typed text share one box, so one takes the other's place without
        // a shift. An inset of 30 on both sides of the 900 field leaves 840.
        Label placeholder = TextIn(field.RectTransform, "Your name", 44f, false, new Vector2(30f, 0f), new Vector2(840f, 80f), TextAnchor.MiddleLeft);
        placeholder.Color = Text.WithAlpha(0.4f);
        input.Placeholder = placeholder;
        input.TextComponent = TextIn(field.RectTransform, "", 44f, false, new Vector2(30f, 0f), new Vector2(840f, 80f), TextAnchor.MiddleLeft);
        // The starting name has 9 characters, within this limit.
        input.CharacterLimit = 16;
        input.Text = "Sgt. Rock";
        driver.Volume = volume;
    }

    private static void BuildButtons(RectTransform parent, WidgetDemoDriver driver)
    {
        UiImage play = Panelled("Play", parent, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 150f), new Vector2(600f, 170f), Green, 85f);
        play.ShadowSize = 22f;
        // A darker strip along the button's lower edge. As first child it stays behind the caption
        // and icon, which are both raised by 6 to sit in the middle of the lighter face.
        UiImage lip = Panelled("Shade", play.RectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(600f, 40f), GreenDark, 20f);
        lip.ShadowSize = 0f;
        lip.Transform.SetAsFirstSibling();
        lip.RaycastTarget = false;
        Label text = TextIn(play.RectTransform, "PLAY", 88f, true, new Vector2(30f, 6f), new Vector2(360f, 150f), TextAnchor.MiddleCenter);
        text.OutlineWidth = 3f;
        text.OutlineColor = GreenDark;
        Icon(play.RectTransform, SpriteNames.Play, new Vector2(0f, 0.5f), new Vector2(130f, 6f), 84f);
        Button button = play.GameObject.AddComponent<Button>();
        button.OnClick.AddListener(driver.Poke);
        var pulse = new AnimationClip("Pulse", loop: true) { Length = 1.2f };
        // Both axes need the same keys or the button would stretch out of shape. The last key
        // equals the first, so the loop restarts without a jump; at the peak the width of 600
        // becomes 630.
        pulse.AddCurve("", AnimatedProperty.ScaleX, AnimationClip.Smooth(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.05f), new Keyframe(1.2f, 1f)));
        pulse.AddCurve("", AnimatedProperty.ScaleY, AnimationClip.Smooth(new Keyframe(0f, 1f), new Keyframe(0.6f, 1.05f), new Keyframe(1.2f, 1f)));
        play.GameObject.AddComponent<ClipPlayer>().Clip = pulse;

        Button back = RoundButton("Back", parent, new Vector2(0f, 0f), new Vector2(100f, 100f), 120f, PanelLight, SpriteNames.Back);
        back.RespondsToBackKey = true;
        back.OnClick.AddListener(driver.Poke);

        // Made last, so it draws over the corner of the play button that it overlaps; as it takes
        // no pointer input, a press there still reaches the button.
        UiImage hand = Icon(parent, SpriteNames.Hand, new Vector2(0.5f, 0f), new Vector2(250f, 90f), 150f);
        hand.RaycastTarget = false;
        hand.RectTransform.LocalRotationDegrees = 20f;
        driver.Hand = hand.RectTransform;
    }

    /// <summary>
    /// A display-only bar that starts full: it ignores the player, so its value changes only from
    /// code. It stretches over the given track, and the fill's radius of 22 is half the height of
    /// the one track used, 44.
    /// </summary>
    private static Slider BarSlider(string name, RectTransform track, EngineColor color)
    {
        RectTransform r = Rect(name, track.Transform);
        r.Stretch();
        UiImage fill = Panelled("Fill", r, Centre, Centre, Vector2.Zero, Vector2.Zero, color, 22f);
        fill.ShadowSize = 0f;
        fill.RectTransform.Stretch();
        fill.RaycastTarget = false;
        Slider s = r.GameObject.AddComponent<Slider>();
        s.FillRect = fill.RectTransform;
        s.Interactable = false;
        s.Value = 1f;
        return s;
    }

    /// <summary>
    /// The position is the button's centre whichever anchor is given, and a radius of half the size
    /// makes it a circle. The icon takes no pointer input, leaving presses to the background that
    /// carries the Button.
    /// </summary>
    private static Button RoundButton(string name, RectTransform parent, Vector2 anchor, Vector2 position, float size, EngineColor color, string icon)
    {
        UiImage bg = Panelled(name, parent, anchor, Centre, position, new Vector2(size, size), color, size * 0.5f);
        UiImage img = Icon(bg.RectTransform, icon, Centre, Vector2.Zero, size * 0.62f);
        img.RaycastTarget = false;
        return bg.GameObject.AddComponent<Button>();
    }

    /// <summary>
    /// The new rectangle has no layout of its own yet; callers follow with Place, Stretch or a
    /// size.
    /// </summary>
    private static RectTransform Rect(string name, Transform parent) => new GameObject(name, parent).AddComponent<RectTransform>();

    /// <summary>
    /// The base of the page's panels, tracks and fills. It gives each a shadow of 14, so flat parts
    /// must set ShadowSize to 0 afterwards. Unlike Icon, it leaves RaycastTarget as it is, so
    /// decoration over a control has to switch that off itself.
    /// </summary>
    private static UiImage Panelled(string name, RectTransform parent, Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size, EngineColor color, float radius)
    {
        RectTransform r = Rect(name, parent.Transform);
        r.Place(anchor, pivot, position, size);
        UiImage img = r.GameObject.AddComponent<UiImage>();
        img.Color = color;
        img.CornerRadius = radius;
        img.ShadowSize = 14f;
        return img;
    }

    /// <summary>
    /// The sprite's name also names the object. Pointer input is off, so an icon never blocks the
    /// control beneath it.
    /// </summary>
    private static UiImage Icon(RectTransform parent, string sprite, Vector2 anchor, Vector2 position, float size)
    {
        RectTransform r = Rect(sprite, parent.Transform);
        r.Place(anchor, Centre, position, new Vector2(size, size));
        UiImage img = r.GameObject.AddComponent<UiImage>();
        img.Sprite = sprite;
        img.RaycastTarget = false;
        return img;
    }

    private static Label TextIn(RectTransform parent, string text, float size, bool bold, Vector2 position, Vector2 box, TextAnchor alignment, Vector2? anchor = null)
    {
        RectTransform r = Rect("Text", parent.Transform);
        // Without an anchor, left-aligned text hangs from the middle of the parent's left edge and
        // other text from its centre, with the pivot at the same point. With one, the pivot is the
        // box's top centre, or its left middle for left-aligned text.
        Vector2 a = anchor ?? (alignment == TextAnchor.MiddleLeft ? new Vector2(0f, 0.5f) : Centre);
        Vector2 pivot = alignment == TextAnchor.MiddleLeft ? new Vector2(0f, 0.5f) : (anchor.HasValue ? new Vector2(0.5f, 1f) : Centre);
        // Overrides both cases above for anchors on the right edge: the box is placed by its
        // centre, as the volume readout expects. The exact comparison works because callers pass a
        // literal 1.
        if (anchor.HasValue && anchor.Value.X == 1f) pivot = new Vector2(0.5f, 0.5f);
        r.Place(a, pivot, position, box);
        Label label = r.GameObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Bold = bold;
        label.Alignment = alignment;
        // The default colour; callers that want another set it on the returned label.
        label.Color = Text;
        return label;
    }
}
