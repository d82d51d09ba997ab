using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using EngineColor = Holdout.Engine.Color;
using RlColor = Raylib_cs.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Holdout.Desktop;

/// <summary>
/// Draws the world's canvases over the 3D view. For each widget in the draw list the widget's own space is
/// set up as the current matrix (position, rotation and scale from its rectangle), then the widget is drawn
/// in canvas units with y pointing down, the way raylib draws: images as rounded rectangles or procedural
/// sprites, labels glyph by glyph with their rich-text runs.
/// </summary>
public sealed class UiPainter : IScreenPainter, IDisposable
{
    private const int CornerSegments = 10;
    private const int SpritesPerFrame = 2;

    private UiPainterFont? m_Font;
    private UiPainterSprites? m_Sprites;
    private readonly UiPainterText m_Text = new();
    private int m_ScreenHeight;
    private double m_Clock;

    public void Paint(World world, int width, int height)
    {
        UiSystem? ui = world.GetService<UiSystem>();
        if (ui == null) return;
        m_Font ??= new UiPainterFont();
        m_Sprites ??= new UiPainterSprites();
        m_Sprites.UploadSome(SpritesPerFrame);
        ui.TextMeasurer ??= m_Font;
        ui.ScreenSize = new Vector2(width, height);
        ui.Prepare(force: true);
        m_ScreenHeight = height;
        m_Clock = world.Time.UnscaledTime;

        IReadOnlyList<UiDrawItem> items = ui.DrawList;
        for (int i = 0; i < items.Count; i++)
        {
            UiDrawItem item = items[i];
            if (item.Alpha <= 0.001f) continue;
            switch (item.Graphic)
            {
                case Holdout.Engine.Image image:
                    DrawImage(image, item.Alpha);
                    break;
                case Label label:
                    DrawLabel(label, item.Alpha);
                    break;
            }
        }
    }

    public void Dispose()
    {
        m_Sprites?.Dispose();
        m_Font?.Dispose();
    }

    /// <summary>Makes the widget's own space current: canvas units, origin at its pivot, y down.</summary>
    private void Begin(RectTransform rect)
    {
        Matrix3x2 m = rect.LocalToScreen;
        var origin = new Vector2(m.M31, m_ScreenHeight - m.M32);
        float angle = MathF.Atan2(m.M12, m.M11) * (180f / MathF.PI);
        float sx = MathF.Sqrt(m.M11 * m.M11 + m.M12 * m.M12);
        float sy = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        Rlgl.PushMatrix();
        Rlgl.Translatef(origin.X, origin.Y, 0f);
        if (angle != 0f) Rlgl.Rotatef(-angle, 0f, 0f, 1f);
        Rlgl.Scalef(sx, sy, 1f);
    }

    private static void End() => Rlgl.PopMatrix();

    /// <summary>The widget's rectangle in its own y-down space.</summary>
    private static Rectangle LocalRect(UiRect r) => new(r.X, -(r.Y + r.Height), r.Width, r.Height);

    private void DrawImage(Holdout.Engine.Image image, float alpha)
    {
        RectTransform rt = image.RectTransform;
        UiRect r = rt.Rect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        RlColor color = ToColor(image.Color * image.Tint, alpha);
        if (color.A == 0) return;
        Begin(rt);
        Rectangle rec = LocalRect(r);
        if (string.IsNullOrEmpty(image.Sprite) || m_Sprites == null || !m_Sprites.TryGet(image.Sprite, out Texture2D texture))
        {
            DrawPlain(image, rec, color, alpha);
        }
        else
        {
            DrawSprite(image, texture, rec, color);
        }
        End();
    }

    private static void DrawPlain(Holdout.Engine.Image image, Rectangle rec, RlColor color, float alpha)
    {
        if (image.FillMethod == ImageFillMethod.Radial360)
        {
            var centre = new Vector2(rec.X + rec.Width * 0.5f, rec.Y + rec.Height * 0.5f);
            float radius = MathF.Min(rec.Width, rec.Height) * 0.5f;
            float sweep = 360f * image.FillAmount;
            float start = image.FillFromEnd ? -90f - sweep : -90f;
            if (image.OutlineWidth > 0f) Raylib.DrawRing(centre, radius - image.OutlineWidth, radius, start, start + sweep, 48, color);
            else Raylib.DrawCircleSector(centre, radius, start, start + sweep, 48, color);
            return;
        }
        rec = Fill(rec, image.FillMethod, image.FillAmount, image.FillFromEnd);
        if (rec.Width <= 0f || rec.Height <= 0f) return;
        float radiusCap = MathF.Min(rec.Width, rec.Height) * 0.5f;
        float corner = MathF.Min(image.CornerRadius, radiusCap);
        float roundness = corner > 0f ? corner / radiusCap : 0f;
        if (image.ShadowSize > 0f && image.OutlineWidth <= 0f)
        {
            // Three widening, faint copies below and a little down make a soft shadow.
            RlColor shadow = ToColor(image.ShadowColor, alpha * 0.34f);
            for (int k = 1; k <= 3; k++)
            {
                float grow = image.ShadowSize * k / 3f;
                var s = new Rectangle(rec.X - grow * 0.5f, rec.Y - grow * 0.2f + image.ShadowSize * 0.6f, rec.Width + grow, rec.Height + grow);
                float sCap = MathF.Min(s.Width, s.Height) * 0.5f;
                Raylib.DrawRectangleRounded(s, MathF.Min(1f, (corner + grow * 0.5f) / sCap), CornerSegments, shadow);
            }
        }
        if (image.OutlineWidth > 0f)
        {
            float w = image.OutlineWidth;
            var inner = new Rectangle(rec.X + w * 0.5f, rec.Y + w * 0.5f, rec.Width - w, rec.Height - w);
            if (roundness > 0f) Raylib.DrawRectangleRoundedLinesEx(inner, roundness, CornerSegments, w, color);
            else Raylib.DrawRectangleLinesEx(rec, w, color);
        }
        else if (roundness > 0f) Raylib.DrawRectangleRounded(rec, roundness, CornerSegments, color);
        else Raylib.DrawRectangleRec(rec, color);
    }

    /// <summary>
    /// Where a sprite is drawn inside its rectangle: all of it when stretched, else the centred square. The vignette
    /// always stretches to frame the screen; the scope never does, as a lens is round whatever the window's shape.
    /// </summary>
    internal static Rectangle SpriteArea(Holdout.Engine.Image image, Rectangle rec)
    {
        bool stretch = image.Sprite != SpriteNames.Scope && (!image.PreserveAspect || image.Sprite == SpriteNames.Vignette);
        if (stretch) return rec;
        float side = MathF.Min(rec.Width, rec.Height);
        // On whole pixels, so whatever is drawn round the square meets its edges exactly.
        return new Rectangle(rec.X + MathF.Round((rec.Width - side) * 0.5f), rec.Y + MathF.Round((rec.Height - side) * 0.5f), side, side);
    }

    /// <summary>
    /// The strips of <paramref name="rec"/> that the scope's lens leaves, edge to edge with it and with each other:
    /// the tube is see-through a little, and a strip laid over the lens's edge or over another strip showed as a
    /// darker line across the screen.
    /// </summary>
    internal static int ScopeTube(Rectangle rec, Rectangle lens, Span<Rectangle> strips)
    {
        int n = 0;
        float right = lens.X + lens.Width, top = lens.Y + lens.Height;
        if (lens.X > rec.X) strips[n++] = new Rectangle(rec.X, rec.Y, lens.X - rec.X, rec.Height);
        if (right < rec.X + rec.Width) strips[n++] = new Rectangle(right, rec.Y, rec.X + rec.Width - right, rec.Height);
        if (lens.Y > rec.Y) strips[n++] = new Rectangle(lens.X, rec.Y, lens.Width, lens.Y - rec.Y);
        if (top < rec.Y + rec.Height) strips[n++] = new Rectangle(lens.X, top, lens.Width, rec.Y + rec.Height - top);
        return n;
    }

    private static void DrawSprite(Holdout.Engine.Image image, Texture2D texture, Rectangle rec, RlColor color)
    {
        bool scope = image.Sprite == SpriteNames.Scope;
        Rectangle dest = SpriteArea(image, rec);
        if (scope)
        {
            // The scope's circle keeps its shape; the rest of the rectangle is the dark tube.
            Span<Rectangle> tube = stackalloc Rectangle[4];
            int strips = ScopeTube(rec, dest, tube);
            for (int i = 0; i < strips; i++) Raylib.DrawRectangleRec(tube[i], color);
        }
        var source = new Rectangle(0f, 0f, texture.Width, texture.Height);
        if (image.FillMethod is ImageFillMethod.Horizontal or ImageFillMethod.Vertical)
        {
            Rectangle filled = Fill(dest, image.FillMethod, image.FillAmount, image.FillFromEnd);
            // Crop the texture by the same share, so the sprite is cut rather than squeezed.
            source = new Rectangle(
                (filled.X - dest.X) / dest.Width * texture.Width, (filled.Y - dest.Y) / dest.Height * texture.Height,
                filled.Width / dest.Width * texture.Width, filled.Height / dest.Height * texture.Height);
            dest = filled;
            if (dest.Width <= 0f || dest.Height <= 0f) return;
        }
        Raylib.DrawTexturePro(texture, source, dest, Vector2.Zero, 0f, color);
    }

    private static Rectangle Fill(Rectangle rec, ImageFillMethod method, float amount, bool fromEnd)
    {
        switch (method)
        {
            case ImageFillMethod.Horizontal:
                float w = rec.Width * amount;
                return new Rectangle(fromEnd ? rec.X + rec.Width - w : rec.X, rec.Y, w, rec.Height);
            case ImageFillMethod.Vertical:
                float h = rec.Height * amount;
                // y is down here: filling from the bottom keeps the lower part.
                return new Rectangle(rec.X, fromEnd ? rec.Y : rec.Y + rec.Height - h, rec.Width, h);
            default:
                return rec;
        }
    }

    private void DrawLabel(Label label, float alpha)
    {
        if (m_Font == null) return;
        bool caret = IsCaretShown(label);
        if (label.Text.Length == 0 && !caret) return;
        RectTransform rt = label.RectTransform;
        UiRect r = rt.Rect;
        Begin(rt);
        m_Text.Draw(label, LocalRect(r), m_Font, m_Sprites, alpha, caret);
        End();
    }

    private bool IsCaretShown(Label label)
    {
        InputField? field = label.Transform.Parent?.GameObject.GetComponent<InputField>();
        return field != null && field.IsFocused && field.TextComponent == label && (m_Clock % 1.0) < 0.55;
    }

    internal static RlColor ToColor(EngineColor c, float alpha) => RaylibConvert.ToBytes(c.WithAlpha(c.A * alpha));
}
