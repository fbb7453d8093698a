/*
 * Decodes one scan of Huffman-coded picture data into the sample planes of its channels.
 * DecodeScan checks the header, ties each named channel to its tables, and lets DecodeSingle or
 * DecodeInterleaved walk the blocks; both call DecodeBlock, which reads codes through an
 * EntropyReader and passes the coefficients to InverseTransform. Problems come back as a phrase,
 * with null for success. The tables a scan uses must be defined for the current picture
 * beforehand, and a channel can be decoded only once per picture, which its Done flag records.
 */
using System.Runtime.CompilerServices;

namespace Platform.Video;

public sealed partial class BaselineJpegDecoder
{
    /// <summary>
    /// Codes up to this length are found with one lookup in Fast; those of 10 to 16 bits go through
    /// DecodeLong. Each further bit would double the size of Fast.
    /// </summary>
    private const int FastBits = 9;

    // The natural (row by row) place of each coefficient in the file's zig-zag order.
    private static ReadOnlySpan<byte> ZigZag =>
    [
        0, 1, 8, 16, 9, 2, 3, 10, 17, 24, 32, 25, 18, 11, 4, 5,
        12, 19, 26, 33, 40, 48, 41, 34, 27, 20, 13, 6, 7, 14, 21, 28,
        35, 42, 49, 56, 57, 50, 43, 36, 29, 22, 15, 23, 30, 37, 44, 51,
        58, 59, 52, 45, 38, 31, 39, 46, 53, 60, 61, 54, 47, 55, 62, 63,
    ];

    /// <summary>
    /// The channels of the current scan in header order, which is also the order of their blocks in
    /// the data; places past the scan's count are null.
    /// </summary>
    private readonly Component?[] _scanComponents = new Component?[MaxComponents];

    /// <summary>
    /// The header holds a count, two bytes per channel and three closing bytes. The position moves
    /// on to the next marker only on success; after a failure it is unchanged, though planes may be
    /// partly written.
    /// </summary>
    private string? DecodeScan(ReadOnlySpan<byte> header, ReadOnlySpan<byte> file, ref int at)
    {
        if (header.Length < 1)
        {
            return "its scan header is cut short";
        }

        int count = header[0];
        // Three channels need 4 + 6 = 10 bytes; this check also covers the slice of closing bytes
        // taken further down.
        if (count < 1 || count > _componentCount || header.Length < 4 + (2 * count))
        {
            return "its scan header is broken";
        }

        Array.Clear(_scanComponents);
        for (var i = 0; i < count; i++)
        {
            var id = header[1 + (2 * i)];
            var tables = header[2 + (2 * i)];
            Component? found = null;
            for (var j = 0; j < _componentCount; j++)
            {
                if (_components[j].Id == id)
                {
                    found = _components[j];
                }
            }

            // Done is set only when a scan ends, so a channel named twice in the same scan has to
            // be looked for among the earlier entries.
            if (found is null || found.Done || Array.IndexOf(_scanComponents, found, 0, i) >= 0)
            {
                return $"its scan names channel {id}, which the frame does not have or was decoded already";
            }

            var dc = tables >> 4;
            var ac = tables & 15;
            // Tables outlive a picture, so their stamp must match the current one. The slot
            // numbers, each up to 15, are checked before they are used as indexes.
            if (dc >= TableSlots || ac >= TableSlots || _dcTables[dc].Picture != _picture || _acTables[ac].Picture != _picture || _quantization[found.Table].Picture != _picture)
            {
                return $"channel {id} uses a table the picture does not define";
            }

            found.Dc = _dcTables[dc];
            found.Ac = _acTables[ac];
            found.Prediction = 0;
            _scanComponents[i] = found;
        }

        var spectral = header.Slice(1 + (2 * count), 3);
        if (spectral[0] != 0 || spectral[1] != 63 || spectral[2] != 0)
        {
            return "its scan covers part of the coefficients, as only progressive pictures do";
        }

        var reader = new EntropyReader(file, at);
        // The reader is passed by reference because it changes as it reads; a copy would leave
        // NextMarker below at the old position.
        var problem = count == 1 ? DecodeSingle(_scanComponents[0]!, ref reader) : DecodeInterleaved(count, ref reader);
        if (problem is not null)
        {
            return problem;
        }

        at = reader.NextMarker();
        return null;
    }

    /// <summary>
    /// Each unit holds V × H blocks of every channel in turn: with one 2×2 channel and two 1×1
    /// channels that makes 4 + 1 + 1 = 6 blocks.
    /// </summary>
    private string? DecodeInterleaved(int count, ref EntropyReader reader)
    {
        // Starts full and is tested before a unit is decoded, so no marker is expected ahead of
        // the first unit or after the last: an interval of 4 over 10 units wants markers before
        // units 4 and 8.
        var untilRestart = _restartInterval;
        var restarts = 0;
        for (var my = 0; my < _mcusY; my++)
        {
            for (var mx = 0; mx < _mcusX; mx++)
            {
                if (_restartInterval > 0)
                {
                    if (untilRestart == 0)
                    {
                        if (!Restart(ref reader, restarts++, count))
                        {
                            return "a restart marker is missing or out of order";
                        }

                        untilRestart = _restartInterval;
                    }

                    untilRestart--;
                }

                for (var i = 0; i < count; i++)
                {
                    var c = _scanComponents[i]!;
                    for (var by = 0; by < c.V; by++)
                    {
                        for (var bx = 0; bx < c.H; bx++)
                        {
                            // In unit 3, a channel with H = 2 fills block columns 6 and 7.
                            if (!DecodeBlock(c, ref reader, (mx * c.H) + bx, (my * c.V) + by))
                            {
                                return "its coded data is corrupt";
                            }
                        }
                    }
                }
            }

            // Padding zeros can decode as valid codes, so a shortage is not sure to fail in
            // DecodeBlock and is looked for after each row of units.
            if (reader.UsedPadding)
            {
                return "its coded data is cut short";
            }
        }

        for (var i = 0; i < count; i++)
        {
            _scanComponents[i]!.Done = true;
        }

        return null;
    }

    /// <summary>
    /// A channel alone in its scan is stored block by block in plain row order, covering only its
    /// used blocks, and the restart interval counts blocks instead of units.
    /// </summary>
    private string? DecodeSingle(Component c, ref EntropyReader reader)
    {
        var untilRestart = _restartInterval;
        var restarts = 0;
        for (var by = 0; by < c.UsedBlocksY; by++)
        {
            for (var bx = 0; bx < c.UsedBlocksX; bx++)
            {
                if (_restartInterval > 0)
                {
                    if (untilRestart == 0)
                    {
                        if (!Restart(ref reader, restarts++, 1))
                        {
                            return "a restart marker is missing or out of order";
                        }

                        untilRestart = _restartInterval;
                    }

                    untilRestart--;
                }

                if (!DecodeBlock(c, ref reader, bx, by))
                {
                    return "its coded data is corrupt";
                }
            }

            if (reader.UsedPadding)
            {
                return "its coded data is cut short";
            }
        }

        c.Done = true;
        return null;
    }

    private bool Restart(ref EntropyReader reader, int index, int count)
    {
        // UsedPadding must be read first: the reader's own restart resets the counts it is worked
        // out from.
        if (reader.UsedPadding || !reader.Restart(index))
        {
            return false;
        }

        // Each interval is coded independently, so the first block after a marker gives its DC
        // value as a difference from 0.
        for (var i = 0; i < count; i++)
        {
            _scanComponents[i]!.Prediction = 0;
        }

        return true;
    }

    // One block's coefficients, dequantized, then its samples into the channel's plane.
    private bool DecodeBlock(Component c, ref EntropyReader reader, int blockX, int blockY)
    {
        // The buffer is shared between blocks and must be zero on entry, since only the
        // coefficients present in the data are written.
        var block = _block;
        var factors = _quantization[c.Table].Factors;
        // A code takes at most 16 bits and its value at most 15, so the 32 bits ensured here cover
        // both.
        reader.Fill();
        var size = reader.Decode(c.Dc!);
        if (size is < 0 or > 15)
        {
            return false;
        }

        // DC is coded as a change from the channel's previous block: after 10, a difference of −3
        // gives 7. Size 0 must bypass Receive, whose shift by 64 would act as a shift by 0.
        c.Prediction += size == 0 ? 0 : reader.Receive(size);
        block[0] = c.Prediction * factors[0];
        // Bit masks of the rows and columns that hold coefficients, passed to InverseTransform;
        // bit 0 is set from the start for the DC value.
        var rows = 1;
        var columns = 1;
        var zigZag = ZigZag;
        var ac = c.Ac!;
        for (var k = 1; k < 64; k++)
        {
            reader.Fill();
            var symbol = reader.Decode(ac);
            if (symbol < 0)
            {
                // The next block starts from a clear one.
                Array.Clear(block);
                return false;
            }

            // Symbol 0x23 means two zeros, then a 3-bit value: from k = 1 it lands on k = 3,
            // natural place 16, which is row 2, column 0.
            var run = symbol >> 4;
            size = symbol & 15;
            if (size == 0)
            {
                // With size 0, a run of 15 stands for sixteen zeros, 15 added here and one by the
                // loop; any other run ends the block.
                if (run != 15)
                {
                    break;
                }

                k += 15;
                continue;
            }

            k += run;
            // A corrupt run can pass the last coefficient, which would index beyond the zig-zag
            // table.
            if (k > 63)
            {
                Array.Clear(block);
                return false;
            }

            var natural = zigZag[k];
            // The factors are in zig-zag order and so take k, while the block is in natural order.
            block[natural] = reader.Receive(size) * factors[k];
            rows |= 1 << (natural >> 3);
            columns |= 1 << (natural & 7);
        }

        // With a stride of 64, block column 2 of block row 1 starts at 1 × 8 × 64 + 2 × 8 = 528.
        InverseTransform(block, rows, columns, c.Plane.AsSpan((blockY * 8 * c.Stride) + (blockX * 8)), c.Stride);
        return true;
    }

    /// <summary>
    /// The coded bits of a scan: bytes stuffed after 0xFF are dropped, and past a marker or the end zero bits are given,
    /// counted, so that a picture cut short is found rather than read beyond.
    /// </summary>
    private ref struct EntropyReader
    {
        private readonly ReadOnlySpan<byte> _data;
        private int _at;
        /// <summary>
        /// Unread bits are aligned to the top, so the next one is always the highest; _count tells
        /// how many are held.
        /// </summary>
        private ulong _bits;
        private int _count;
        /// <summary>
        /// Zero bits added since the start or the last restart. They sit behind the real bits, so
        /// once this exceeds _count some have been taken: 40 added and 36 left means 4 were used.
        /// </summary>
        private int _padding;
        private int _marker;

        public EntropyReader(ReadOnlySpan<byte> data, int at)
        {
            _data = data;
            _at = at;
            _marker = -1;
        }

        /// <summary>Whether a bit past the coded data has been taken.</summary>
        public readonly bool UsedPadding => _padding > _count;

        // Keeps at least 32 bits at hand: one code and its value.
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public void Fill()
        {
            if (_count < 32)
            {
                Refill();
            }
        }

        private void Refill()
        {
            // Adds bytes while a whole one fits, ending with 57 to 64 bits.
            while (_count <= 56)
            {
                var value = 0;
                if (_marker < 0 && _at < _data.Length)
                {
                    value = _data[_at];
                    if (value != 0xFF)
                    {
                        _at++;
                    }
                    else if (_at + 1 < _data.Length && _data[_at + 1] == 0)
                    {
                        _at += 2;
                    }
                    else
                    {
                        // An 0xFF not followed by 0 ends the data. Its place is kept and _at stays
                        // put, so later rounds give only padding until Restart clears it.
                        _marker = _at;
                        value = 0;
                        _padding += 8;
                    }
                }
                else
                {
                    _padding += 8;
                }

                // Places the byte right below the bits already held: with 10 held, it is shifted
                // by 46.
                _bits |= (ulong)value << (56 - _count);
                _count += 8;
            }
        }

        /// <summary>
        /// Returns the symbol, or −1 when no code matches. An entry of 0x0305 drops 3 bits and
        /// gives 5.
        /// </summary>
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Decode(HuffmanTable table)
        {
            var fast = table.Fast[(int)(_bits >> (64 - FastBits))];
            if (fast != 0)
            {
                Skip(fast >> 8);
                return fast & 0xFF;
            }

            return DecodeLong(table);
        }

        private int DecodeLong(HuffmanTable table)
        {
            var code = (int)(_bits >> 48);
            for (var length = FastBits + 1; length <= 16; length++)
            {
                // Lengths must be tried in ascending order: a prefix above the largest code of its
                // length belongs to a longer code, and the −1 of an empty length matches nothing.
                var prefix = code >> (16 - length);
                if (prefix <= table.MaxCode[length])
                {
                    Skip(length);
                    return table.Values[table.ValueOffset[length] + prefix];
                }
            }

            return -1;
        }

        // The next size bits as a signed value (JPEG's extension of the magnitude's category).
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public int Receive(int size)
        {
            // Needs a size of at least 1. With size 3, the bits 101 give 5, while 010 is below 4
            // and gives 2 − 8 + 1 = −5.
            var value = (int)(_bits >> (64 - size));
            Skip(size);
            return value < 1 << (size - 1) ? value - (1 << size) + 1 : value;
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        private void Skip(int bits)
        {
            _bits <<= bits;
            _count -= bits;
        }

        /// <summary>Drops what is left of the interval and steps over its restart marker, which must be the <paramref name="index"/>-th.</summary>
        public bool Restart(int index)
        {
            var marker = NextMarker();
            // Restart markers cycle through eight numbers, so index 9 expects 0xD1. On a mismatch
            // the reader is left as it was.
            if (marker + 1 >= _data.Length || _data[marker + 1] != 0xD0 + (index & 7))
            {
                return false;
            }

            _at = marker + 2;
            _marker = -1;
            _bits = 0;
            _count = 0;
            _padding = 0;
            return true;
        }

        /// <summary>Where the marker after the coded data starts (the end of the bytes when there is none).</summary>
        public readonly int NextMarker()
        {
            if (_marker >= 0)
            {
                return _marker;
            }

            // Bytes already loaded into _bits held no marker, or _marker would be set, so the
            // search can start at _at. A stuffed pair of 0xFF and 0 is stepped over.
            var at = _at;
            while (at + 1 < _data.Length && !(_data[at] == 0xFF && _data[at + 1] != 0))
            {
                at++;
            }

            return Math.Min(at, _data.Length);
        }
    }

    private sealed class HuffmanTable
    {
        /// <summary>
        /// The last definition accepted, kept so that a picture repeating it only renews the stamp
        /// and skips the rebuild.
        /// </summary>
        private readonly byte[] _definition = new byte[17 + 256];
        private int _definitionLength;

        /// <summary>For each first nine bits: the code's length × 256 + its value, or 0 when the code is longer.</summary>
        public readonly ushort[] Fast = new ushort[1 << FastBits];

        /// <summary>The largest code of each length (−1 when none), and the offset from a code to its value's place.</summary>
        public readonly int[] MaxCode = new int[17];

        public readonly int[] ValueOffset = new int[17];

        public readonly byte[] Values = new byte[256];

        /// <summary>The picture that last defined it.</summary>
        public int Picture { get; private set; }

        /// <summary>Builds the table from its 16 counts and values; false when the counts give more codes than fit.</summary>
        public bool Define(ReadOnlySpan<byte> definition, int picture)
        {
            if (definition.SequenceEqual(_definition.AsSpan(0, _definitionLength)))
            {
                Picture = picture;
                return true;
            }

            // Forgotten before the rebuild, so that a definition that fails halfway cannot leave
            // the old one matching a half-built table.
            _definitionLength = 0;
            Array.Clear(Fast);
            definition[17..].CopyTo(Values);
            var code = 0;
            var index = 0;
            for (var length = 1; length <= 16; length++)
            {
                int count = definition[length];
                if (code + count > 1 << length)
                {
                    return false;
                }

                // With two codes of length 2 and three of length 3, the longer ones start at code
                // 4 and place 2: the offset is −2 and the largest code 6.
                ValueOffset[length] = index - code;
                MaxCode[length] = count == 0 ? -1 : code + count - 1;
                for (var i = 0; i < count; i++, code++, index++)
                {
                    if (length <= FastBits)
                    {
                        // A short code fills every entry that begins with it: code 4 of length 3
                        // takes the 64 entries from 256 to 319.
                        var first = code << (FastBits - length);
                        Fast.AsSpan(first, 1 << (FastBits - length)).Fill((ushort)((length << 8) | Values[index]));
                    }
                }

                // Codes of the next length continue from the one after the last, with a bit
                // appended.
                code <<= 1;
            }

            definition.CopyTo(_definition);
            _definitionLength = definition.Length;
            Picture = picture;
            return true;
        }
    }
}
