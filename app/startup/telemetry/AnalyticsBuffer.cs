using System.Text;

namespace App.Systems.Telemetries;

/// <summary>
/// The records of one route, in the wire format: little-endian numbers, strings as a byte count and their UTF-8 bytes.
/// A string too long for the 1,024-byte scratch space is cut to its first 256 UTF-16 units first.
/// </summary>
public sealed class AnalyticsBuffer
{
    public const int InitialCapacity = 10_000_000;
    public const int StringBufferSize = 1024;
    public const int CutLength = 256;

    private readonly List<byte> _buffer;
    private readonly byte[] _stringBuffer = new byte[StringBufferSize];

    public AnalyticsBuffer()
        : this(InitialCapacity)
    {
    }

    internal AnalyticsBuffer(int capacity) => _buffer = new List<byte>(capacity);

    public int Count => _buffer.Count;

    public void Write(byte value) => _buffer.Add(value);

    public void Write(int value) => Write(unchecked((uint)value));

    public void Write(uint value)
    {
        _buffer.Add((byte)value);
        _buffer.Add((byte)(value >> 8));
        _buffer.Add((byte)(value >> 16));
        _buffer.Add((byte)(value >> 24));
    }

    public void Write(float value) => Write(BitConverter.SingleToUInt32Bits(value));

    /// <summary>Writes the string's byte count and bytes; null is written as an empty string.</summary>
    public void Write(string? value)
    {
        var text = (value ?? string.Empty).AsSpan();
        if (!Encoding.UTF8.TryGetBytes(text, _stringBuffer, out var length))
        {
            // Never split a surrogate pair: its halves alone would encode as two replacement characters.
            var cut = Math.Min(CutLength, text.Length);
            if (char.IsHighSurrogate(text[cut - 1]) && cut < text.Length && char.IsLowSurrogate(text[cut]))
            {
                cut--;
            }

            length = Encoding.UTF8.GetBytes(text[..cut], _stringBuffer);
        }

        Write(length);
        for (var i = 0; i < length; i++)
        {
            _buffer.Add(_stringBuffer[i]);
        }
    }

    /// <summary>A copy of the contents.</summary>
    public byte[] GetData() => _buffer.ToArray();

    public void Clear() => _buffer.Clear();
}
