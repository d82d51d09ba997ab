using System.Numerics;
using Holdout.Content.Levels;
using Holdout.Engine;

namespace Holdout.Game.Tests.Player;

/// <summary>
/// The gatling's flash hangs two metres in front of the eye for as long as the trigger is held, so its size decides
/// how much of the lower screen it washes out: it stays within three times the barrels' width, as a flash that big
/// reads as fire from the barrels and not as a lamp in front of them, and it is wide enough to show round them.
/// </summary>
public sealed class MuzzleFlashTests : IDisposable
{
    private readonly HeadlessHost m_Host = new(new WorldOptions { Seed = 1 });

    public void Dispose() => m_Host.Dispose();

    [Fact]
    public void The_gatling_flash_is_two_to_three_times_as_wide_as_the_barrels()
    {
        var pivot = new GameObject("Pivot");
        var weapon = GatlingGun.Build(pivot.Transform, new Material(Shader.Lit, Color.White));

        MeshRenderer? barrels = null;
        foreach (MeshRenderer r in weapon.WeaponObjects[0].GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            if (r.GameObject.Name == "BarrelCluster") barrels = r;
        }
        Assert.NotNull(barrels);
        Vector3 size = (barrels.Mesh!.BoundsMax - barrels.Mesh.BoundsMin) * barrels.Transform.LossyScale;
        float barrelsWidth = MathF.Max(size.X, size.Y);
        Assert.True(barrelsWidth > 0.05f, "the barrels have no width");

        Assert.NotEmpty(weapon.m_MuzzleFlashFX);
        foreach (ParticleEmitter flash in weapon.m_MuzzleFlashFX)
        {
            // Particle sizes are in world metres, whatever the scale of the gun they hang on.
            float widest = flash.StartSize.Max * (flash.SizeOverLifetime?.Evaluate(0f) ?? 1f);
            Assert.True(widest <= 3f * barrelsWidth, $"a flash {widest:0.00} m across over barrels {barrelsWidth:0.00} m across");
            Assert.True(flash.StartSize.Min >= 2f * barrelsWidth, $"a flash {flash.StartSize.Min:0.00} m across hides behind the barrels");
        }
    }

    /// <summary>
    /// Spent cases fly out past the lens. Drawn as flat squares of one colour they looked like paper chips there: each
    /// is drawn lengthwise, longer than wide, and shaded as a tube, with a bright band along it between darker flanks,
    /// its corners rounded off and its mouth dark.
    /// </summary>
    [Fact]
    public void Spent_cases_are_drawn_as_shaded_tubes_not_flat_chips()
    {
        var pivot = new GameObject("Pivot");
        ParticleEmitter shells = GatlingGun.Build(pivot.Transform, new Material(Shader.Lit, Color.White)).m_BulletShellFX!;
        Assert.Equal(ParticleLook.Streak, shells.Look);
        Texture2D look = Assert.IsType<Texture2D>(shells.Texture);
        Assert.True(look.Width >= 2 * look.Height, $"a case {look.Width}x{look.Height} is not longer than wide");

        // Across the tube halfway along: the brightest row lies inside, well above the darkest.
        int mid = look.Width / 2, brightest = 0;
        float low = float.MaxValue, high = float.MinValue;
        for (int y = 0; y < look.Height; y++)
        {
            float b = look.GetPixel(mid, y).R;
            if (b > high) { high = b; brightest = y; }
            low = MathF.Min(low, b);
        }
        Assert.True(high - low >= 0.4f, $"the tube is shaded from {low:0.00} to {high:0.00} only");
        Assert.InRange(brightest, 1, look.Height - 2);
        Assert.True(look.GetPixel(look.Width - 2, look.Height / 2).R < low + 0.1f, "the mouth is not dark");
        Assert.Equal(0f, look.GetPixel(0, 0).A);
        Assert.Equal(0f, look.GetPixel(look.Width - 1, look.Height - 1).A);
        Assert.Equal(1f, look.GetPixel(mid, look.Height / 2).A);
    }
}
