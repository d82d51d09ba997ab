using Holdout.Content.Pages;
using Holdout.Engine;
using Raylib_cs;

namespace Holdout.Desktop.Tests;

/// <summary>
/// The sniper's scope fills the screen with a round lens in the middle and the dark tube around it, whatever the
/// shape of the window: stretched to a tall window it was an egg, to a wide one a letterbox.
/// </summary>
public sealed class ScopeShapeTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new WorldOptions { Seed = 1 });

    public void Dispose()
    {
        m_Host.Dispose();
        Holdout.Game.Core.ClearRegistry();
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1080)]
    [InlineData(1600, 900)]
    public void The_scope_lens_is_round_and_centred(int width, int height)
    {
        var canvas = new GameObject("Canvas");
        GameplayPage.Build(canvas.Transform);
        Holdout.Engine.Image? scope = null;
        foreach (Holdout.Engine.Image image in canvas.GetComponentsInChildren<Holdout.Engine.Image>(includeInactive: true))
        {
            if (image.Sprite == SpriteNames.Scope) scope = image;
        }
        Assert.NotNull(scope);

        Rectangle lens = UiPainter.SpriteArea(scope, new Rectangle(0f, 0f, width, height));
        Assert.Equal(lens.Width, lens.Height);
        Assert.Equal(Math.Min(width, height), lens.Width);
        Assert.Equal(width * 0.5f, lens.X + lens.Width * 0.5f);
        Assert.Equal(height * 0.5f, lens.Y + lens.Height * 0.5f);
    }

    [Fact]
    public void The_vignette_still_frames_the_whole_screen()
    {
        var vignette = new Holdout.Engine.Image { Sprite = SpriteNames.Vignette, PreserveAspect = true };
        Rectangle area = UiPainter.SpriteArea(vignette, new Rectangle(0f, 0f, 540f, 960f));
        Assert.Equal(new Rectangle(0f, 0f, 540f, 960f), area);
    }
}
