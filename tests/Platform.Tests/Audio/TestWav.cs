/*
 * Builds WAV files as byte arrays, with options for the unusual or broken headers the reader has
 * to handle. Both builders write the chunks in order with a zero RIFF size, then fill in the real
 * size once the length is known. Write puts a plain PCM file on disk for tests that load clips by
 * path.
 */
using System.Buffers.Binary;

namespace Platform.Tests.Audio;

/// <summary>Writes small WAV files of silence for the clip tests.</summary>
internal static class TestWav
{
    public static byte[] Build(double seconds, int rate = 48000, int channels = 1, int bits = 16, ushort format = 1, bool extensible = false, uint? declaredDataSize = null, bool withJunkChunk = false)
    {
        var blockAlign = channels * bits / 8;
        // The cast cuts to whole frames before multiplying, so the data never ends inside a frame:
        // 0.5 s at 48000 Hz, mono 16-bit, is 24000 frames or 48000 bytes.
        var dataBytes = (int)(seconds * rate) * blockAlign;
        var fmtSize = extensible ? 40 : 16;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0u);
        w.Write("WAVE"u8);
        if (withJunkChunk)
        {
            w.Write("LIST"u8);
            w.Write(3u);
            w.Write(new byte[4]); // 3 bytes and a pad byte
        }

        w.Write("fmt "u8);
        w.Write((uint)fmtSize);
        w.Write(extensible ? (ushort)0xFFFE : format);
        w.Write((ushort)channels);
        w.Write((uint)rate);
        w.Write((uint)(rate * blockAlign));
        w.Write((ushort)blockAlign);
        w.Write((ushort)bits);
        // The extension adds 24 bytes to the basic 16: its size field (22), valid bits, a zero
        // channel mask, and a 16-byte sub-format whose first two bytes hold the real format tag.
        if (extensible)
        {
            w.Write((ushort)22);
            w.Write((ushort)bits);
            w.Write(0u);
            w.Write(format);
            w.Write(new byte[14]);
        }

        w.Write("data"u8);
        // The declared size may differ from the bytes that follow, to imitate a header left open.
        w.Write(declaredDataSize ?? (uint)dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        // The RIFF size does not count its own first 8 bytes.
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    /// <summary>A mono IMA ADPCM file of whole blocks and a cut-short last one; the sample data is zero.</summary>
    public static byte[] BuildImaAdpcm(int wholeBlocks, int lastBlockBytes, int rate = 22050, int blockAlign = 512, int? declaredSamplesPerBlock = null)
    {
        // A mono block starts with a 4-byte header holding one sample, and each further byte holds
        // two: (512 - 4) * 2 + 1 = 1017.
        var samplesPerBlock = ((blockAlign - 4) * 2) + 1;
        var dataBytes = (wholeBlocks * blockAlign) + lastBlockBytes;
        using var ms = new MemoryStream();
        var w = new BinaryWriter(ms);
        w.Write("RIFF"u8);
        w.Write(0u);
        w.Write("WAVE"u8);
        w.Write("fmt "u8);
        w.Write(20u);
        w.Write((ushort)0x11);
        w.Write((ushort)1);
        w.Write((uint)rate);
        w.Write((uint)(rate * blockAlign / samplesPerBlock));
        w.Write((ushort)blockAlign);
        w.Write((ushort)4);
        w.Write((ushort)2);
        w.Write((ushort)(declaredSamplesPerBlock ?? samplesPerBlock));
        w.Write("data"u8);
        w.Write((uint)dataBytes);
        w.Write(new byte[dataBytes]);
        w.Flush();
        var bytes = ms.ToArray();
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(4), (uint)(bytes.Length - 8));
        return bytes;
    }

    public static string Write(string folder, string name, double seconds)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, name);
        File.WriteAllBytes(path, Build(seconds));
        return path;
    }
}
