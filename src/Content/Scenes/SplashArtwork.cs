using Holdout.Engine;

namespace Holdout.Content.Scenes;

/// <summary>
/// The splash image's artwork: the boot fades the image's opacity, and the logo and tagline drawn on it take the
/// same opacity, so the splash reads as one picture in the game's own colours rather than a flat sheet.
/// </summary>
public sealed class SplashArtwork : Component
{
    public Image? m_Image;
    public Label[] m_Labels = [];

    protected override void LateUpdate()
    {
        if (m_Image == null) return;
        float alpha = m_Image.Color.A;
        for (int i = 0; i < m_Labels.Length; i++)
        {
            if (m_Labels[i].Color.A != alpha) m_Labels[i].Alpha = alpha;
        }
    }
}
