namespace Holdout.Desktop.Tests;

/// <summary>The sprites' smaller sizes are made on the processor, laid out the way the texture upload reads them.</summary>
public sealed class SpriteMipmapTests
{
    [Theory]
    [InlineData(1, 1, 1, 4)]
    [InlineData(2, 2, 2, 16 + 4)]
    [InlineData(128, 128, 8, 87380)]
    [InlineData(512, 1024, 11, 2796204)]
    public void A_chain_runs_down_to_one_texel(int width, int height, int levels, int bytes)
    {
        Assert.Equal(levels, UiPainterSprites.MipLevels(width, height));
        Assert.Equal(bytes, UiPainterSprites.MipChainBytes(width, height));
        Assert.Equal(bytes, UiPainterSprites.WithMipmaps(new byte[width * height * 4], width, height).Length);
    }

    [Fact]
    public void Each_smaller_texel_is_the_rounded_average_of_the_four_above_it()
    {
        // A 2×2 sprite: black opaque, white opaque, white clear, and a grey with half alpha.
        byte[] pixels = [0, 0, 0, 255, 255, 255, 255, 255, 255, 255, 255, 0, 101, 101, 101, 128];
        byte[] chain = UiPainterSprites.WithMipmaps(pixels, 2, 2);
        Assert.Equal(pixels, chain[..16]);
        // (0 + 255 + 255 + 101 + 2) / 4 = 153; alpha (255 + 255 + 0 + 128 + 2) / 4 = 160.
        Assert.Equal(new byte[] { 153, 153, 153, 160 }, chain[16..]);
    }

    [Fact]
    public void A_tall_sprite_keeps_halving_its_height_once_its_width_is_one()
    {
        // 2×4, one colour per row pair: the 1×2 level averages each pair, the 1×1 level the two.
        byte[] pixels = new byte[2 * 4 * 4];
        for (int i = 0; i < 16; i++) pixels[i] = 200;
        byte[] chain = UiPainterSprites.WithMipmaps(pixels, 2, 4);
        Assert.Equal(32 + 8 + 4, chain.Length);
        Assert.Equal(new byte[] { 200, 200, 200, 200, 0, 0, 0, 0 }, chain[32..40]);
        Assert.Equal(new byte[] { 100, 100, 100, 100 }, chain[40..]);
    }

    [Fact]
    public void A_flat_colour_stays_the_same_colour_at_every_size()
    {
        const int size = 16;
        byte[] pixels = new byte[size * size * 4];
        for (int i = 0; i < pixels.Length; i += 4) (pixels[i], pixels[i + 1], pixels[i + 2], pixels[i + 3]) = ((byte)246, (byte)186, (byte)44, (byte)255);
        byte[] chain = UiPainterSprites.WithMipmaps(pixels, size, size);
        for (int i = 0; i < chain.Length; i += 4) Assert.Equal((246, 186, 44, 255), (chain[i], chain[i + 1], chain[i + 2], chain[i + 3]));
    }
}
