/*
 * Holds BaselineJpegDecoder to two promises: pictures it plays come out within 2 of 255 of
 * JpegLibrary's result, and others are refused with a reason. Expected pixels come from the nested
 * Reference, which collects JpegLibrary's channels and converts them to RGB, and AssertNear
 * compares them with the decoder's. Broken pictures are made by patching or cutting bytes of good
 * ones. Several tests reuse one decoder on purpose, because tables or state left from one picture
 * must not affect the next.
 */
using System.Runtime.CompilerServices;
using JpegLibrary;
using Platform.Rendering;
using Platform.Video;

namespace Platform.Tests.Video;

/// <summary>The video's own JPEG decoder against JpegLibrary's, on the shipped videos, small pictures and broken bytes.</summary>
public sealed class BaselineJpegDecoderTests
{
    /// <summary>
    /// Read from the repository, not from the test output. It is set in the type's static
    /// initialisation, so a missing repository root fails the tests of this class.
    /// </summary>
    private static string ContentVideos { get; } = Path.Combine(RepositoryRoot(), "content", "video");

    // The small pictures (45×29) were written by libjpeg-turbo's cjpeg from one test pattern: -sample 2x2,1x1,1x1
    // -restart 1B, -sample 2x1,1x1,1x1, -scans (one channel a scan), -grayscale, -progressive and -arithmetic.
    private static string Fixture(string name) => Path.Combine(AppContext.BaseDirectory, "Video", "Fixtures", "jpeg", name);

    public static TheoryData<string> ShippedVideos()
    {
        var data = new TheoryData<string>();
        // Ordinal order keeps the list of cases the same across machines and cultures.
        foreach (var file in Directory.EnumerateFiles(ContentVideos, "*.avi", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            data.Add(Path.GetRelativePath(ContentVideos, file));
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedVideos))]
    public void Every_shipped_video_decodes_as_the_reference_does(string name)
    {
        var file = MjpegAviFile.Read(File.ReadAllBytes(Path.Combine(ContentVideos, name)));
        var decoder = new BaselineJpegDecoder();
        var pixels = new Color[file.Width * file.Height];
        // Samples the first, middle and last frame, with the same decoder and pixel array
        // throughout.
        foreach (var index in new[] { 0, file.FrameCount / 2, file.FrameCount - 1 })
        {
            var picture = file.Frame(index);
            Assert.True(decoder.TryDecode(picture.Span, file.Width, file.Height, pixels, out var error), error);
            AssertNear(Reference.Decode(picture), pixels, file.Width, file.Height, $"{name} frame {index}");
        }
    }

    [Theory]
    [InlineData("restart-420.jpg")]
    [InlineData("sampled-422.jpg")]
    [InlineData("scans-444.jpg")]
    [InlineData("grey.jpg")]
    public void Sampled_restarted_multi_scan_and_grey_pictures_decode_as_the_reference_does(string name)
    {
        var bytes = File.ReadAllBytes(Fixture(name));
        var expected = Reference.Decode(bytes);
        // Neither 45 nor 29 is a multiple of 8, so the blocks at the right and bottom edges are
        // only partly inside the picture.
        var pixels = new Color[45 * 29];

        Assert.True(new BaselineJpegDecoder().TryDecode(bytes, 45, 29, pixels, out var error), error);
        AssertNear(expected, pixels, 45, 29, name);
    }

    // One decoder through pictures whose sizes and tables differ: a table kept from the picture before must not be used.
    [Fact]
    public void One_decoder_follows_pictures_of_other_sizes_and_tables()
    {
        var decoder = new BaselineJpegDecoder();
        // The second picture changes only the quality, and so the quantization tables. The next
        // two change the size, down to a single pixel, and the last returns to the first setting.
        foreach (var (width, height, quality) in new[] { (64, 48, 30), (64, 48, 95), (37, 21, 50), (1, 1, 75), (64, 48, 30) })
        {
            var bytes = new JpegImageEncoder(quality).Encode(JpegImageTests.TestPicture(width, height));
            var pixels = new Color[width * height];

            Assert.True(decoder.TryDecode(bytes, width, height, pixels, out var error), error);
            AssertNear(Reference.Decode(bytes), pixels, width, height, $"{width}×{height} at {quality}");
        }
    }

    [Theory]
    [InlineData("progressive.jpg", "progressive")]
    [InlineData("arithmetic.jpg", "arithmetic")]
    public void A_picture_coded_another_way_is_refused_with_its_reason(string name, string reason)
    {
        var pixels = new Color[45 * 29];
        // Filled beforehand, so the last check can show that a refusal writes no pixel.
        Array.Fill(pixels, Color.Red);

        Assert.False(new BaselineJpegDecoder().TryDecode(File.ReadAllBytes(Fixture(name)), 45, 29, pixels, out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
        Assert.All(pixels, static p => Assert.Equal(Color.Red, p));
    }

    [Theory]
    [InlineData("sampled-422.jpg", "12-bit", "12-bit")]
    [InlineData("sampled-422.jpg", "other size", "not the video's")]
    [InlineData("sampled-422.jpg", "no start", "not a JPEG picture")]
    [InlineData("sampled-422.jpg", "four channels", "4 channels")]
    [InlineData("sampled-422.jpg", "sampling 3x1", "sampling of 3×1")]
    [InlineData("restart-420.jpg", "restarts out of order", "restart marker")]
    [InlineData("scans-444.jpg", "a scan missing", "before its scans are whole")]
    public void A_picture_this_decoder_does_not_play_is_refused(string name, string change, string reason)
    {
        var bytes = File.ReadAllBytes(Fixture(name));
        // Index of the frame header's content: the marker FF C0 and the segment length take two
        // bytes each. From there, +0 is the sample precision, +1 and +2 the height, +3 and +4 the
        // width, +5 the channel count, and +7 the first channel's sampling.
        var frame = bytes.AsSpan().IndexOf(new byte[] { 0xFF, 0xC0 }) + 4;
        switch (change)
        {
            case "12-bit":
                bytes[frame] = 12;
                break;
            case "other size":
                // The low byte of the width, so the picture claims 46 columns where the caller
                // asks for 45.
                bytes[frame + 4] = 46;
                break;
            case "no start":
                // Turns the start marker FF D8 into the end marker FF D9.
                bytes[1] = 0xD9;
                break;
            case "four channels":
                bytes[frame + 5] = 4;
                break;
            case "sampling 3x1":
                // The high four bits are the horizontal factor and the low four the vertical one,
                // so 0x31 means 3×1.
                bytes[frame + 7] = 0x31;
                break;
            case "restarts out of order":
                // The second restart marker named as the fourth.
                bytes[bytes.AsSpan().IndexOf(new byte[] { 0xFF, 0xD1 }) + 1] = 0xD3;
                break;
            default:
                // The last scan's marker turned into the end of the picture.
                bytes[bytes.AsSpan().LastIndexOf(new byte[] { 0xFF, 0xDA }) + 1] = 0xD9;
                break;
        }

        Assert.False(new BaselineJpegDecoder().TryDecode(bytes, 45, 29, new Color[45 * 29], out var error));
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    // A table serves the picture that defines it: one left out is not taken from the picture before.
    [Fact]
    public void A_picture_without_its_own_Huffman_tables_is_refused_after_one_with_them()
    {
        var whole = File.ReadAllBytes(Fixture("sampled-422.jpg"));
        var bare = whole.ToList();
        // Searches from the start again after each removal, since the later bytes have moved,
        // until no table segment is left before the first scan.
        for (var at = IndexOf(bare, 0xC4); at >= 0; at = IndexOf(bare, 0xC4))
        {
            // The segment's length is big-endian and counts its own two bytes but not the marker's
            // two. A length of 0x00 0x1F is 31, so 33 bytes go.
            bare.RemoveRange(at, 2 + ((bare[at + 2] << 8) | bare[at + 3]));
        }

        var decoder = new BaselineJpegDecoder();
        var pixels = new Color[45 * 29];
        // Decodes the whole picture first, so that the decoder has tables it could wrongly fall
        // back on.
        Assert.True(decoder.TryDecode(whole, 45, 29, pixels, out _));

        Assert.False(decoder.TryDecode(bare.ToArray(), 45, 29, pixels, out var error));
        Assert.Contains("does not define", error, StringComparison.Ordinal);
        // The refusal must not spoil the decoder for the next good picture.
        Assert.True(decoder.TryDecode(whole, 45, 29, pixels, out error), error);
    }

    // Cut anywhere before its coded data ends, a frame is refused; the bytes are a slice, so a read past them would throw.
    [Theory]
    [InlineData("Ep5_2_gate.avi")]
    [InlineData("tutorials/blink.avi")]
    public void A_frame_cut_short_is_refused_and_leaves_the_pixels(string video)
    {
        var file = MjpegAviFile.Read(File.ReadAllBytes(Path.Combine(ContentVideos, video)));
        var picture = file.Frame(file.FrameCount / 2);
        var decoder = new BaselineJpegDecoder();
        var pixels = new Color[file.Width * file.Height];
        Assert.True(decoder.TryDecode(picture.Span, file.Width, file.Height, pixels, out _));
        // A copy of the fully decoded frame; the cuts below all write to the same array, which
        // must still equal it at the end.
        var shown = (Color[])pixels.Clone();
        var end = CodedDataEnd(picture.Span);

        // Tries each length up to 700, where a cut can fall between any two bytes of the headers,
        // and then one in every 997 bytes, which keeps the number of decodes down on large frames.
        for (var length = 0; length < end; length += length < 700 ? 1 : 997)
        {
            Assert.False(decoder.TryDecode(picture.Span[..length], file.Width, file.Height, pixels, out var error), $"cut at {length}");
            Assert.False(string.IsNullOrEmpty(error));
        }

        Assert.Equal(shown, pixels);
    }

    // Bytes changed at random: refused or decoded, never thrown, never stuck, and after each refusal the decoder reads
    // the whole picture again as it did before (nothing of the broken one is left in its state).
    [Fact]
    public void Corrupt_frames_never_throw_and_the_decoder_recovers()
    {
        var original = File.ReadAllBytes(Fixture("restart-420.jpg"));
        var decoder = new BaselineJpegDecoder();
        var clean = new Color[45 * 29];
        Assert.True(decoder.TryDecode(original, 45, 29, clean, out _));
        AssertNear(Reference.Decode(original), clean, 45, 29, "the whole picture");
        var pixels = new Color[45 * 29];
        // The fixed seed repeats the same damage on each run, so a failure can be reproduced.
        var random = new Random(54);
        var refused = 0;
        for (var round = 0; round < 2000; round++)
        {
            var bytes = (byte[])original.Clone();
            for (var n = random.Next(1, 4); n > 0; n--)
            {
                // Changes one to three bytes and leaves the first two, so the start marker stays
                // and the damage gets past that check.
                bytes[random.Next(2, bytes.Length)] = (byte)random.Next(256);
            }

            if (!decoder.TryDecode(bytes, 45, 29, pixels, out var error))
            {
                refused++;
                Assert.False(string.IsNullOrEmpty(error));
                // Decodes into the array the refused picture was given, then compares exactly, not
                // within a tolerance: the same decoder must give the same pixels.
                Assert.True(decoder.TryDecode(original, 45, 29, pixels, out error), error);
                Assert.Equal(clean, pixels);
            }
        }

        // Both outcomes have to occur in the 2000 rounds; otherwise one side of the test would
        // have gone unchecked.
        Assert.InRange(refused, 1, 1999);
    }

    /// <summary>
    /// Climbs from the test output folder until a folder holds the solution file. Running out of
    /// parents gives null and so the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Vorlen.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("The tests run outside the repository.");
    }

    // Where the marker 0xFF, marker starts in the headers (before the first scan), or −1.
    private static int IndexOf(List<byte> bytes, byte marker)
    {
        // Stops at the first scan header, because bytes in the coded data are not header segments.
        // The i + 1 bound keeps the two-byte look-ahead inside the list.
        for (var i = 0; i + 1 < bytes.Count && !(bytes[i] == 0xFF && bytes[i + 1] == 0xDA); i++)
        {
            if (bytes[i] == 0xFF && bytes[i + 1] == marker)
            {
                return i;
            }
        }

        return -1;
    }

    // Where the last scan's coded data ends: the end-of-picture marker.
    private static int CodedDataEnd(ReadOnlySpan<byte> picture) => picture.LastIndexOf(new byte[] { 0xFF, 0xD9 });

    /// <summary>
    /// Finds the largest difference over all pixels and channels before asserting, so the message
    /// tells how far off the picture is. Two decoders may round their transform and colour
    /// conversion differently, hence the allowance of 2.
    /// </summary>
    private static void AssertNear(byte[] expected, Color[] actual, int width, int height, string what)
    {
        var worst = 0;
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // The reference runs from the top row; the engine's pixels from the bottom.
                var p = actual[((height - 1 - y) * width) + x];
                var at = ((y * width) + x) * 3;
                worst = Math.Max(worst, Math.Abs((int)MathF.Round(p.R * 255f) - expected[at]));
                worst = Math.Max(worst, Math.Abs((int)MathF.Round(p.G * 255f) - expected[at + 1]));
                worst = Math.Max(worst, Math.Abs((int)MathF.Round(p.B * 255f) - expected[at + 2]));
            }
        }

        Assert.True(worst <= 2, $"{what}: a channel is {worst} off the reference");
    }

    /// <summary>JpegLibrary's decode of a picture of one or three channels, as RGB bytes from the top row.</summary>
    private static class Reference
    {
        public static byte[] Decode(ReadOnlyMemory<byte> bytes)
        {
            var decoder = new JpegDecoder();
            decoder.SetInput(bytes);
            // Identify reads the headers, which gives the size and channel count needed to build
            // the writer; the writer must be set before Decode.
            decoder.Identify();
            var channels = new Channels(decoder.Width, decoder.Height, decoder.NumberOfComponents);
            decoder.SetOutputWriter(channels);
            decoder.Decode();
            return channels.ToRgb();
        }

        /// <summary>
        /// Stores the samples interleaved by channel at full picture size. It does no upsampling,
        /// so it relies on the library handing over subsampled channels already enlarged.
        /// </summary>
        private sealed class Channels(int width, int height, int count) : JpegBlockOutputWriter
        {
            private readonly byte[] _values = new byte[width * height * count];

            public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
            {
                for (var i = 0; i < 64; i++)
                {
                    // The 64 samples run row by row: i = 10 is column 2 of row 1 in the block.
                    var px = x + (i % 8);
                    var py = y + (i / 8);
                    // Blocks overhang the picture's edge: at width 45 the block at x = 40 keeps
                    // columns 40 to 44. Without this check the rest would land in the next row or
                    // outside the array.
                    if (px < width && py < height)
                    {
                        _values[(((py * width) + px) * count) + componentIndex] = (byte)Math.Clamp((int)Unsafe.Add(ref blockRef, i), 0, 255);
                    }
                }
            }

            public byte[] ToRgb()
            {
                var rgb = new byte[width * height * 3];
                for (var i = 0; i < width * height; i++)
                {
                    float luma = _values[i * count];
                    if (count == 1)
                    {
                        // A single channel is the grey value itself, so it is copied to all three
                        // colours.
                        rgb[i * 3] = rgb[(i * 3) + 1] = rgb[(i * 3) + 2] = (byte)luma;
                        continue;
                    }

                    // Here count is 3, so the stride is written as 3. Both colour differences are
                    // stored around 128.
                    var cb = _values[(i * 3) + 1] - 128f;
                    var cr = _values[(i * 3) + 2] - 128f;
                    // The usual JPEG conversion from YCbCr to RGB. Luma 100 with cr 178 and cb 128
                    // gives a difference of 50, so red is 170, green 64 and blue 100.
                    rgb[i * 3] = Byte(luma + (1.402f * cr));
                    rgb[(i * 3) + 1] = Byte(luma - (0.344136f * cb) - (0.714136f * cr));
                    rgb[(i * 3) + 2] = Byte(luma + (1.772f * cb));
                }

                return rgb;
            }

            /// <summary>
            /// Clamps before the cast, which would otherwise wrap: 260 would become 4.
            /// </summary>
            private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
        }
    }
}
