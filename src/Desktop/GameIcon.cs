using System.Numerics;
using Raylib_cs;

namespace Holdout.Desktop;

/// <summary>
/// The game's icon, drawn procedurally: a dusk sky over a dune with a crosshair on it, in a rounded square.
/// The window takes it at start; <c>--write-icon</c> writes it as the PNG the Linux desktop entry names.
/// Shapes are signed distances, so every edge is anti-aliased at any size.
/// </summary>
public static class GameIcon
{
    private static readonly Vector3 SkyTop = Rgb(0x2B, 0x3A, 0x67);
    private static readonly Vector3 SkyLow = Rgb(0xF2, 0x8C, 0x4B);
    private static readonly Vector3 Dune = Rgb(0xD9, 0xA4, 0x5B);
    private static readonly Vector3 DuneShade = Rgb(0x8C, 0x5A, 0x2B);
    private static readonly Vector3 Ring = Rgb(0xFA, 0xF6, 0xEE);
    private static readonly Vector3 Dot = Rgb(0xE5, 0x39, 0x35);

    /// <summary>RGBA bytes, rows from the top, <paramref name="size"/> pixels square.</summary>
    public static byte[] Pixels(int size)
    {
        var rgba = new byte[size * size * 4];
        float pixel = 1f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // u, v in -1..1, v up.
                var p = new Vector2((x + 0.5f) * pixel * 2f - 1f, 1f - (y + 0.5f) * pixel * 2f);
                float aa = pixel * 2f;
                (Vector3 colour, float alpha) = Shade(p, aa);
                int i = (y * size + x) * 4;
                rgba[i] = ToByte(colour.X);
                rgba[i + 1] = ToByte(colour.Y);
                rgba[i + 2] = ToByte(colour.Z);
                rgba[i + 3] = ToByte(alpha);
            }
        }
        return rgba;
    }

    private static (Vector3 Colour, float Alpha) Shade(Vector2 p, float aa)
    {
        float alpha = Coverage(RoundedSquare(p, 0.94f, 0.3f), aa);
        Vector3 colour = Vector3.Lerp(SkyLow, SkyTop, Math.Clamp((p.Y + 0.1f) / 1.1f, 0f, 1f));

        // A dune across the lower third, lit from the left.
        float duneTop = -0.35f + 0.12f * MathF.Cos(p.X * 2.2f + 0.6f);
        float dune = Coverage(p.Y - duneTop, aa);
        Vector3 sand = Vector3.Lerp(Dune, DuneShade, Math.Clamp((p.X + 1f) * 0.4f, 0f, 1f));
        colour = Vector3.Lerp(colour, sand, dune);

        // The crosshair: a ring, four ticks with a gap in the middle, a red dot.
        Vector2 c = new(0f, 0.08f);
        float d = (p - c).Length();
        float ring = MathF.Abs(d - 0.46f) - 0.055f;
        Vector2 q = Vector2.Abs(p - c);
        float tickH = Box(q, new Vector2(0.7f, 0.04f), new Vector2(0.38f, 0f));
        float tickV = Box(q, new Vector2(0.04f, 0.7f), new Vector2(0f, 0.38f));
        float ticks = MathF.Max(MathF.Min(tickH, tickV), 0.2f - MathF.Max(q.X, q.Y));
        float shadow = Coverage(MathF.Min(ring, ticks) - 0.03f, aa * 3f) * 0.35f;
        colour = Vector3.Lerp(colour, Vector3.Zero, shadow);
        colour = Vector3.Lerp(colour, Ring, Coverage(MathF.Min(ring, ticks), aa));
        colour = Vector3.Lerp(colour, Dot, Coverage(d - 0.09f, aa));
        return (colour, alpha);
    }

    /// <summary>Writes the icon as a PNG; false (with a message) when the file cannot be written.</summary>
    public static bool WritePng(string path, int size = 256)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Image image = ToImage(size);
        try
        {
            string? dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            if (Raylib.ExportImage(image, path)) return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"holdout: the icon could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Console.Error.WriteLine($"holdout: the icon could not be written to {path}.");
        return false;
    }

    /// <summary>Gives the open window the icon.</summary>
    public static void ApplyToWindow()
    {
        Image image = ToImage(64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    private static unsafe Image ToImage(int size)
    {
        Image image = Raylib.GenImageColor(size, size, Color.Blank);
        byte[] pixels = Pixels(size);
        fixed (byte* source = pixels) Buffer.MemoryCopy(source, image.Data, pixels.Length, pixels.Length);
        return image;
    }

    private static float RoundedSquare(Vector2 p, float half, float radius)
    {
        Vector2 q = Vector2.Abs(p) - new Vector2(half - radius);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    private static float Box(Vector2 q, Vector2 half, Vector2 centre)
    {
        Vector2 d = Vector2.Abs(q - centre) - half * 0.5f;
        return Vector2.Max(d, Vector2.Zero).Length() + MathF.Min(MathF.Max(d.X, d.Y), 0f);
    }

    /// <summary>1 inside a shape of signed distance <paramref name="distance"/>, 0 outside, smooth across one pixel.</summary>
    private static float Coverage(float distance, float aa) => Math.Clamp(0.5f - distance / aa, 0f, 1f);

    private static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);
}
