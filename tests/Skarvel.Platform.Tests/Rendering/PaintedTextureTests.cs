using Skarvel.Platform;

namespace Skarvel.Platform.Tests.Rendering;

/// <summary>A painted picture may drop its pixels once uploaded and paints the same ones when read again.</summary>
public sealed class PaintedTextureTests
{
    [Fact]
    public void A_painted_picture_drops_its_pixels_and_paints_the_same_ones_again_a_plain_one_keeps_its_own()
    {
        int calls = 0;
        var painted = Texture2D.Painted(5, 3, "stripes", p =>
        {
            calls++;
            for (int i = 0; i < p.Length; i++) p[i] = new Color32((byte)(i * 17), (byte)(i % 5 * 50), 9, 255);
        });
        var first = (Color32[])painted.Pixels.Clone();
        Assert.Equal(new Color32(0, 0, 9, 255), painted.GetPixel(0, 0));
        Assert.Equal(new Color32(7 * 17, 2 * 50, 9, 255), painted.GetPixel(2, 1));
        int version = painted.Version;

        Assert.True(painted.ReleasePixels());
        Assert.False(painted.PixelsHeld);
        Assert.Equal(first, painted.Pixels); // painted again, the same
        Assert.True(painted.PixelsHeld);
        Assert.Equal((2, version), (calls, painted.Version)); // nothing for a host to upload again
        // it is fixed: a change would be lost at the next drop
        Assert.Throws<InvalidOperationException>(() => painted.SetPixel(0, 0, default));
        Assert.Throws<InvalidOperationException>(() => painted.Apply());

        var plain = new Texture2D(2, 2, "plain");
        plain.SetPixel(1, 1, new Color32(1, 2, 3, 4));
        Assert.False(plain.ReleasePixels());
        Assert.True(plain.PixelsHeld);
        Assert.Equal(new Color32(1, 2, 3, 4), plain.GetPixel(1, 1));
    }
}
