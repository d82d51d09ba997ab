/*
 * Draws the interface's icons, the scope, the vignette and the two maps on the processor as RGBA
 * bytes with mipmaps, then uploads them to the GPU as they are needed. Pixels are made once per
 * process by a shared background task started through Prepare, which takes them from the cache
 * file if that holds a complete set. Each instance then owns its textures: UploadSome works
 * through the names a few per frame, while TryGet uploads a missing sprite on demand and may block
 * until the task ends. Icons are layers of signed distance functions sampled by Render; the scope,
 * vignette and maps have their own per-pixel loops.
 */
using System.Numerics;
using Holdout.Engine;
using Raylib_cs;
using EngineColor = Holdout.Engine.Color;
using Texture2D = Raylib_cs.Texture2D;

namespace Holdout.Desktop;

/// <summary>
/// The icons of <see cref="SpriteNames"/>, drawn once at start-up from signed distance shapes into textures
/// (anti-aliased, with mipmaps), so they stay crisp at any size the pages scale them to. Icons meant to be
/// tinted by their image's colour are white; the coin and the hand carry their own colours.
/// </summary>
internal sealed class UiPainterSprites : IDisposable
{
    /// <summary>
    /// These sizes reach both SizeOf and the renderers. Changing one changes the expected byte
    /// count, so Complete turns down a cached set made at the old size.
    /// </summary>
    private const int Size = 128;
    private const int OverlaySize = 512;
    private const int MapWidth = 512;
    private const int MapHeight = 1024;
    private const int VignetteSize = 256;

    /// <summary>
    /// A name is present exactly while its texture is on the GPU through this instance, which owns
    /// the handle and unloads it in Dispose.
    /// </summary>
    private readonly Dictionary<string, Texture2D> m_Textures = new(StringComparer.Ordinal);

    /// <summary>A shape: negative inside, distance in sprite units (the sprite spans -1..1, y up).</summary>
    private delegate float Sdf(Vector2 p);

    /// <summary>
    /// Layers are painted in array order, the first at the bottom, and the alpha of Color scales
    /// the layer's coverage.
    /// </summary>
    private readonly record struct Layer(Sdf Shape, EngineColor Color);

    private static readonly EngineColor White = EngineColor.White;
    private static readonly EngineColor Ink = new(0.13f, 0.14f, 0.16f);
    private static readonly EngineColor Gold = EngineColor.FromBytes(246, 186, 44);
    private static readonly EngineColor GoldDark = EngineColor.FromBytes(214, 138, 20);
    private static readonly EngineColor GoldLight = EngineColor.FromBytes(255, 222, 110);

    /// <summary>The drawn sprites kept between starts, in the data folder's cache.</summary>
    public const string CacheFileName = "sprites.cache";

    /// <summary>Raise when a sprite's drawing or its layout changes (the cache is also keyed by the build).</summary>
    private const int Version = 2;

    /// <summary>
    /// Guards the creation of s_Prepared, so callers on different threads share one task and the
    /// sprites are not drawn twice.
    /// </summary>
    private static readonly object s_PrepareLock = new();
    private static Task<Dictionary<string, byte[]>>? s_Prepared;

    /// <summary>
    /// Index into SpriteNames.All of the next name UploadSome will look at; it only moves forward.
    /// </summary>
    private int m_NextUpload;

    /// <summary>
    /// Uploads a few more sprites once their pixels (drawn in the background since start-up) are ready, so they are
    /// on the GPU before a page asks for them without one frame paying for all. Call once a frame.
    /// </summary>
    public void UploadSome(int count)
    {
        // Asking IsCompleted first keeps the frame from blocking: until the pixels are ready this
        // call does nothing. Prepare(null) joins the running task, or starts one without a cache
        // file if nobody has yet.
        if (m_NextUpload >= SpriteNames.All.Length || !Prepare(null).IsCompleted) return;
        // i counts real uploads while m_NextUpload counts names looked at. With count 2 and a
        // first name that TryGet already uploaded, the loop passes three names and uploads two.
        for (int i = 0; i < count && m_NextUpload < SpriteNames.All.Length; m_NextUpload++)
        {
            if (UploadOne(SpriteNames.All[m_NextUpload])) i++;
        }
    }

    /// <summary>Uploads one sprite (waiting for its pixels if need be); false when it was already up or is not one of ours.</summary>
    private bool UploadOne(string name)
    {
        // Without this check a second upload would overwrite the handle in the dictionary, and the
        // first texture could no longer be unloaded.
        if (m_Textures.ContainsKey(name)) return false;
        // Result blocks until the background task is done. An unknown name gives false, which
        // makes the painter fall back to a plain rectangle.
        if (!Prepare(null).Result.TryGetValue(name, out byte[]? pixels)) return false;
        (int w, int h) = SizeOf(name);
        // The pixel array stays in the shared task's dictionary after the upload, so another
        // instance can upload from it too.
        m_Textures[name] = Upload(pixels, w, h);
        return true;
    }

    /// <summary>
    /// Starts drawing the sprites' pixels on the thread pool (or reading them from the cache file), so the first
    /// frame only uploads them. The first call decides the cache file; returns at once.
    /// </summary>
    public static Task<Dictionary<string, byte[]>> Prepare(string? cachePath)
    {
        // Only the call that creates the task has its cachePath used. If that call passes null, as
        // the upload methods do, the sprites are drawn without reading or saving a cache.
        lock (s_PrepareLock) return s_Prepared ??= Task.Run(() => Make(cachePath));
    }

    /// <summary>
    /// The module version id belongs to the compiled assembly, so a build with changed code gets a
    /// new key and does not take its sprites from an older build's cache.
    /// </summary>
    private static string CacheKey => $"sprites{Version}:{typeof(UiPainterSprites).Assembly.ManifestModule.ModuleVersionId:N}";

    /// <summary>
    /// Runs on the thread pool and must make no raylib texture calls, because those need the thread
    /// that holds the graphics context. The dictionary it returns is shared and should be treated
    /// as read-only.
    /// </summary>
    private static Dictionary<string, byte[]> Make(string? cachePath)
    {
        string key = CacheKey;
        Dictionary<string, byte[]>? cached = cachePath != null ? Holdout.Content.CacheFile.Load(cachePath, key) : null;
        // A set that lacks a sprite or holds one of the wrong length is dropped whole, and
        // everything is drawn again.
        if (cached != null && Complete(cached)) return cached;
        // Several workers store results at once, which a plain Dictionary does not allow. The
        // drawing methods themselves must therefore keep no shared mutable state.
        var made = new System.Collections.Concurrent.ConcurrentDictionary<string, byte[]>(StringComparer.Ordinal);
        Parallel.ForEach(SpriteNames.All, name =>
        {
            (int w, int h) = SizeOf(name);
            made[name] = WithMipmaps(Draw(name), w, h);
        });
        // Copied once the parallel loop has ended, when there are no more writers.
        var pixels = new Dictionary<string, byte[]>(made, StringComparer.Ordinal);
        if (cachePath != null) Holdout.Content.CacheFile.Save(cachePath, key, pixels);
        return pixels;
    }

    /// <summary>
    /// Upload hands raylib a bare pointer with dimensions taken from SizeOf, so a short array would
    /// be read past its end. The exact length is checked here for that reason: a 128×128 icon must
    /// have 21845 texels over its 8 levels, or 87380 bytes.
    /// </summary>
    private static bool Complete(Dictionary<string, byte[]> pixels)
    {
        foreach (string name in SpriteNames.All)
        {
            (int w, int h) = SizeOf(name);
            if (!pixels.TryGetValue(name, out byte[]? p) || p.Length != MipChainBytes(w, h)) return false;
        }
        return true;
    }

    /// <summary>
    /// Has to agree with what Draw produces for the same name, since WithMipmaps, Complete and
    /// Upload all take their dimensions from here. A name without its own case is a square icon of
    /// Size.
    /// </summary>
    private static (int Width, int Height) SizeOf(string name) => name switch
    {
        SpriteNames.Scope => (OverlaySize, OverlaySize),
        SpriteNames.Vignette => (VignetteSize, VignetteSize),
        SpriteNames.MapSand or SpriteNames.MapSnow => (MapWidth, MapHeight),
        _ => (Size, Size),
    };

    /// <summary>
    /// Returns the full-size level only; Make appends the smaller ones.
    /// </summary>
    private static byte[] Draw(string name) => name switch
    {
        SpriteNames.Scope => RenderScope(),
        SpriteNames.Vignette => RenderVignette(),
        SpriteNames.MapSand => RenderMap(snow: false),
        SpriteNames.MapSnow => RenderMap(snow: true),
        _ => Render(Layers(name), Size),
    };

    /// <summary>
    /// Called while painting, so the first request for a sprite pays for its upload, and for the
    /// rest of the background drawing if that is still going on.
    /// </summary>
    public bool TryGet(string name, out Texture2D texture)
    {
        if (m_Textures.TryGetValue(name, out texture)) return true;
        // The second lookup fills the out parameter, which the failed first one left at its
        // default.
        return UploadOne(name) && m_Textures.TryGetValue(name, out texture);
    }

    /// <summary>
    /// Must run while the graphics context still exists. The prepared pixels are static and survive
    /// it.
    /// </summary>
    public void Dispose()
    {
        foreach (Texture2D t in m_Textures.Values) Raylib.UnloadTexture(t);
        m_Textures.Clear();
    }

    /// <summary>
    /// Coordinates run from -1 to 1 with y up, and shapes should stay inside that square or they
    /// are cut at the texture's edge. Subtracting a constant from a shape grows it by that much and
    /// rounds its corners. A name in SpriteNames.All without a case here gets the rounded white
    /// square at the end.
    /// </summary>
    private static Layer[] Layers(string name) => name switch
    {
        SpriteNames.Coin or SpriteNames.Cash =>
        [
            // The ring groove and the slot are cut right through, so a coin tinted a flat colour (the black money
            // icon of the texts) still reads as a coin.
            new(p => CoinCut(p, Circle(p, Vector2.Zero, 0.94f)), GoldDark),
            new(p => CoinCut(p, Circle(p, new Vector2(0f, 0.04f), 0.86f)), Gold),
            new(p => CoinCut(p, Intersect(Circle(p, new Vector2(0f, 0.04f), 0.6f), Circle(p, new Vector2(-0.25f, 0.3f), 0.6f))), GoldLight),
            new(p => Circle(p, new Vector2(-0.5f, 0.48f), 0.1f), new EngineColor(1f, 1f, 1f, 0.75f)),
        ],
        SpriteNames.Lock =>
        [
            new(p => Subtract(
                Union(Box(p, new Vector2(0f, -0.3f), new Vector2(0.62f, 0.5f), 0.14f),
                      Intersect(Ring(p, new Vector2(0f, 0.22f), 0.4f, 0.11f), -p.Y + 0.1f)),
                Union(Circle(p, new Vector2(0f, -0.22f), 0.13f), Box(p, new Vector2(0f, -0.45f), new Vector2(0.05f, 0.17f), 0.04f))), White),
        ],
        SpriteNames.LevelNormal =>
        [
            // An infantryman's bust under a helmet: the plain levels.
            new(p => Union(Union(Circle(p, new Vector2(0f, 0.28f), 0.3f),
                    Intersect(Circle(p, new Vector2(0f, 0.36f), 0.44f), Box(p, new Vector2(0f, 0.56f), new Vector2(0.5f, 0.24f), 0f))),
                Intersect(Box(p, new Vector2(0f, -0.62f), new Vector2(0.72f, 0.4f), 0.3f), p.Y + 0.1f)), White),
            new(p => Box(p, new Vector2(0f, 0.37f), new Vector2(0.5f, 0.045f), 0.03f), new EngineColor(0.6f, 0.6f, 0.6f)),
        ],
        SpriteNames.LevelSniper =>
        [
            new(p => Union(Union(Ring(p, Vector2.Zero, 0.72f, 0.1f), Circle(p, Vector2.Zero, 0.1f)),
                Union(Union(Box(p, new Vector2(0f, 0.7f), new Vector2(0.05f, 0.26f), 0.02f), Box(p, new Vector2(0f, -0.7f), new Vector2(0.05f, 0.26f), 0.02f)),
                      Union(Box(p, new Vector2(0.7f, 0f), new Vector2(0.26f, 0.05f), 0.02f), Box(p, new Vector2(-0.7f, 0f), new Vector2(0.26f, 0.05f), 0.02f)))), White),
        ],
        SpriteNames.LevelHelicopter =>
        [
            new(p => Union(Union(Union(
                Ellipse(p, new Vector2(-0.1f, -0.05f), new Vector2(0.5f, 0.3f)),
                Segment(p, new Vector2(0.3f, 0f), new Vector2(0.92f, 0.12f), 0.07f)),
                Union(Segment(p, new Vector2(-0.88f, 0.42f), new Vector2(0.7f, 0.42f), 0.05f), Box(p, new Vector2(-0.1f, 0.32f), new Vector2(0.05f, 0.1f), 0.02f))),
                Union(Segment(p, new Vector2(-0.5f, -0.55f), new Vector2(0.25f, -0.55f), 0.05f),
                      Union(Segment(p, new Vector2(-0.35f, -0.34f), new Vector2(-0.35f, -0.55f), 0.04f), Segment(p, new Vector2(0.1f, -0.34f), new Vector2(0.1f, -0.55f), 0.04f)))), White),
            new(p => Ellipse(p, new Vector2(-0.28f, 0.02f), new Vector2(0.17f, 0.13f)), new EngineColor(0.55f, 0.75f, 0.95f)),
        ],
        SpriteNames.ArrowUp => [new(p => Arrow(p), White)],
        SpriteNames.ArrowDown => [new(p => Arrow(new Vector2(p.X, -p.Y)), White)],
        SpriteNames.ArrowLeft => [new(p => Arrow(new Vector2(p.Y, -p.X)), White)],
        SpriteNames.ArrowRight => [new(p => Arrow(new Vector2(p.Y, p.X)), White)],
        SpriteNames.Crosshair =>
        [
            new(p => Union(Circle(p, Vector2.Zero, 0.07f),
                Union(Union(Segment(p, new Vector2(0f, 0.3f), new Vector2(0f, 0.85f), 0.065f), Segment(p, new Vector2(0f, -0.3f), new Vector2(0f, -0.85f), 0.065f)),
                      Union(Segment(p, new Vector2(0.3f, 0f), new Vector2(0.85f, 0f), 0.065f), Segment(p, new Vector2(-0.3f, 0f), new Vector2(-0.85f, 0f), 0.065f)))), White),
        ],
        SpriteNames.HitMarker =>
        [
            new(p => Union(Union(Segment(p, new Vector2(0.25f, 0.25f), new Vector2(0.75f, 0.75f), 0.08f), Segment(p, new Vector2(-0.25f, 0.25f), new Vector2(-0.75f, 0.75f), 0.08f)),
                Union(Segment(p, new Vector2(0.25f, -0.25f), new Vector2(0.75f, -0.75f), 0.08f), Segment(p, new Vector2(-0.25f, -0.25f), new Vector2(-0.75f, -0.75f), 0.08f))), White),
        ],
        SpriteNames.Hand =>
        [
            new(p => Hand(p) - 0.07f, Ink),
            new(p => Hand(p), White),
        ],
        SpriteNames.Heart => [new(p => Heart(p), White)],
        SpriteNames.Shield =>
        [
            // Flat top, straight sides, curving to a point at the bottom.
            new(p => Union(Box(p, new Vector2(0f, 0.42f), new Vector2(0.7f, 0.4f), 0.1f),
                Intersect(Intersect(Circle(p, new Vector2(-0.7f, 0.1f), 1.4f), Circle(p, new Vector2(0.7f, 0.1f), 1.4f)), p.Y - 0.3f)), White),
            new(p => Subtract(Union(Box(p, new Vector2(0f, 0.42f), new Vector2(0.5f, 0.22f), 0.05f),
                Intersect(Intersect(Circle(p, new Vector2(-0.7f, 0.1f), 1.2f), Circle(p, new Vector2(0.7f, 0.1f), 1.2f)), p.Y - 0.3f)), -p.X), new EngineColor(1f, 1f, 1f, 0.55f)),
        ],
        SpriteNames.Star => [new(p => Star(p, 0.92f, 0.42f) - 0.02f, White)],
        SpriteNames.Gear => [new(p => Subtract(Gear(p), Circle(p, Vector2.Zero, 0.28f)), White)],
        SpriteNames.Back =>
        [
            new(p => Union(Segment(p, new Vector2(0.05f, 0.55f), new Vector2(-0.5f, 0f), 0.13f), Segment(p, new Vector2(-0.5f, 0f), new Vector2(0.05f, -0.55f), 0.13f)), White),
        ],
        SpriteNames.Check =>
        [
            new(p => Union(Segment(p, new Vector2(-0.62f, 0.02f), new Vector2(-0.2f, -0.42f), 0.14f), Segment(p, new Vector2(-0.2f, -0.42f), new Vector2(0.66f, 0.48f), 0.14f)), White),
        ],
        SpriteNames.Circle => [new(p => Circle(p, Vector2.Zero, 0.96f), White)],
        SpriteNames.Ring => [new(p => Ring(p, Vector2.Zero, 0.86f, 0.1f), White)],
        SpriteNames.Skull =>
        [
            new(p => Subtract(Union(Circle(p, new Vector2(0f, 0.15f), 0.7f), Box(p, new Vector2(0f, -0.55f), new Vector2(0.38f, 0.3f), 0.1f)),
                Union(Union(Circle(p, new Vector2(-0.27f, 0.05f), 0.18f), Circle(p, new Vector2(0.27f, 0.05f), 0.18f)),
                      Union(Triangle(p, new Vector2(-0.08f, -0.3f), new Vector2(0.08f, -0.3f), new Vector2(0f, -0.12f)),
                            Union(Box(p, new Vector2(-0.13f, -0.72f), new Vector2(0.035f, 0.14f), 0.01f), Box(p, new Vector2(0.13f, -0.72f), new Vector2(0.035f, 0.14f), 0.01f))))), White),
        ],
        SpriteNames.Play => [new(p => Triangle(p, new Vector2(-0.45f, 0.62f), new Vector2(-0.45f, -0.62f), new Vector2(0.65f, 0f)) - 0.08f, White)],
        SpriteNames.Speaker =>
        [
            new(p => Union(Union(Box(p, new Vector2(-0.52f, 0f), new Vector2(0.16f, 0.22f), 0.04f),
                    Triangle(p, new Vector2(-0.42f, 0.22f), new Vector2(-0.42f, -0.22f), new Vector2(-0.02f, 0f)) - 0.02f),
                Union(Intersect(Box(p, new Vector2(-0.22f, 0f), new Vector2(0.2f, 0.58f), 0f), Triangle(p, new Vector2(-0.02f, 0.62f), new Vector2(-0.02f, -0.62f), new Vector2(-0.5f, 0f))),
                      Union(Intersect(Ring(p, new Vector2(-0.05f, 0f), 0.34f, 0.06f), 0.08f - p.X), Intersect(Ring(p, new Vector2(-0.05f, 0f), 0.62f, 0.06f), 0.12f - p.X)))), White),
        ],
        SpriteNames.Music =>
        [
            new(p => Union(Union(Ellipse(p, new Vector2(-0.3f, -0.5f), new Vector2(0.26f, 0.2f)), Ellipse(p, new Vector2(0.42f, -0.35f), new Vector2(0.26f, 0.2f))),
                Union(Union(Segment(p, new Vector2(-0.07f, -0.45f), new Vector2(-0.07f, 0.65f), 0.06f), Segment(p, new Vector2(0.65f, -0.3f), new Vector2(0.65f, 0.8f), 0.06f)),
                      Segment(p, new Vector2(-0.07f, 0.62f), new Vector2(0.65f, 0.77f), 0.1f))), White),
        ],
        SpriteNames.Vibration =>
        [
            new(p => Union(Subtract(Box(p, Vector2.Zero, new Vector2(0.32f, 0.62f), 0.1f), Box(p, new Vector2(0f, 0.02f), new Vector2(0.22f, 0.48f), 0.04f)),
                Union(Union(Segment(p, new Vector2(-0.55f, 0.3f), new Vector2(-0.55f, -0.3f), 0.05f), Segment(p, new Vector2(0.55f, 0.3f), new Vector2(0.55f, -0.3f), 0.05f)),
                      Union(Segment(p, new Vector2(-0.75f, 0.18f), new Vector2(-0.75f, -0.18f), 0.05f), Segment(p, new Vector2(0.75f, 0.18f), new Vector2(0.75f, -0.18f), 0.05f)))), White),
        ],
        // A pill with its knob at the right (on, green) or the left (off, grey); half as tall as wide.
        SpriteNames.ToggleOn =>
        [
            new(p => Box(p, Vector2.Zero, new Vector2(0.94f, 0.47f), 0.47f), EngineColor.FromBytes(92, 178, 72)),
            new(p => Circle(p, new Vector2(0.47f, 0f), 0.38f), White),
        ],
        SpriteNames.ToggleOff =>
        [
            new(p => Box(p, Vector2.Zero, new Vector2(0.94f, 0.47f), 0.47f), EngineColor.FromBytes(112, 112, 108)),
            new(p => Circle(p, new Vector2(-0.47f, 0f), 0.38f), EngineColor.FromBytes(222, 222, 216)),
        ],
        _ => [new(p => Box(p, Vector2.Zero, new Vector2(0.9f, 0.9f), 0.1f), White)],
    };

    // --- Shapes (after the well-known 2D distance functions) ---

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    /// <summary>
    /// The band reaches halfWidth to both sides of r: a radius of 0.86 with 0.1 covers 0.76 to
    /// 0.96.
    /// </summary>
    private static float Ring(Vector2 p, Vector2 c, float r, float halfWidth) => MathF.Abs(Vector2.Distance(p, c) - r) - halfWidth;

    /// <summary>
    /// half is the full half-extent with the rounding included, so radius should not exceed its
    /// smaller side. When it equals that side the box becomes a pill, as in the toggles with half
    /// (0.94, 0.47) and radius 0.47.
    /// </summary>
    private static float Box(Vector2 p, Vector2 c, Vector2 half, float radius)
    {
        // Shrinks the box by radius and folds the point into one quadrant; the final subtraction
        // of radius grows the box back with round corners.
        Vector2 q = Vector2.Abs(p - c) - half + new Vector2(radius);
        // The first term is the distance when the point is outside the shrunk box, the second the
        // negative depth when it is inside; one of them is zero at any point.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    /// <summary>
    /// A line of half-thickness r with round ends, which reach r beyond a and b. The two points
    /// must differ, or the projection below divides zero by zero.
    /// </summary>
    private static float Segment(Vector2 p, Vector2 a, Vector2 b, float r)
    {
        Vector2 pa = p - a, ba = b - a;
        // Position of the nearest point along the line, 0 at a and 1 at b. The clamp makes points
        // beyond an end measure to that end.
        float h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    /// <summary>Approximate ellipse distance: good enough at the edge, which is all the rasteriser reads.</summary>
    private static float Ellipse(Vector2 p, Vector2 c, Vector2 radii)
    {
        Vector2 q = (p - c) / radii;
        float k = q.Length();
        // Exact along the shorter axis and too small along the longer one. With radii (0.26, 0.2),
        // a point 0.026 outside on the long axis has k = 1.1 and gives 0.02. The outline itself is
        // right, as k is 1 all along it.
        return (k - 1f) * MathF.Min(radii.X, radii.Y);
    }

    private static float Triangle(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 e0 = b - a, e1 = c - b, e2 = a - c;
        Vector2 v0 = p - a, v1 = p - b, v2 = p - c;
        // pq0, pq1 and pq2 run from the nearest point of each edge to p; the clamps keep those
        // points between the corners.
        Vector2 pq0 = v0 - e0 * Math.Clamp(Vector2.Dot(v0, e0) / Vector2.Dot(e0, e0), 0f, 1f);
        Vector2 pq1 = v1 - e1 * Math.Clamp(Vector2.Dot(v1, e1) / Vector2.Dot(e1, e1), 0f, 1f);
        Vector2 pq2 = v2 - e2 * Math.Clamp(Vector2.Dot(v2, e2) / Vector2.Dot(e2, e2), 0f, 1f);
        // The sign of the winding, which lets callers give the corners in either order; the
        // speaker's two triangles use one each.
        float s = MathF.Sign(e0.X * e2.Y - e0.Y * e2.X);
        // Component-wise minimum: X ends as the smallest squared distance to an edge, Y as the
        // smallest side value. Y is positive only if p is on the inner side of all three edges.
        Vector2 d = Vector2.Min(Vector2.Min(
            new Vector2(Vector2.Dot(pq0, pq0), s * (v0.X * e0.Y - v0.Y * e0.X)),
            new Vector2(Vector2.Dot(pq1, pq1), s * (v1.X * e1.Y - v1.Y * e1.X))),
            new Vector2(Vector2.Dot(pq2, pq2), s * (v2.X * e2.Y - v2.Y * e2.X)));
        return -MathF.Sqrt(d.X) * MathF.Sign(d.Y);
    }

    private static float Star(Vector2 p, float outer, float inner)
    {
        // Distance to a five-pointed star: fold into one of ten wedges and measure to its edge.
        float angle = MathF.Atan2(p.X, p.Y);
        // 36 degrees, half the angle between two neighbouring tips.
        float wedge = MathF.PI / 5f;
        // Signed angle to the nearest tip, then mirrored, which leaves 0 (tip) to 36 degrees
        // (valley). A point at 80 degrees becomes 116, wraps at 72 to 44, and ends 8 degrees from
        // the tip at 72.
        float a = MathF.Abs(Mathf.Repeat(angle + wedge, 2f * wedge) - wedge);
        Vector2 q = new Vector2(MathF.Sin(a), MathF.Cos(a)) * p.Length();
        Vector2 tip = new(0f, outer);
        // The inner corner, 36 degrees from the tip at radius inner. The line from tip to valley
        // is the single edge that stands for all ten.
        Vector2 valley = new(MathF.Sin(wedge) * inner, MathF.Cos(wedge) * inner);
        Vector2 e = valley - tip, w = q - tip;
        float h = Math.Clamp(Vector2.Dot(w, e) / Vector2.Dot(e, e), 0f, 1f);
        float dist = (w - e * h).Length();
        // Cross product of the edge and the point. At the star's centre it is negative, so
        // negative means inside.
        float side = e.X * w.Y - e.Y * w.X;
        return side < 0f ? -dist : dist;
    }

    private static float Heart(Vector2 p)
    {
        // Folding x to its absolute value lets one lobe and half a point draw both sides. The lobe
        // crosses x = 0 slightly, so its mirror image meets it at about y = 0.52, which forms the
        // notch below the lobes' tops at 0.72.
        Vector2 q = new(MathF.Abs(p.X), p.Y);
        float lobes = Circle(q, new Vector2(0.36f, 0.3f), 0.42f);
        float point = Triangle(q, new Vector2(0f, -0.85f), new Vector2(0.74f, 0.14f), new Vector2(0f, 0.4f));
        return Union(lobes, point);
    }

    private static float Gear(Vector2 p)
    {
        float r = p.Length();
        float a = MathF.Atan2(p.Y, p.X);
        // Eight periods in a full turn, hence eight teeth.
        float teeth = MathF.Cos(a * 8f);
        // The radius swings by 0.1 around 0.78, from 0.68 in the gaps to 0.88 on the teeth. The
        // gain of 2.2 pushes the cosine into the clamp, which flattens tops and gaps and leaves
        // short slopes between.
        float outer = 0.68f + 0.2f * Math.Clamp(teeth * 2.2f, -1f, 1f) * 0.5f + 0.1f;
        // On the slopes the radial gap is larger than the true distance to the outline, so it is
        // scaled down; the zero line does not move.
        return (r - outer) * 0.7f;
    }

    /// <summary>
    /// Points up; Layers gets the other three directions by swapping or negating the coordinates it
    /// passes in. The shaft reaches y = 0.08, above the head's base, so no gap shows between them.
    /// </summary>
    private static float Arrow(Vector2 p) =>
        Union(Triangle(p, new Vector2(-0.72f, 0.05f), new Vector2(0.72f, 0.05f), new Vector2(0f, 0.85f)) - 0.04f,
              Box(p, new Vector2(0f, -0.4f), new Vector2(0.22f, 0.48f), 0.05f));

    /// <summary>
    /// A pointing hand: palm, raised index finger, two folded fingers and a thumb. Layers also
    /// draws it grown by 0.07 in Ink underneath, which leaves an outline about 4.5 pixels wide at
    /// 128. The index finger ends at 0.85, so the outline still fits within the sprite.
    /// </summary>
    private static float Hand(Vector2 p)
    {
        float palm = Box(p, new Vector2(0.05f, -0.4f), new Vector2(0.36f, 0.34f), 0.18f);
        float index = Segment(p, new Vector2(-0.16f, -0.1f), new Vector2(-0.16f, 0.72f), 0.13f);
        float f2 = Segment(p, new Vector2(0.08f, -0.1f), new Vector2(0.08f, 0.1f), 0.12f);
        float f3 = Segment(p, new Vector2(0.3f, -0.15f), new Vector2(0.3f, 0.02f), 0.11f);
        float thumb = Segment(p, new Vector2(-0.32f, -0.45f), new Vector2(-0.58f, -0.12f), 0.12f);
        return Union(Union(palm, index), Union(Union(f2, f3), thumb));
    }

    /// <summary>
    /// Cuts the groove, from radius 0.63 to 0.73, and the upright slot out of a shape. Each of the
    /// stacked discs has to pass through it, since an uncut one would show in the holes of the
    /// others.
    /// </summary>
    private static float CoinCut(Vector2 p, float shape) =>
        Subtract(Subtract(shape, Ring(p, new Vector2(0f, 0.04f), 0.68f, 0.05f)), Box(p, new Vector2(0f, 0.04f), new Vector2(0.08f, 0.34f), 0.08f));

    private static float Union(float a, float b) => MathF.Min(a, b);
    /// <summary>
    /// The order matters: this keeps a and removes b, whose inside and outside are swapped by the
    /// minus sign.
    /// </summary>
    private static float Subtract(float a, float b) => MathF.Max(a, -b);
    /// <summary>
    /// A plain expression can serve as a half-plane here: p.Y - 0.3f is negative below y = 0.3, so
    /// intersecting with it keeps what lies below that line.
    /// </summary>
    private static float Intersect(float a, float b) => MathF.Max(a, b);

    // --- Rasterising ---

    /// <summary>Composites the layers with one-pixel anti-aliasing into RGBA bytes.</summary>
    private static byte[] Render(Layer[] layers, int size)
    {
        var pixels = new byte[size * size * 4];
        // Width of one pixel in sprite units, 0.015625 at size 128; it converts distances to
        // pixels for the edge blending.
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Samples at pixel centres, and flips y so that row 0 is the top of the sprite.
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                float r = 0f, g = 0f, b = 0f, a = 0f;
                EngineColor bleed = layers[0].Color;
                float nearest = float.MaxValue;
                foreach (Layer layer in layers)
                {
                    float d = layer.Shape(p);
                    // Tracked before the coverage test, so layers that miss the pixel still count.
                    if (d < nearest) { nearest = d; bleed = layer.Color; }
                    // Coverage falls from 1 at half a pixel inside the edge, through 0.5 on it, to
                    // 0 at half a pixel outside.
                    float cover = Math.Clamp(0.5f - d / pixel, 0f, 1f) * layer.Color.A;
                    if (cover <= 0f) continue;
                    // Straight-alpha "over".
                    float outA = cover + a * (1f - cover);
                    // The colour is stored unmultiplied, so the weighted sum is divided by the new
                    // alpha. outA cannot be zero, because layers without coverage were skipped
                    // above.
                    r = (layer.Color.R * cover + r * a * (1f - cover)) / outA;
                    g = (layer.Color.G * cover + g * a * (1f - cover)) / outA;
                    b = (layer.Color.B * cover + b * a * (1f - cover)) / outA;
                    a = outA;
                }
                // Transparent pixels keep the colour of the nearest shape, so mipmaps do not darken the edges.
                if (a <= 0f) { r = bleed.R; g = bleed.G; b = bleed.B; }
                int i = (y * size + x) * 4;
                pixels[i] = ToByte(r);
                pixels[i + 1] = ToByte(g);
                pixels[i + 2] = ToByte(b);
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    /// <summary>The sniper scope: black outside a circle, thin reticle lines inside, a soft rim.</summary>
    private static byte[] RenderScope()
    {
        int size = OverlaySize;
        // Colour bytes are left at zero, so the scope stays black under any tint and only alpha is
        // written below.
        var pixels = new byte[size * size * 4];
        float pixel = 2f / size;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel - 1f, 1f - (y + 0.5f) * pixel);
                // Rises from 0 at radius 0.86 to 1 at 0.98. The picture is thus opaque just before
                // the square's sides, where the painter's tube strips take over.
                float rim = Math.Clamp((p.Length() - 0.86f) / 0.12f, 0f, 1f);
                float lines = Math.Min(Math.Min(MathF.Abs(p.X), MathF.Abs(p.Y)), 1f);
                // The half-width is 0.9 pixel. As the size is even, the two middle rows lie half a
                // pixel from the axis and get 0.9 × 0.85 = 0.765 alpha, while the next rows, at
                // 1.5 pixels, get none.
                float line = Math.Clamp(0.5f - (lines - pixel * 0.9f) / pixel, 0f, 1f) * (p.Length() < 0.9f ? 0.85f : 0f);
                float dot = Math.Clamp(0.5f - (p.Length() - 0.015f) / pixel, 0f, 1f);
                // The rim is eased by a smoothstep. Taking the maximum rather than a sum keeps
                // crossing lines and the dot from adding up to a darker spot.
                float a = MathF.Max(rim * rim * (3f - 2f * rim), MathF.Max(line, dot));
                int i = (y * size + x) * 4;
                pixels[i + 3] = ToByte(a);
            }
        }
        return pixels;
    }

    /// <summary>A soft frame: clear in the middle, opaque towards the edges (tinted red for low health).</summary>
    private static byte[] RenderVignette()
    {
        int size = VignetteSize;
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size * 2f - 1f, v = (y + 0.5f) / size * 2f - 1f;
                float edge = MathF.Max(MathF.Abs(u), MathF.Abs(v));
                float round = MathF.Sqrt(u * u + v * v) / 1.41421f;
                // Clear up to 0.55 of the way from centre to side, full at the border. Squaring
                // softens the start: at 0.775 along an axis t is 0.5 and the alpha 0.25.
                float t = Math.Clamp((MathF.Max(edge, round) - 0.55f) / 0.45f, 0f, 1f);
                int i = (y * size + x) * 4;
                // White, so the image's tint alone decides the frame's colour.
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = ToByte(t * t);
            }
        }
        return pixels;
    }

    /// <summary>
    /// A map seen from above, for the mission path to climb over: sand with dune bands, rocks and an oasis, or
    /// snow with drifts, rocks and pine woods. Value noise with a fixed seed, so every run shows the same land.
    /// </summary>
    private static byte[] RenderMap(bool snow)
    {
        var pixels = new byte[MapWidth * MapHeight * 4];
        EngineColor baseA = snow ? EngineColor.FromBytes(232, 240, 248) : EngineColor.FromBytes(236, 204, 142);
        EngineColor baseB = snow ? EngineColor.FromBytes(196, 214, 232) : EngineColor.FromBytes(214, 172, 108);
        EngineColor rock = snow ? EngineColor.FromBytes(120, 130, 146) : EngineColor.FromBytes(168, 128, 86);
        EngineColor patch = snow ? EngineColor.FromBytes(52, 96, 78) : EngineColor.FromBytes(92, 150, 170);
        for (int y = 0; y < MapHeight; y++)
        {
            for (int x = 0; x < MapWidth; x++)
            {
                // One noise cell is 64 pixels, so the map spans 8 by 16 cells. Other map sizes
                // would show more or less land at the same scale.
                float u = x / 64f, v = y / 64f;
                // Bands run mostly across the map, as v drives the sine, and the noise bends them.
                // The base stays within 0..1, and the cube narrows the crests: a middle value of
                // 0.5 drops to 0.125.
                float dunes = MathF.Pow(0.5f + 0.5f * MathF.Sin(v * 2.4f + u * 0.4f + Fbm(u * 0.7f, v * 0.7f, 3) * 6f), 3f);
                float detail = Fbm(u * 2f, v * 2f, 3);
                // The weights add up to 1, which keeps the blend factor within 0..1.
                EngineColor c = EngineColor.Lerp(baseA, baseB, dunes * 0.6f + detail * 0.4f);
                // The offsets here and for the patches sample other regions of the same noise, so
                // rocks and patches do not follow the dunes.
                float rocks = Fbm(u * 1.3f + 17f, v * 1.3f + 5f, 4);
                // The blend starts at zero on the threshold and reaches its 0.9 limit at 0.71,
                // which gives a short soft edge instead of a hard one.
                if (rocks > 0.68f) c = EngineColor.Lerp(c, rock, Math.Clamp((rocks - 0.68f) * 30f, 0f, 0.9f));
                float patches = Fbm(u * 0.45f + 40f, v * 0.45f + 11f, 4);
                // A pale rim (shore, or the edge of the woods) around each patch.
                if (patches > 0.67f) c = EngineColor.Lerp(c, EngineColor.White, Math.Clamp((patches - 0.67f) * 30f, 0f, 0.35f));
                // Painted last, over rocks and rim. The rim begins at 0.67 and this at 0.70, so
                // the pale colour remains visible only in the band between them.
                if (patches > 0.7f) c = EngineColor.Lerp(c, patch, Math.Clamp((patches - 0.7f) * 40f, 0f, 0.92f));
                int i = (y * MapWidth + x) * 4;
                pixels[i] = ToByte(c.R);
                pixels[i + 1] = ToByte(c.G);
                pixels[i + 2] = ToByte(c.B);
                pixels[i + 3] = 255;
            }
        }
        return pixels;
    }

    /// <summary>Fractal value noise in 0..1 from a hashed lattice.</summary>
    private static float Fbm(float x, float y, int octaves)
    {
        // norm adds up the weights, 0.875 for three octaves, and the division brings the sum back
        // to 0..1. At least one octave is needed, or it would be zero divided by zero.
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int o = 0; o < octaves; o++)
        {
            sum += amp * ValueNoise(x, y);
            norm += amp;
            // Slightly more than double, so the lattice lines of successive octaves drift apart
            // instead of falling on each other.
            x *= 2.03f;
            y *= 2.03f;
            amp *= 0.5f;
        }
        return sum / norm;
    }

    private static float ValueNoise(float x, float y)
    {
        // Floor rather than a bare cast, which would round negative coordinates towards zero and
        // break the fractions below.
        int xi = (int)MathF.Floor(x), yi = (int)MathF.Floor(y);
        float fx = x - xi, fy = y - yi;
        // Smoothstep: the slope is zero at the lattice points, so cell borders do not show as
        // creases.
        fx = fx * fx * (3f - 2f * fx);
        fy = fy * fy * (3f - 2f * fy);
        float a = Hash(xi, yi), b = Hash(xi + 1, yi), c = Hash(xi, yi + 1), d = Hash(xi + 1, yi + 1);
        // Bilinear blend of the four corners; with fx and fy both 1 everything but d cancels out.
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    private static float Hash(int x, int y)
    {
        // The products wrap modulo 2^32, which the mixing relies on; it would fail if this were
        // compiled with overflow checks. The constants decide the landscape, so changing one
        // changes both maps.
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        // Keeps 24 bits, which a float holds exactly, and divides by the largest such value, so
        // both 0 and 1 can occur.
        return ((h ^ (h >> 16)) & 0xFFFFFF) / 16777215f;
    }

    /// <summary>Uploads a sprite with its smaller sizes already made: asking the GPU to make them costs a software renderer a shader compile and milliseconds per texture.</summary>
    private static unsafe Texture2D Upload(byte[] chain, int width, int height)
    {
        // The array is pinned only for the duration of the upload. Its memory belongs to the
        // garbage collector, so the image must not be passed to UnloadImage.
        fixed (byte* data = chain)
        {
            var image = new Raylib_cs.Image
            {
                Data = data,
                Width = width,
                Height = height,
                Mipmaps = MipLevels(width, height),
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Texture2D texture = Raylib.LoadTextureFromImage(image);
            // Trilinear filtering blends between mipmap levels, which is why the chain must be
            // complete.
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return texture;
        }
    }

    /// <summary>Sizes from the full one down to 1×1, halving each side (a side already at 1 stays 1).</summary>
    internal static int MipLevels(int width, int height) => 1 + BitOperations.Log2((uint)Math.Max(width, height));

    /// <summary>The bytes of an RGBA image followed by all its smaller sizes.</summary>
    internal static int MipChainBytes(int width, int height)
    {
        int bytes = 0;
        // Sides halve with rounding down but stop at 1, the same steps WithMipmaps takes. The two
        // must stay in step, or its writes would miss or overrun the buffer. A 2×1 image gives 8 +
        // 4 = 12 bytes.
        for (int level = 0, w = width, h = height; level < MipLevels(width, height); level++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2))
            bytes += w * h * 4;
        return bytes;
    }

    /// <summary>
    /// The RGBA image followed by each smaller size, every texel the rounded average of the 2×2 texels above it
    /// (the box filter a GPU's own mipmap generation uses), laid out as the texture upload reads them.
    /// </summary>
    internal static byte[] WithMipmaps(byte[] pixels, int width, int height)
    {
        var chain = new byte[MipChainBytes(width, height)];
        Buffer.BlockCopy(pixels, 0, chain, 0, width * height * 4);
        // Byte offsets into chain: from is the level being read, to the one being written right
        // after it.
        int from = 0, to = width * height * 4, w = width, h = height;
        for (int level = 1; level < MipLevels(width, height); level++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            for (int y = 0; y < nh; y++)
            {
                // The limits matter only for a side that has already shrunk to 1, where the same
                // row or column is read twice, as in the last step of the 512×1024 maps from 1×2
                // to 1×1.
                int row0 = from + Math.Min(2 * y, h - 1) * w * 4;
                int row1 = from + Math.Min(2 * y + 1, h - 1) * w * 4;
                for (int x = 0; x < nw; x++)
                {
                    int c0 = Math.Min(2 * x, w - 1) * 4, c1 = Math.Min(2 * x + 1, w - 1) * 4;
                    int o = to + (y * nw + x) * 4;
                    // Adding 2 before the shift rounds to nearest: 10, 10, 11 and 11 sum to 42 and
                    // give 11. Colour is averaged without regard to alpha, so the colour of fully
                    // transparent texels counts too.
                    for (int c = 0; c < 4; c++)
                        chain[o + c] = (byte)((chain[row0 + c0 + c] + chain[row0 + c1 + c] + chain[row1 + c0 + c] + chain[row1 + c1 + c] + 2) >> 2);
                }
            }
            // The level just written becomes the source of the next one, so levels must be made
            // from large to small.
            from = to;
            to += nw * nh * 4;
            w = nw;
            h = nh;
        }
        return chain;
    }

    /// <summary>
    /// Adding a half rounds to nearest, so 0.5 becomes 128; the clamp catches values outside 0..1
    /// before the cast could wrap them.
    /// </summary>
    private static byte ToByte(float v) => (byte)Math.Clamp((int)(v * 255f + 0.5f), 0, 255);
}
