using System.Numerics;
using Holdout.Engine;
using Holdout.Game;
using static Holdout.Content.Pages.UiKit;

namespace Holdout.Content.Pages;

/// <summary>What the squad earned while the game was closed, with the button that claims it.</summary>
public static class OfflineEarningsPage
{
    private static readonly string[] s_Captions =
    [
        "While you were away your squad earned",
        "Your squad held the line and earned",
        "The outpost kept earning while you rested",
    ];

    public static cPage Build(Transform parent) => PageBuilder.Create(parent, new PageLayout
    {
        Page = cPage.ePage.OFFLINE_EARNINGS_SCREEN,
        SinglePageOnly = false,
        ReactToBackButton = true,
        DisableInputManager = true,
        Transition = PageTransition.SlideUp,
    }, content =>
    {
        Backdrop(content, "Shade", Shade);
        Image panel = Box(content, "Panel", Panel, Centre, Vector2.Zero, new Vector2(880f, 760f), corner: 48f);
        Text(panel.Transform, "Title", "WELCOME BACK", 80f, Accent, Top, new Vector2(0f, -90f), new Vector2(840f, 110f), bold: true);
        RectTransform captions = Rect(panel.Transform, "Captions", Top, new Vector2(0f, -180f), new Vector2(800f, 70f));
        var variants = new GameObject?[s_Captions.Length];
        for (int i = 0; i < s_Captions.Length; i++)
            variants[i] = Text(captions.Transform, "Caption" + i, s_Captions[i], 40f, Muted, Centre, Vector2.Zero, new Vector2(800f, 70f)).GameObject;
        captions.GameObject.AddComponent(new cEnableRandom { m_RandomObjects = variants });

        // A slow sunburst behind the amount.
        Image burst = Icon(panel.Transform, "Sunburst", SpriteNames.Ring, Accent.WithAlpha(0.35f), Centre, new Vector2(0f, 40f), 300f);
        burst.GameObject.AddComponent(new cTransformAutoRotation { m_Direction = new Vector3(0f, 0f, 1f), m_AnimationSpeed = 0.5f });

        Label reward = Text(panel.Transform, "Amount", "+0", 100f, TextColor, Centre, new Vector2(0f, 40f), new Vector2(800f, 140f), bold: true);

        // Near the middle of the screen, where a thumb rests; the back key claims too, so the page never closes without paying.
        cButton claim = UiKit.Button(panel.Transform, "ClaimButton", "CLAIM", Centre, new Vector2(0f, -150f), new Vector2(520f, 150f),
            cButton.eButton.GENERIC, Accent, respondToBack: true);
        claim.GameObject.AddComponent(new cTransformAutoScale
        {
            m_MinScale = Vector3.One,
            m_MaxScale = new Vector3(1.06f, 1.06f, 1f),
            m_Animation = new Curve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f)),
            m_Duration = 1.2f,
            m_Loop = true,
        });

        // On the content, so showing the page (switching the content on) writes the amount.
        content.GameObject.AddComponent(new cOfflineEarningsScreen { m_RewardText = reward, m_ClaimButton = claim.m_ButtonComponent });
    });
}
