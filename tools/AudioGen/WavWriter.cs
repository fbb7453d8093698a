/*
 * Turns float samples into a complete WAV file held in memory. Encode converts them to 16-bit,
 * cuts them into blocks, and has EncodeSample reduce each sample after a block's first to a 4-bit
 * code; Wrap then puts the RIFF header in front. The predictor and step index pass by reference
 * from sample to sample, so samples must be encoded strictly in order.
 */
using System.Buffers.Binary;

namespace AudioGen;

/// <summary>
/// Writes mono 4-bit IMA ADPCM WAV files (a quarter of 16-bit PCM's size; Raylib decodes them, and the silent backend
/// reads their length from the header). A file holds whole blocks only, so loops are made a whole number of blocks long.
/// </summary>
internal static class WavWriter
{
    public const int BlockAlign = 512;

    /// <summary>Samples in one block: the header's sample and two per further byte.</summary>
    public const int SamplesPerBlock = ((BlockAlign - 4) * 2) + 1;

    private static readonly int[] StepTable =
    [
        7, 8, 9, 10, 11, 12, 13, 14, 16, 17, 19, 21, 23, 25, 28, 31, 34, 37, 41, 45, 50, 55, 60, 66, 73, 80, 88, 97, 107, 118,
        130, 143, 157, 173, 190, 209, 230, 253, 279, 307, 337, 371, 408, 449, 494, 544, 598, 658, 724, 796, 876, 963, 1060,
        1166, 1282, 1411, 1552, 1707, 1878, 2066, 2272, 2499, 2749, 3024, 3327, 3660, 4026, 4428, 4871, 5358, 5894, 6484,
        7132, 7845, 8630, 9493, 10442, 11487, 12635, 13899, 15289, 16818, 18500, 20350, 22385, 24623, 27086, 29794, 32767,
    ];

    /// <summary>
    /// Change of step index per code: small differences shrink the step by one place, large ones
    /// grow it by up to eight. The second half repeats the first because bit 3 is only the sign.
    /// </summary>
    private static readonly int[] IndexTable = [-1, -1, -1, -1, 2, 4, 6, 8, -1, -1, -1, -1, 2, 4, 6, 8];

    /// <summary>The nearest length of whole blocks, at least one.</summary>
    public static int WholeBlocks(double seconds) => Math.Max(1, (int)Math.Round(seconds * SampleBuffer.Rate / SamplesPerBlock)) * SamplesPerBlock;

    /// <summary>Encodes <paramref name="samples"/> (−1 to 1; padded with silence to whole blocks).</summary>
    public static byte[] Encode(float[] samples)
    {
        // Rounds up to whole blocks of 1017 samples: 1018 samples give 2034, the rest staying
        // zero. Empty input gives no blocks, only a header.
        var pcm = new short[((samples.Length + SamplesPerBlock - 1) / SamplesPerBlock) * SamplesPerBlock];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(Math.Round(samples[i] * 32767.0), -32768, 32767);
        }

        var blocks = pcm.Length / SamplesPerBlock;
        var data = new byte[blocks * BlockAlign];
        var index = 0;
        for (var b = 0; b < blocks; b++)
        {
            var block = data.AsSpan(b * BlockAlign, BlockAlign);
            var at = b * SamplesPerBlock;
            int predictor = pcm[at];
            BinaryPrimitives.WriteInt16LittleEndian(block, (short)predictor);
            // The predictor restarts from an exact sample in each block, but the step index
            // carries over from the block before, so the header must record it.
            block[2] = (byte)index;
            block[3] = 0;
            at++;
            for (var i = 4; i < BlockAlign; i++)
            {
                // The earlier sample goes in the low four bits. 508 bytes take 1016 samples, which
                // with the header's one makes 1017.
                var low = EncodeSample(pcm[at++], ref predictor, ref index);
                var high = EncodeSample(pcm[at++], ref predictor, ref index);
                block[i] = (byte)(low | (high << 4));
            }
        }

        return Wrap(data, pcm.Length);
    }

    /// <summary>
    /// Quantises the difference against step, step/2 and step/4. With index 0 (step 7), predictor 0
    /// and sample 10, the code is 6, the predictor becomes 10 and the index 6.
    /// </summary>
    private static int EncodeSample(int sample, ref int predictor, ref int index)
    {
        var step = StepTable[index];
        var diff = sample - predictor;
        var code = 0;
        if (diff < 0)
        {
            code = 8;
            diff = -diff;
        }

        var delta = step >> 3;
        if (diff >= step)
        {
            code |= 4;
            diff -= step;
            delta += step;
        }

        step >>= 1;
        if (diff >= step)
        {
            code |= 2;
            diff -= step;
            delta += step;
        }

        step >>= 1;
        if (diff >= step)
        {
            code |= 1;
            delta += step;
        }

        // Tracks the value a decoder will rebuild, not the true sample, so rounding errors are
        // corrected by later codes instead of adding up.
        predictor = Math.Clamp(predictor + ((code & 8) != 0 ? -delta : delta), -32768, 32767);
        index = Math.Clamp(index + IndexTable[code], 0, StepTable.Length - 1);
        return code;
    }

    private static byte[] Wrap(byte[] data, int frames)
    {
        using var stream = new MemoryStream();
        var w = new BinaryWriter(stream);
        w.Write("RIFF"u8);
        // Placeholder for the RIFF size, filled in below once the total length is known.
        w.Write(0u);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(20u);
        w.Write((ushort)0x11);
        w.Write((ushort)1);
        w.Write((uint)SampleBuffer.Rate);
        w.Write((uint)(SampleBuffer.Rate * BlockAlign / SamplesPerBlock));
        w.Write((ushort)BlockAlign);
        w.Write((ushort)4);
        w.Write((ushort)2);
        w.Write((ushort)SamplesPerBlock);
        w.Write("fact"u8);
        w.Write(4u);
        w.Write((uint)frames);
        w.Write("data"u8);
        w.Write((uint)data.Length);
        w.Write(data);
        w.Flush();
        var bytes = stream.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }
}
