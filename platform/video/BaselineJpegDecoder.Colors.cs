/*
 * Turns the decoded sample planes of a picture into rows of floating-point colours. WritePixels
 * goes through the picture rows, gets one full-width row per channel from SampleRow and hands them
 * to ConvertRow, which fills the matching output row. ConvertRow picks a vector path by processor
 * and leaves the remaining pixels to a scalar loop, so a change to the sums or the rounding in one
 * path must be made in the others too. The planes must be filled before this runs.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Runtime.Intrinsics.Arm;
using System.Runtime.Intrinsics.X86;
using Platform.Rendering;

namespace Platform.Video;

public sealed partial class BaselineJpegDecoder
{
    /// <summary>
    /// One scratch row per channel, written only when a channel needs widening. The next SampleRow
    /// call for the same channel overwrites it, so two conversions must not run at once on one
    /// decoder.
    /// </summary>
    private readonly byte[][] _rows = [[], [], []];

    // Each picture row, its subsampled channels widened by repeating their samples, turned from YCbCr into the
    // texture's row (rows run from the bottom); eight or four pixels at a time where the processor has vectors.
    private void WritePixels(Span<Color> pixels)
    {
        for (var i = 0; i < _componentCount; i++)
        {
            // Rows grow but never shrink, so one may be longer than the picture is wide; SampleRow
            // cuts it to _width.
            if (_rows[i].Length < _width)
            {
                _rows[i] = new byte[_width];
            }
        }

        for (var y = 0; y < _height; y++)
        {
            // With a height of 4, y = 0 fills the slice starting at 3 × _width, the last row of
            // the output.
            var row = pixels.Slice((_height - 1 - y) * _width, _width);
            if (_componentCount == 1)
            {
                var grey = SampleRow(0, y);
                ConvertRow(grey, grey, grey, row, grey: true);
            }
            else
            {
                ConvertRow(SampleRow(0, y), SampleRow(1, y), SampleRow(2, y), row, grey: false);
            }
        }
    }

    /// <summary>
    /// Gives a view straight into the plane when the channel has full horizontal resolution,
    /// otherwise the widened copy in _rows.
    /// </summary>
    private ReadOnlySpan<byte> SampleRow(int index, int y)
    {
        var c = _components[index];
        // The division must come before the multiplication by the stride, to land on a whole row:
        // with V = 1 and _maxV = 2, picture rows 4 and 5 both read plane row 2.
        var line = c.Plane.AsSpan(y * c.V / _maxV * c.Stride, c.Stride);
        if (c.H == _maxH)
        {
            return line[.._width];
        }

        var wide = _rows[index].AsSpan(0, _width);
        var x = 0;
        for (; x + 32 <= _width; x += 32)
        {
            var narrow = Vector128.Create(line.Slice(x / 2, 16));
            // Each byte becomes a 16-bit lane and is then copied into the lane's upper half, so
            // 0x37 turns into 0x3737: the same sample twice, side by side.
            var low = Vector128.WidenLower(narrow);
            var high = Vector128.WidenUpper(narrow);
            (low | (low << 8)).AsByte().CopyTo(wide[x..]);
            (high | (high << 8)).AsByte().CopyTo(wide[(x + 16)..]);
        }

        // At a width of 35, pixels 32, 33 and 34 take samples 16, 16 and 17. The widening is
        // exactly twofold here and above, so it fits channels with half of _maxH.
        for (; x < _width; x++)
        {
            wide[x] = line[x / 2];
        }

        return wide;
    }

    private static void ConvertRow(ReadOnlySpan<byte> luma, ReadOnlySpan<byte> blue, ReadOnlySpan<byte> red, Span<Color> row, bool grey)
    {
        var x = 0;
        if (!grey && Avx2.IsSupported)
        {
            // Viewing colours as floats relies on Color being four floats in the order red, green,
            // blue, alpha; hence the factor 4 in the offsets.
            var values = MemoryMarshal.Cast<Color, float>(row);
            for (; x + 8 <= row.Length; x += 8)
            {
                Convert8(Floats8(luma, x), Floats8(blue, x) - Vector256.Create(128f), Floats8(red, x) - Vector256.Create(128f), values.Slice(x * 4, 32));
            }
        }
        else if (!grey && (Sse.IsSupported || AdvSimd.Arm64.IsSupported))
        {
            var values = MemoryMarshal.Cast<Color, float>(row);
            // A full byte vector is loaded per channel and split into four groups, so a row of 20
            // pixels leaves 4 to the scalar loop.
            for (; x + 16 <= row.Length; x += 16)
            {
                var y16 = Vector128.Create(luma.Slice(x, 16));
                var cb16 = Vector128.Create(blue.Slice(x, 16));
                var cr16 = Vector128.Create(red.Slice(x, 16));
                for (var part = 0; part < 4; part++)
                {
                    Convert4(Floats(y16, part), Floats(cb16, part) - Vector128.Create(128f), Floats(cr16, part) - Vector128.Create(128f), values.Slice((x + (4 * part)) * 4, 16));
                }
            }
        }

        for (; x < row.Length; x++)
        {
            float l = luma[x];
            if (grey)
            {
                // A byte over 255 already lies in 0 to 1, so grey needs neither rounding nor
                // clamping.
                var v = l / 255f;
                row[x] = new Color(v, v, v, 1f);
                continue;
            }

            // Chroma is stored around 128, which stands for no colour. Luma 100 with blue 128 and
            // red 228 gives cr = 100, so red is 240.2, rounded to 240, green 28.6, rounded to 29,
            // and blue stays 100.
            var cb = blue[x] - 128f;
            var cr = red[x] - 128f;
            row[x] = new Color(
                Channel(l + (1.402f * cr)),
                Channel(l - (0.344136f * cb) - (0.714136f * cr)),
                Channel(l + (1.772f * cb)),
                1f);
        }
    }

    // The same sums as the scalar way, in the same order, so both give the same colours.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Convert4(Vector128<float> l, Vector128<float> cb, Vector128<float> cr, Span<float> into)
    {
        var r = Channel4(l + (Vector128.Create(1.402f) * cr));
        var g = Channel4(l - (Vector128.Create(0.344136f) * cb) - (Vector128.Create(0.714136f) * cr));
        var b = Channel4(l + (Vector128.Create(1.772f) * cb));
        var a = Vector128.Create(1f);
        Vector128<float> p0, p1, p2, p3;
        if (Sse.IsSupported)
        {
            // Turns four channel vectors into four pixels: rg0 is r0 g0 r1 g1 and ba0 is b0 a0 b1
            // a1, so their low halves make pixel 0 and their high halves pixel 1. MoveHighToLow
            // puts its second argument first, hence the swapped order.
            var rg0 = Sse.UnpackLow(r, g);
            var ba0 = Sse.UnpackLow(b, a);
            var rg1 = Sse.UnpackHigh(r, g);
            var ba1 = Sse.UnpackHigh(b, a);
            p0 = Sse.MoveLowToHigh(rg0, ba0);
            p1 = Sse.MoveHighToLow(ba0, rg0);
            p2 = Sse.MoveLowToHigh(rg1, ba1);
            p3 = Sse.MoveHighToLow(ba1, rg1);
        }
        else
        {
            // Seen as 64-bit lanes, each red-green or blue-alpha pair moves as a whole in the
            // second zip.
            var rg0 = AdvSimd.Arm64.ZipLow(r, g).AsUInt64();
            var ba0 = AdvSimd.Arm64.ZipLow(b, a).AsUInt64();
            var rg1 = AdvSimd.Arm64.ZipHigh(r, g).AsUInt64();
            var ba1 = AdvSimd.Arm64.ZipHigh(b, a).AsUInt64();
            p0 = AdvSimd.Arm64.ZipLow(rg0, ba0).AsSingle();
            p1 = AdvSimd.Arm64.ZipHigh(rg0, ba0).AsSingle();
            p2 = AdvSimd.Arm64.ZipLow(rg1, ba1).AsSingle();
            p3 = AdvSimd.Arm64.ZipHigh(rg1, ba1).AsSingle();
        }

        p0.CopyTo(into);
        p1.CopyTo(into[4..]);
        p2.CopyTo(into[8..]);
        p3.CopyTo(into[12..]);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void Convert8(Vector256<float> l, Vector256<float> cb, Vector256<float> cr, Span<float> into)
    {
        var r = Channel8(l + (Vector256.Create(1.402f) * cr));
        var g = Channel8(l - (Vector256.Create(0.344136f) * cb) - (Vector256.Create(0.714136f) * cr));
        var b = Channel8(l + (Vector256.Create(1.772f) * cb));
        var a = Vector256.Create(1f);

        // Within each half: pixels 0, 1 (and 4, 5) from the low pairs, 2, 3 (and 6, 7) from the high ones.
        var rgLow = Avx.UnpackLow(r, g);
        var baLow = Avx.UnpackLow(b, a);
        var rgHigh = Avx.UnpackHigh(r, g);
        var baHigh = Avx.UnpackHigh(b, a);
        // Shuffle works within each 128-bit half, so p04 holds pixel 0 in its low half and pixel 4
        // in its high half.
        var p04 = Avx.Shuffle(rgLow, baLow, 0b01_00_01_00);
        var p15 = Avx.Shuffle(rgLow, baLow, 0b11_10_11_10);
        var p26 = Avx.Shuffle(rgHigh, baHigh, 0b01_00_01_00);
        var p37 = Avx.Shuffle(rgHigh, baHigh, 0b11_10_11_10);
        // 0x20 joins the low halves (pixels 0 and 1, then 2 and 3) and 0x31 the high ones (4 and
        // 5, then 6 and 7), which restores the row's order.
        Avx.Permute2x128(p04, p15, 0x20).CopyTo(into);
        Avx.Permute2x128(p26, p37, 0x20).CopyTo(into[8..]);
        Avx.Permute2x128(p04, p15, 0x31).CopyTo(into[16..]);
        Avx.Permute2x128(p26, p37, 0x31).CopyTo(into[24..]);
    }

    /// <summary>
    /// Reads exactly eight bytes, so it stays within the row at its end; the bytes widen without
    /// sign, and 200 stays 200.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Floats8(ReadOnlySpan<byte> samples, int at)
        => Avx.ConvertToVector256Single(Avx2.ConvertToVector256Int32(Vector128.CreateScalar(MemoryMarshal.Read<ulong>(samples.Slice(at, 8))).AsByte()));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<float> Channel8(Vector256<float> value)
        => Vector256.Min(Vector256.Max(Vector256.Round(value), Vector256<float>.Zero), Vector256.Create(255f)) / Vector256.Create(255f);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Floats(Vector128<byte> bytes, int part)
    {
        // Part 2, for example, takes the lower quarter of the upper half: bytes 8 to 11.
        var half = part < 2 ? Vector128.WidenLower(bytes) : Vector128.WidenUpper(bytes);
        var quarter = (part & 1) == 0 ? Vector128.WidenLower(half) : Vector128.WidenUpper(half);
        return Vector128.ConvertToSingle(quarter.AsInt32());
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector128<float> Channel4(Vector128<float> value)
        => Vector128.Min(Vector128.Max(Vector128.Round(value), Vector128<float>.Zero), Vector128.Create(255f)) / Vector128.Create(255f);

    /// <summary>
    /// Rounds halves to even, as the vector versions do, and before clamping: −3.2 becomes 0 and
    /// 260 becomes 1.
    /// </summary>
    private static float Channel(float value) => Math.Clamp(MathF.Round(value), 0f, 255f) / 255f;
}
