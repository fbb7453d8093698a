/*
 * Converts engine textures to JPEG bytes and back, leaving the transform and entropy coding to
 * JpegLibrary and handling colour and row order here. Encoding turns the whole texture into
 * interleaved YCbCr bytes first, and the library then pulls 8×8 blocks of one channel at a time
 * from them. Decoding runs the other way: the header gives the size, the library pushes blocks
 * into a buffer of the same layout, and that buffer becomes a texture once decoding returns. Both
 * directions flip the rows and round through the same Clamp, so a change of formula, layout or row
 * order on one side needs its counterpart on the other.
 */
using System.Buffers;
using System.Runtime.CompilerServices;
using JpegLibrary;
using Platform.Rendering;

namespace Platform.Video;

/// <summary>
/// Baseline JPEG through JpegLibrary: full-resolution YCbCr (no chroma subsampling) with the standard tables scaled to
/// the quality. The library works on 8×8 blocks; the conversion between engine pixels and the file's colours is ours.
/// </summary>
public sealed class JpegImageEncoder : IImageEncoder
{
    public const int DefaultQuality = 75;

    public JpegImageEncoder(int quality = DefaultQuality)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(quality, 1);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(quality, 100);
        Quality = quality;
    }

    public int Quality { get; }

    public string FileExtension => ".jpg";

    public byte[] Encode(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        var encoder = new JpegEncoder();
        // Slot 0 holds the luma tables and slot 1 the chroma ones, for quantization and Huffman
        // alike. The component lines below refer to them by these numbers, so the two must change
        // together.
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetLuminanceTable(JpegElementPrecision.Precision8Bit, 0), Quality));
        encoder.SetQuantizationTable(JpegStandardQuantizationTable.ScaleByQuality(JpegStandardQuantizationTable.GetChrominanceTable(JpegElementPrecision.Precision8Bit, 1), Quality));
        encoder.SetHuffmanTable(true, 0, JpegStandardHuffmanEncodingTable.GetLuminanceDCTable());
        encoder.SetHuffmanTable(false, 0, JpegStandardHuffmanEncodingTable.GetLuminanceACTable());
        encoder.SetHuffmanTable(true, 1, JpegStandardHuffmanEncodingTable.GetChrominanceDCTable());
        encoder.SetHuffmanTable(false, 1, JpegStandardHuffmanEncodingTable.GetChrominanceACTable());
        // Channel 0 is luma; channels 1 and 2 share the chroma tables. The closing 1, 1 gives each
        // channel one sample per pixel, which lets ReadBlock use block positions directly as pixel
        // positions.
        encoder.AddComponent(0, 0, 0, 0, 1, 1);
        encoder.AddComponent(1, 1, 1, 1, 1, 1);
        encoder.AddComponent(2, 1, 1, 1, 1, 1);
        encoder.SetInputReader(new YCbCrReader(texture));
        // A starting capacity of a quarter byte per pixel, 76,800 for 640×480, with a floor for
        // tiny textures; the writer grows if the file needs more.
        var output = new ArrayBufferWriter<byte>(Math.Max(1024, texture.Width * texture.Height / 4));
        encoder.SetOutput(output);
        encoder.Encode();
        return output.WrittenSpan.ToArray();
    }

    // Blocks of one channel, read from the engine's rows (bottom first) so that the file's first row is the top one;
    // blocks past the edge repeat its last pixels.
    private sealed class YCbCrReader : JpegBlockInputReader
    {
        private readonly int _width;
        private readonly int _height;
        /// <summary>
        /// Three bytes per pixel in the order Y, Cb, Cr, top row first; the component index serves
        /// as the offset within a pixel.
        /// </summary>
        private readonly byte[] _channels;

        public YCbCrReader(Texture2D texture)
        {
            _width = texture.Width;
            _height = texture.Height;
            var pixels = texture.Pixels;
            _channels = new byte[_width * _height * 3];
            for (var y = 0; y < _height; y++)
            {
                // File row y comes from the engine row counted from the other end: with a height
                // of 4, row 0 starts at 3 × width.
                var from = (_height - 1 - y) * _width;
                for (var x = 0; x < _width; x++)
                {
                    var c = pixels[from + x];
                    var r = Byte(c.R);
                    var g = Byte(c.G);
                    var b = Byte(c.B);
                    var at = ((y * _width) + x) * 3;
                    _channels[at] = Clamp((0.299f * r) + (0.587f * g) + (0.114f * b));
                    _channels[at + 1] = Clamp(128f - (0.168736f * r) - (0.331264f * g) + (0.5f * b));
                    // Pure red gives 128 + 127.5 = 255.5 here, which rounds to 256, so without the
                    // clamp the byte would wrap to 0.
                    _channels[at + 2] = Clamp(128f + (0.5f * r) - (0.418688f * g) - (0.081312f * b));
                }
            }
        }

        public override int Width => _width;

        public override int Height => _height;

        public override void ReadBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            for (var row = 0; row < 8; row++)
            {
                // Holding the position at the last row and column fills blocks that overhang the
                // picture: at a width of 10, the block at x = 8 reads columns 8 and 9, then 9 six
                // more times.
                var py = Math.Min(y + row, _height - 1);
                for (var column = 0; column < 8; column++)
                {
                    var px = Math.Min(x + column, _width - 1);
                    Unsafe.Add(ref blockRef, (row * 8) + column) = _channels[(((py * _width) + px) * 3) + componentIndex];
                }
            }
        }

        /// <summary>
        /// NaN is replaced first because Math.Clamp passes it through. Values outside 0 to 1 are
        /// cut off, and the result stays a fraction so that rounding happens only once, after the
        /// colour conversion.
        /// </summary>
        private static float Byte(float channel) => Math.Clamp(float.IsNaN(channel) ? 0f : channel, 0f, 1f) * 255f;
    }

    /// <summary>
    /// Rounds halves to the even neighbour, then limits to 0..255 before the cast, which would
    /// otherwise keep just the low eight bits.
    /// </summary>
    internal static byte Clamp(float value) => (byte)Math.Clamp((int)MathF.Round(value), 0, 255);
}

/// <summary>
/// Reads a baseline JPEG file written in three channels (as the photos are) back into engine pixels. Videos have a
/// decoder of their own that keeps its tables across pictures (<see cref="BaselineJpegDecoder"/>).
/// </summary>
public static class JpegImageDecoder
{
    /// <exception cref="InvalidDataException">The bytes are not a JPEG image of three channels this decoder reads.</exception>
    public static Texture2D Decode(ReadOnlyMemory<byte> file)
    {
        var decoder = new JpegDecoder();
        decoder.SetInput(file);
        try
        {
            // Reads the headers only, so that the channel count and size can be checked before a
            // buffer is allocated from them.
            decoder.Identify();
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or ArgumentException)
        {
            throw new InvalidDataException($"Not a JPEG image: {e.Message}", e);
        }

        // Channels stores exactly three bytes per pixel and indexes them by component, so a grey
        // or four-channel file cannot go through it.
        if (decoder.NumberOfComponents != 3 || decoder.Width <= 0 || decoder.Height <= 0)
        {
            throw new InvalidDataException($"A JPEG image of {decoder.NumberOfComponents} channels at {decoder.Width}×{decoder.Height} is not a photo this game writes.");
        }

        var writer = new Channels(decoder.Width, decoder.Height);
        decoder.SetOutputWriter(writer);
        decoder.Decode();
        return writer.ToTexture();
    }

    private sealed class Channels(int width, int height) : JpegBlockOutputWriter
    {
        private readonly byte[] _values = new byte[width * height * 3];

        public override void WriteBlock(ref short blockRef, int componentIndex, int x, int y)
        {
            for (var i = 0; i < 64; i++)
            {
                var px = x + (i % 8);
                var py = y + (i / 8);
                // Drops the samples of edge blocks that lie outside the picture. Without the width
                // test, a sample at px = width would land on the first pixel of the next row.
                if (px < width && py < height)
                {
                    // Decoded samples can overshoot the byte range after lossy coding, so they are
                    // limited rather than cast directly.
                    _values[(((py * width) + px) * 3) + componentIndex] = (byte)Math.Clamp((int)Unsafe.Add(ref blockRef, i), 0, 255);
                }
            }
        }

        public Texture2D ToTexture()
        {
            var texture = new Texture2D(width, height, TextureFormat.RGB24, mipChain: false);
            var pixels = new Color[width * height];
            WriteTo(pixels);
            texture.SetPixels(pixels);
            texture.Apply();
            return texture;
        }

        public void WriteTo(Color[] pixels)
        {
            for (var y = 0; y < height; y++)
            {
                var to = (height - 1 - y) * width;
                for (var x = 0; x < width; x++)
                {
                    var at = ((y * width) + x) * 3;
                    float luma = _values[at];
                    var cb = _values[at + 1] - 128f;
                    var cr = _values[at + 2] - 128f;
                    // Each colour is limited on its own, as rounding can push it out of range: red
                    // stored as 76, 85, 255 gives 254.05, 0.10 and -0.20, hence 254, 0 and 0
                    // before the division.
                    pixels[to + x] = new Color(
                        JpegImageEncoder.Clamp(luma + (1.402f * cr)) / 255f,
                        JpegImageEncoder.Clamp(luma - (0.344136f * cb) - (0.714136f * cr)) / 255f,
                        JpegImageEncoder.Clamp(luma + (1.772f * cb)) / 255f);
                }
            }
        }
    }
}
