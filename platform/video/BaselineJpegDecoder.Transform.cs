using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;

namespace Platform.Video;

public sealed partial class BaselineJpegDecoder
{
    // The inverse transform as two products with the cosine basis, a row of eight samples in one vector: columns first
    // (each coefficient row scales a basis vector), then rows (each of the first pass's values scales one). Rows and
    // columns holding no coefficient are skipped, which is most of them in a video's blocks. Float sums round as the
    // reference decoder's do, so both give the same samples but for a rare one at a rounding edge.
    private static readonly Vector256<float>[] Basis = MakeBasis();
    private static readonly float[] BasisValues = MakeBasisValues();

    private readonly float[] _workspace = new float[64];
    private readonly Vector256<float>[] _coefficientRows = new Vector256<float>[8];
    private readonly int[] _usedRows = new int[8];

    /// <summary>
    /// Turns the dequantized coefficients in <paramref name="block"/> (row by row; <paramref name="rows"/> and
    /// <paramref name="columns"/> mark the rows and columns with one set) into 8×8 samples at <paramref name="output"/>,
    /// rows <paramref name="stride"/> apart, and clears the block.
    /// </summary>
    private void InverseTransform(float[] block, int rows, int columns, Span<byte> output, int stride)
    {
        if (rows == 1 && columns == 1)
        {
            var flat = (byte)Math.Clamp(MathF.Round((block[0] / 8f) + 128f), 0f, 255f);
            block[0] = 0f;
            for (var row = 0; row < 8; row++)
            {
                output.Slice(row * stride, 8).Fill(flat);
            }

            return;
        }

        var basis = Basis;
        var values = BasisValues;
        var ws = _workspace;

        // First pass: row y of the result is the sum over coefficient rows v of basis(v, y) × row v.
        var coefficientRows = _coefficientRows;
        var used = _usedRows;
        var count = 0;
        for (var v = 0; v < 8; v++)
        {
            if ((rows & (1 << v)) != 0)
            {
                used[count++] = v;
                coefficientRows[v] = Vector256.Create(block.AsSpan(v * 8, 8));
                block.AsSpan(v * 8, 8).Clear();
            }
        }

        for (var y = 0; y < 8; y++)
        {
            var sum = Vector256<float>.Zero;
            for (var i = 0; i < count; i++)
            {
                var v = used[i];
                sum += coefficientRows[v] * Vector256.Create(values[(v * 8) + y]);
            }

            sum.CopyTo(ws.AsSpan(y * 8, 8));
        }

        // Second pass: sample row y is the sum over columns u of its first-pass value at u × basis(u).
        for (var y = 0; y < 8; y += 4)
        {
            var r0 = SampleRow(ws, y, columns, basis);
            var r1 = SampleRow(ws, y + 1, columns, basis);
            var r2 = SampleRow(ws, y + 2, columns, basis);
            var r3 = SampleRow(ws, y + 3, columns, basis);
            var bytes = Vector256.Narrow(Vector256.Narrow(r0, r1), Vector256.Narrow(r2, r3)).AsInt64();
            for (var i = 0; i < 4; i++)
            {
                BinaryPrimitives.WriteInt64LittleEndian(output.Slice((y + i) * stride, 8), bytes.GetElement(i));
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Vector256<int> SampleRow(float[] ws, int y, int columns, Vector256<float>[] basis)
    {
        var sum = Vector256<float>.Zero;
        for (var mask = (uint)columns; mask != 0; mask &= mask - 1)
        {
            var u = BitOperations.TrailingZeroCount(mask);
            sum += basis[u] * Vector256.Create(ws[(y * 8) + u]);
        }

        var level = Vector256.Round(sum + Vector256.Create(128f));
        return Vector256.ConvertToInt32(Vector256.Min(Vector256.Max(level, Vector256<float>.Zero), Vector256.Create(255f)));
    }

    private static float[] MakeBasisValues()
    {
        var values = new float[64];
        for (var k = 0; k < 8; k++)
        {
            Basis[k].CopyTo(values.AsSpan(k * 8, 8));
        }

        return values;
    }

    // basis(k) over the eight samples x: a(k) cos((2x + 1) k π / 16), a(0) = √(1/8), a(k) = 1/2.
    private static Vector256<float>[] MakeBasis()
    {
        var basis = new Vector256<float>[8];
        Span<float> values = stackalloc float[8];
        for (var k = 0; k < 8; k++)
        {
            var scale = k == 0 ? Math.Sqrt(0.125) : 0.5;
            for (var x = 0; x < 8; x++)
            {
                values[x] = (float)(scale * Math.Cos((((2 * x) + 1) * k * Math.PI) / 16));
            }

            basis[k] = Vector256.Create<float>(values);
        }

        return basis;
    }
}
