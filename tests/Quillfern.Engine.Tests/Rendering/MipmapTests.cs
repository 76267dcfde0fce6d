/*
 * Checks the mipmap chain that WithMipmaps packs into one array, four bytes a pixel, largest size
 * first. One test checks level count and total length, the other the averaged values.
 */
using Quillfern.Engine.Rendering;

namespace Quillfern.Engine.Tests.Rendering;

/// <summary>A smooth texture's smaller sizes, made on the processor before it goes to the GPU.</summary>
public sealed class MipmapTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(4, 4, 3)]
    [InlineData(4, 2, 3)]   // 4 × 2, 2 × 1, 1 × 1
    [InlineData(5, 3, 3)]   // 5 × 3, 2 × 1, 1 × 1: odd sizes round down
    [InlineData(256, 32, 9)]
    public void Every_size_down_to_one_pixel_follows_the_first(int width, int height, int levels)
    {
        var pixels = new byte[width * height * 4];
        var (all, count) = GpuResources.WithMipmaps(pixels, width, height);
        Assert.Equal(levels, count);
        var expected = 0;
        // Halves each side but never below 1; for 5 × 3 that sums 15 + 2 + 1 pixels, or 72 bytes.
        for (int w = width, h = height, i = 0; i < levels; i++, w = Math.Max(1, w / 2), h = Math.Max(1, h / 2)) expected += w * h * 4;
        Assert.Equal(expected, all.Length);
    }

    [Fact]
    public void Each_smaller_pixel_is_the_rounded_mean_of_the_two_by_two_it_covers()
    {
        // 2 × 2: black, white / red, transparent blue.
        byte[] pixels = [0, 0, 0, 255, 255, 255, 255, 255, 255, 0, 0, 255, 0, 0, 255, 0];
        var (all, count) = GpuResources.WithMipmaps(pixels, 2, 2);
        Assert.Equal(2, count);
        Assert.Equal(pixels, all[..16]);
        // Red 510 / 4 = 127.5 gives 128, green 63.75 gives 64, alpha 191.25 gives 191. The
        // transparent pixel's blue counts in full.
        Assert.Equal(new byte[] { 128, 64, 128, 191 }, all[16..]);
    }
}
