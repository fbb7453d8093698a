/*
 * Builds the whole file in memory from the inside out: the frames become the movi data while their
 * offsets are noted, then the headers, that data and the index are joined and wrapped in one RIFF
 * chunk. Chunk writes each id, size and padding, and Chunked and List nest its output, so a size
 * is known before it is written. BinaryBuilder appends header fields in call order.
 */
using System.Text;

namespace VideoGen;

/// <summary>Writes JPEG frames as a Motion-JPEG AVI file with an index, as common players read it.</summary>
internal static class AviWriter
{
    public static byte[] Write(IReadOnlyList<byte[]> frames, int width, int height, int frameRate)
    {
        using var movi = new MemoryStream();
        var index = new List<(int Offset, int Size)>();
        foreach (var frame in frames)
        {
            // Offsets count from the "movi" tag, which List puts four bytes ahead of this data,
            // and must be taken before the frame is appended. After a first frame of 5 bytes at 4,
            // the second is at 18: 8 of chunk header, 5 of data, 1 of padding.
            index.Add(((int)movi.Length + 4, frame.Length));
            Chunk(movi, "00dc", frame);
        }

        // Max throws on an empty list; with 0 instead, no frames still give a file with headers
        // and an empty index.
        var maxFrame = frames.Count == 0 ? 0 : frames.Max(static f => f.Length);
        var avih = new BinaryBuilder()
            .U32((uint)(1_000_000 / frameRate)).U32((uint)(maxFrame * frameRate)).U32(0).U32(0x10)
            .U32((uint)frames.Count).U32(0).U32(1).U32((uint)maxFrame).U32((uint)width).U32((uint)height)
            .U32(0).U32(0).U32(0).U32(0).Bytes();
        // The 1 and the frame rate are a scale and a rate: rate over scale gives frames a second.
        var strh = new BinaryBuilder()
            .Tag("vids").Tag("MJPG").U32(0).U32(0).U32(0).U32(1).U32((uint)frameRate).U32(0).U32((uint)frames.Count)
            .U32((uint)maxFrame).U32(0xFFFFFFFF).U32(0).U16(0).U16(0).U16((ushort)width).U16((ushort)height).Bytes();
        var strf = new BinaryBuilder()
            .U32(40).U32((uint)width).U32((uint)height).U16(1).U16(24).Tag("MJPG").U32((uint)(width * height * 3)).U32(0).U32(0).U32(0).U32(0).Bytes();
        var strl = List("strl", Chunked("strh", strh), Chunked("strf", strf));
        var hdrl = List("hdrl", Chunked("avih", avih), strl);
        var moviList = List("movi", movi.ToArray());
        var idx = new BinaryBuilder();
        foreach (var (offset, size) in index)
        {
            idx.Tag("00dc").U32(0x10).U32((uint)offset).U32((uint)size);
        }

        using var body = new MemoryStream();
        body.Write(Encoding.ASCII.GetBytes("AVI "));
        body.Write(hdrl);
        body.Write(moviList);
        Chunk(body, "idx1", idx.Bytes());
        using var file = new MemoryStream();
        Chunk(file, "RIFF", body.ToArray());
        return file.ToArray();
    }

    private static byte[] List(string type, params byte[][] parts)
    {
        using var s = new MemoryStream();
        s.Write(Encoding.ASCII.GetBytes(type));
        foreach (var p in parts)
        {
            s.Write(p);
        }

        return Chunked("LIST", s.ToArray());
    }

    private static byte[] Chunked(string id, byte[] data)
    {
        using var s = new MemoryStream();
        Chunk(s, id, data);
        return s.ToArray();
    }

    private static void Chunk(Stream s, string id, byte[] data)
    {
        s.Write(Encoding.ASCII.GetBytes(id));
        s.Write(BitConverter.GetBytes((uint)data.Length));
        s.Write(data);
        // RIFF chunks start at even offsets, so odd data gets a zero byte that the size above
        // leaves out.
        if ((data.Length & 1) == 1)
        {
            s.WriteByte(0);
        }
    }

    private sealed class BinaryBuilder
    {
        private readonly MemoryStream _s = new();

        public BinaryBuilder U32(uint v)
        {
            _s.Write(BitConverter.GetBytes(v));
            return this;
        }

        public BinaryBuilder U16(ushort v)
        {
            _s.Write(BitConverter.GetBytes(v));
            return this;
        }

        public BinaryBuilder Tag(string t)
        {
            _s.Write(Encoding.ASCII.GetBytes(t));
            return this;
        }

        public byte[] Bytes() => _s.ToArray();
    }
}
