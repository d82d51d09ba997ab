using Holdout.Engine;
using Holdout.Game;

namespace Holdout.Content.Scenes;

/// <summary>The start scene: the boot component, its splash image and background, and the consent popup.</summary>
public static class SplashScreenScene
{
    public const string Name = cGameManager.SplashSceneName;

    public static void Build(Scene scene)
    {
        var root = new GameObject("SplashScreen");
        var background = new GameObject("Background", root.Transform);
        var image = new GameObject("SplashImage", root.Transform);
        root.AddComponent(new cSplashScreen
        {
            m_Image = image,
            m_BackgroundImages = [background],
        });

        var popup = new GameObject("ConsentPopup", root.Transform);
        var content = new GameObject("Content", popup.Transform);
        content.SetActive(false);
        popup.AddComponent(new cConsentPopup { m_Content = content });
    }
}
