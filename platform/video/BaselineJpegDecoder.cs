using System.Buffers.Binary;
using Platform.Rendering;

namespace Platform.Video;

/// <summary>
/// Decodes the sequential Huffman-coded JPEG pictures of a Motion-JPEG video (8-bit, one or three channels, any
/// sampling of up to 2:1 between channels, restart intervals) straight into engine pixels. One decoder is kept per
/// video: its tables, channel planes and rows live across pictures, a table is rebuilt only when its bytes change, and
/// a steady picture allocates nothing. The bytes are outside data: a picture this decoder does not read (progressive,
/// arithmetic-coded, lossless, 12-bit, cut short or corrupt) gives false with a reason, never an exception, and nothing
/// is read past the given bytes. The pixels are written only once the whole picture has been read.
/// </summary>
public sealed partial class BaselineJpegDecoder
{
    private const int MaxComponents = 3;
    private const int TableSlots = 4;

    // As large as any texture the game makes.
    private const long MaxPixels = 64L * 1024 * 1024;

    private readonly QuantizationTable[] _quantization = [new(), new(), new(), new()];
    private readonly HuffmanTable[] _dcTables = [new(), new(), new(), new()];
    private readonly HuffmanTable[] _acTables = [new(), new(), new(), new()];
    private readonly Component[] _components = [new(), new(), new()];
    private readonly float[] _block = new float[64];
    private int _componentCount;
    private int _width;
    private int _height;
    private int _maxH;
    private int _maxV;
    private int _mcusX;
    private int _mcusY;
    private int _restartInterval;

    // Counts the pictures read: a table serves only the picture that defines it, though its build is kept for the next.
    private int _picture;

    /// <summary>
    /// Decodes <paramref name="file"/>, a picture of <paramref name="width"/> × <paramref name="height"/>, into
    /// <paramref name="pixels"/> row by row from the bottom-left. False with a reason (and the pixels untouched) when the
    /// bytes are not such a picture.
    /// </summary>
    public bool TryDecode(ReadOnlySpan<byte> file, int width, int height, Span<Color> pixels, out string? error)
    {
        error = Read(file, width, height);
        if (error is not null)
        {
            return false;
        }

        if (pixels.Length < width * height)
        {
            error = $"the picture needs {width * height} pixels, not {pixels.Length}";
            return false;
        }

        WritePixels(pixels);
        return true;
    }

    // Walks the markers and decodes every scan into the channel planes; a reason when the picture cannot be read.
    private string? Read(ReadOnlySpan<byte> file, int width, int height)
    {
        if (file.Length < 4 || file[0] != 0xFF || file[1] != 0xD8)
        {
            return "not a JPEG picture";
        }

        _picture++;
        _componentCount = 0;
        _restartInterval = 0;
        foreach (var component in _components)
        {
            component.Done = false;
        }

        var at = 2;
        var scans = 0;
        while (true)
        {
            // Fill bytes may stand before a marker.
            while (at < file.Length && file[at] == 0xFF && at + 1 < file.Length && file[at + 1] == 0xFF)
            {
                at++;
            }

            // A picture whose scans are whole is shown even when its end marker was lost.
            if (at + 1 >= file.Length || file[at] != 0xFF)
            {
                return scans > 0 && AllComponentsDone() ? null
                    : at + 1 >= file.Length ? "the picture is cut short" : "the picture has stray bytes where a marker belongs";
            }

            var marker = file[at + 1];
            at += 2;
            if (marker == 0xD9)
            {
                return scans > 0 && AllComponentsDone() ? null : "the picture ends before its scans are whole";
            }

            if (marker is 0x01 or (>= 0xD0 and <= 0xD7))
            {
                continue;
            }

            if (at + 2 > file.Length)
            {
                return "the picture is cut short in a marker";
            }

            var length = BinaryPrimitives.ReadUInt16BigEndian(file[at..]);
            if (length < 2 || at + length > file.Length)
            {
                return $"the marker 0x{marker:X2} runs past the end of the picture";
            }

            var segment = file.Slice(at + 2, length - 2);
            at += length;
            var problem = marker switch
            {
                0xC0 or 0xC1 => ReadFrame(segment, width, height),
                0xC2 => "it is a progressive JPEG picture; only sequential pictures are played",
                0xC3 => "it is a lossless JPEG picture; only sequential pictures are played",
                0xC5 or 0xC6 or 0xC7 => "it is a hierarchical JPEG picture; only sequential pictures are played",
                >= 0xC9 and <= 0xCF => "it is an arithmetic-coded JPEG picture; only Huffman-coded pictures are played",
                0xC8 => "it uses a reserved JPEG coding that is not played",
                0xC4 => ReadHuffmanTables(segment),
                0xDB => ReadQuantizationTables(segment),
                0xDD => segment.Length >= 2 ? SetRestartInterval(BinaryPrimitives.ReadUInt16BigEndian(segment)) : "its restart interval is cut short",
                0xDC => "its height is given after the scan, which is not played",
                _ => null,
            };
            if (problem is not null)
            {
                return problem;
            }

            if (marker == 0xDA)
            {
                if (_componentCount == 0)
                {
                    return "a scan comes before the frame header";
                }

                problem = DecodeScan(segment, file, ref at);
                if (problem is not null)
                {
                    return problem;
                }

                scans++;
            }
        }
    }

    private string? SetRestartInterval(int interval)
    {
        _restartInterval = interval;
        return null;
    }

    private bool AllComponentsDone()
    {
        for (var i = 0; i < _componentCount; i++)
        {
            if (!_components[i].Done)
            {
                return false;
            }
        }

        return true;
    }

    private string? ReadFrame(ReadOnlySpan<byte> segment, int width, int height)
    {
        if (_componentCount != 0)
        {
            return "the picture has two frame headers";
        }

        if (segment.Length < 6)
        {
            return "its frame header is cut short";
        }

        if (segment[0] != 8)
        {
            return $"it has {segment[0]}-bit samples; only 8-bit pictures are played";
        }

        var fileHeight = BinaryPrimitives.ReadUInt16BigEndian(segment[1..]);
        var fileWidth = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]);
        if (fileWidth != width || fileHeight != height)
        {
            return $"a picture of {fileWidth}×{fileHeight} is not the video's {width}×{height}";
        }

        if (width == 0 || height == 0 || (long)width * height > MaxPixels)
        {
            return $"a picture of {width}×{height} is not one a video shows";
        }

        int count = segment[5];
        if (count is not 1 and not MaxComponents)
        {
            return $"it has {count} channels; only grey and colour pictures are played";
        }

        if (segment.Length < 6 + (3 * count))
        {
            return "its frame header is cut short";
        }

        _maxH = 1;
        _maxV = 1;
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            c.Id = segment[6 + (3 * i)];
            c.H = segment[7 + (3 * i)] >> 4;
            c.V = segment[7 + (3 * i)] & 15;
            c.Table = segment[8 + (3 * i)];
            if (c.H is < 1 or > 2 || c.V is < 1 or > 2 || c.Table >= TableSlots)
            {
                return $"channel {c.Id} has a sampling of {c.H}×{c.V} or table {c.Table} that is not played";
            }

            for (var j = 0; j < i; j++)
            {
                if (_components[j].Id == c.Id)
                {
                    return $"channel {c.Id} is named twice";
                }
            }

            _maxH = Math.Max(_maxH, c.H);
            _maxV = Math.Max(_maxV, c.V);
        }

        _width = width;
        _height = height;
        _mcusX = (width + (8 * _maxH) - 1) / (8 * _maxH);
        _mcusY = (height + (8 * _maxV) - 1) / (8 * _maxV);
        for (var i = 0; i < count; i++)
        {
            var c = _components[i];
            c.BlocksX = _mcusX * c.H;
            c.BlocksY = _mcusY * c.V;
            c.Stride = c.BlocksX * 8;
            var size = c.Stride * c.BlocksY * 8;
            if (c.Plane.Length != size)
            {
                c.Plane = new byte[size];
            }

            // The blocks a single-channel scan covers: those the channel's own samples reach.
            c.UsedBlocksX = ((((width * c.H) + _maxH - 1) / _maxH) + 7) / 8;
            c.UsedBlocksY = ((((height * c.V) + _maxV - 1) / _maxV) + 7) / 8;
        }

        _componentCount = count;
        return null;
    }

    // A table is rebuilt only when its bytes differ from those that built it last: a video repeats the same tables.
    private string? ReadQuantizationTables(ReadOnlySpan<byte> segment)
    {
        while (segment.Length > 0)
        {
            var precision = segment[0] >> 4;
            var slot = segment[0] & 15;
            var size = 1 + (64 * (precision + 1));
            if (precision > 1 || slot >= TableSlots || segment.Length < size)
            {
                return "its quantization table is broken";
            }

            _quantization[slot].Define(segment[..size], _picture);
            segment = segment[size..];
        }

        return null;
    }

    private string? ReadHuffmanTables(ReadOnlySpan<byte> segment)
    {
        while (segment.Length > 0)
        {
            if (segment.Length < 17)
            {
                return "its Huffman table is cut short";
            }

            var kind = segment[0] >> 4;
            var slot = segment[0] & 15;
            var values = 0;
            for (var i = 1; i <= 16; i++)
            {
                values += segment[i];
            }

            if (kind > 1 || slot >= TableSlots || values > 256 || segment.Length < 17 + values)
            {
                return "its Huffman table is broken";
            }

            var table = kind == 0 ? _dcTables[slot] : _acTables[slot];
            if (!table.Define(segment[..(17 + values)], _picture))
            {
                return "its Huffman table has more codes than its lengths allow";
            }

            segment = segment[(17 + values)..];
        }

        return null;
    }

    private sealed class Component
    {
        public int Id;
        public int H;
        public int V;
        public int Table;
        public int BlocksX;
        public int BlocksY;
        public int UsedBlocksX;
        public int UsedBlocksY;
        public int Stride;
        public byte[] Plane = [];
        public HuffmanTable? Dc;
        public HuffmanTable? Ac;
        public int Prediction;
        public bool Done;
    }

    private sealed class QuantizationTable
    {
        private readonly byte[] _definition = new byte[129];
        private int _definitionLength;

        /// <summary>The factors in the file's zig-zag order.</summary>
        public readonly int[] Factors = new int[64];

        /// <summary>The picture that last defined it.</summary>
        public int Picture { get; private set; }

        public void Define(ReadOnlySpan<byte> definition, int picture)
        {
            Picture = picture;
            if (definition.SequenceEqual(_definition.AsSpan(0, _definitionLength)))
            {
                return;
            }

            var wide = definition[0] >> 4 == 1;
            for (var k = 0; k < 64; k++)
            {
                Factors[k] = wide ? BinaryPrimitives.ReadUInt16BigEndian(definition[(1 + (2 * k))..]) : definition[1 + k];
            }

            definition.CopyTo(_definition);
            _definitionLength = definition.Length;
        }
    }
}
