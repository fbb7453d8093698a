/*
 * Checks the JPEG encoder and decoder against each other, with no stored image to compare with.
 * TestPicture paints a picture from its pixel coordinates, the encoder turns it into bytes, the
 * decoder turns those back into a texture, and Psnr measures how far the two differ. JPEG is
 * lossy, so the round trip is held to size, orientation and an error bound, not to equal pixels.
 */
using Platform.Rendering;
using Platform.Video;

namespace Platform.Tests.Video;

public sealed class JpegImageTests
{
    [Theory]
    [InlineData(64, 48)]
    [InlineData(37, 21)]
    [InlineData(1, 1)]
    public void A_picture_comes_back_at_its_size_within_30_dB_with_its_top_row_on_top(int width, int height)
    {
        var picture = TestPicture(width, height);

        var file = new JpegImageEncoder().Encode(picture);
        var back = JpegImageDecoder.Decode(file);

        // FF D8 is the start-of-image marker that opens a JPEG stream.
        Assert.Equal((0xFF, 0xD8), (file[0], file[1]));
        Assert.Equal((width, height), (back.Width, back.Height));
        Assert.True(Psnr(picture, back) >= 30.0, $"PSNR {Psnr(picture, back):F1} dB");
        // The engine's last row is the picture's top: red there, blue at the bottom.
        if (height > 8)
        {
            // At height 21, row 19 has v = 19/20 = 0.95, inside the red band, and row 1 has v =
            // 0.05, inside the blue one. A flipped picture would give R near 0.1 here. The 1x1
            // case is kept out because it has no row height - 2.
            Assert.True(back.GetPixel(width / 2, height - 2).R > 0.6f);
            Assert.True(back.GetPixel(width / 2, 1).B > 0.6f);
        }
    }

    [Fact]
    public void A_lower_quality_makes_a_smaller_file_and_quality_is_1_to_100()
    {
        var picture = TestPicture(64, 64);
        Assert.True(new JpegImageEncoder(30).Encode(picture).Length < new JpegImageEncoder(95).Encode(picture).Length);
        Assert.Throws<ArgumentOutOfRangeException>(() => new JpegImageEncoder(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new JpegImageEncoder(101));
        Assert.Equal(75, new JpegImageEncoder().Quality);
    }

    /// <summary>
    /// ThrowsAny accepts every exception type, so this pins the refusal and not the type.
    /// </summary>
    [Fact]
    public void Bytes_that_are_no_jpeg_are_refused_as_bad_data()
        => Assert.ThrowsAny<Exception>(() => JpegImageDecoder.Decode(new byte[] { 1, 2, 3, 4, 5, 6 }));

    // Smooth gradients with a few hard edges, as a rendered scene has; the top band red, the bottom band blue.
    internal static Texture2D TestPicture(int width, int height)
    {
        var texture = new Texture2D(width, height, TextureFormat.RGB24, mipChain: false);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // A side of one pixel would divide 0 by 0 and give NaN, so its coordinate is set
                // to 0.
                var u = width == 1 ? 0f : (float)x / (width - 1);
                var v = height == 1 ? 0f : (float)y / (height - 1);
                var color = new Color(0.2f + (0.6f * u), 0.3f + (0.4f * v), 0.5f - (0.3f * u * v));
                if (v > 0.85f)
                {
                    color = new Color(0.9f, 0.15f, 0.1f);
                }
                else if (v < 0.15f)
                {
                    color = new Color(0.1f, 0.2f, 0.85f);
                }
                else if (MathF.Abs(u - 0.5f) < 0.1f && MathF.Abs(v - 0.5f) < 0.1f)
                {
                    color = new Color(0.95f, 0.95f, 0.9f);
                }

                texture.SetPixel(x, y, color);
            }
        }

        texture.Apply();
        return texture;
    }

    internal static double Psnr(Texture2D a, Texture2D b)
    {
        double sum = 0;
        var n = 0;
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a.GetPixel(x, y);
                var q = b.GetPixel(x, y);
                foreach (var d in new[] { p.R - q.R, p.G - q.G, p.B - q.B })
                {
                    sum += d * 255.0 * d * 255.0;
                    n++;
                }
            }
        }

        var mse = sum / n;
        // Equal pictures leave nothing to divide by and count as infinitely good, which passes the
        // bound. At 30 dB the mean squared error is 65025 / 1000, about 65, or roughly 8 levels of
        // 255 per channel.
        return mse == 0 ? double.PositiveInfinity : 10 * Math.Log10(255.0 * 255.0 / mse);
    }
}
