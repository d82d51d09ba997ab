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

    /// <summary>The tube is a little see-through: where two of its strips or a strip and the lens overlapped, a darker line ran across.</summary>
    [Theory]
    [InlineData(540, 960)]
    [InlineData(541, 961)]
    [InlineData(1080, 1080)]
    [InlineData(1600, 900)]
    [InlineData(1601, 900)]
    public void The_lens_and_the_tube_cover_the_screen_once(int width, int height)
    {
        var screen = new Rectangle(0f, 0f, width, height);
        Rectangle lens = UiPainter.SpriteArea(new Holdout.Engine.Image { Sprite = SpriteNames.Scope }, screen);
        Span<Rectangle> tube = stackalloc Rectangle[4];
        int strips = UiPainter.ScopeTube(screen, lens, tube);
        var parts = new List<Rectangle> { lens };
        for (int i = 0; i < strips; i++) parts.Add(tube[i]);

        float covered = 0f;
        foreach (Rectangle part in parts)
        {
            Assert.True(part.Width > 0f && part.Height > 0f && part.X >= 0f && part.Y >= 0f && part.X + part.Width <= width && part.Y + part.Height <= height, $"{part} is empty or off the screen");
            covered += part.Width * part.Height;
        }
        for (int i = 0; i < parts.Count; i++)
        {
            for (int j = i + 1; j < parts.Count; j++) Assert.Equal(0f, Overlap(parts[i], parts[j]));
        }
        Assert.Equal((float)width * height, covered);
    }

    private static float Overlap(Rectangle a, Rectangle b)
    {
        float w = MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X);
        float h = MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y);
        return w > 0f && h > 0f ? w * h : 0f;
    }

    [Fact]
    public void The_vignette_still_frames_the_whole_screen()
    {
        var vignette = new Holdout.Engine.Image { Sprite = SpriteNames.Vignette, PreserveAspect = true };
        Rectangle area = UiPainter.SpriteArea(vignette, new Rectangle(0f, 0f, 540f, 960f));
        Assert.Equal(new Rectangle(0f, 0f, 540f, 960f), area);
    }
}
