/*
 * Indexes the frames of an AVI file held in memory, without copying or decoding them. Read checks
 * the outer header, then Walk descends through the nested chunks and gathers the size, rate and
 * frame positions in one shared ReadState. Order matters there: a format chunk counts only after
 * the header of a video stream. Frame later hands out slices of the same array, so changing the
 * array after Read changes the frames.
 */
using System.Buffers.Binary;
using System.Text;

namespace Platform.Video;

/// <summary>
/// A Motion-JPEG video in an AVI container: the frames are whole JPEG images, read in the order the file's movie list
/// holds them. Only the first video stream is read; the game's music plays beside a video, not inside it.
/// </summary>
public sealed class MjpegAviFile
{
    private readonly byte[] _bytes;
    /// <summary>
    /// Each offset points past the chunk's 8-byte header, at the image bytes themselves; a repeated
    /// frame has the same pair as the one before it.
    /// </summary>
    private readonly List<(int Offset, int Length)> _frames;

    private MjpegAviFile(byte[] bytes, List<(int Offset, int Length)> frames, int width, int height, double frameRate)
    {
        _bytes = bytes;
        _frames = frames;
        Width = width;
        Height = height;
        // Read lets only a rate above zero through, so Length can divide by it.
        FrameRate = frameRate;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Frames a second.</summary>
    public double FrameRate { get; }

    public int FrameCount => _frames.Count;

    /// <summary>Seconds the frames run.</summary>
    public double Length => FrameCount / FrameRate;

    /// <summary>The JPEG bytes of frame <paramref name="index"/>.</summary>
    public ReadOnlyMemory<byte> Frame(int index) => _bytes.AsMemory(_frames[index].Offset, _frames[index].Length);

    /// <exception cref="InvalidDataException">The bytes are not a whole Motion-JPEG AVI file.</exception>
    public static MjpegAviFile Read(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 12 || Tag(bytes, 0) != "RIFF" || Tag(bytes, 8) != "AVI ")
        {
            throw new InvalidDataException("Not an AVI file.");
        }

        // The stored size leaves out the first 8 bytes: a 1,000-byte file holds 992. The sum is a
        // long because a 32-bit size can exceed int; once checked against the array's length it
        // fits the cast below. Bytes after this end are ignored.
        var riffEnd = 8L + BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(4));
        if (riffEnd > bytes.Length)
        {
            throw new InvalidDataException($"The AVI file is cut short: {bytes.Length} of {riffEnd} bytes.");
        }

        var state = new ReadState();
        Walk(bytes, 12, (int)riffEnd, state);
        // Size and rate stay 0 unless a video stream's headers were found, so this also catches
        // files without one.
        if (state.Width <= 0 || state.Height <= 0 || !(state.FrameRate > 0))
        {
            throw new InvalidDataException("The AVI file has no Motion-JPEG video stream.");
        }

        return new MjpegAviFile(bytes, state.Frames, state.Width, state.Height, state.FrameRate);
    }

    /// <summary>
    /// Covers the chunks from one position up to, but not including, the end; fewer than 8 bytes
    /// left over cannot hold a chunk header and are skipped.
    /// </summary>
    private static void Walk(byte[] bytes, int from, int end, ReadState state)
    {
        var at = from;
        while (at + 8 <= end)
        {
            var id = Tag(bytes, at);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(bytes.AsSpan(at + 4));
            var body = at + 8;
            // Compared as a long before the cast, so the length below is never negative and stays
            // inside the enclosing list.
            if (body + (long)size > end)
            {
                throw new InvalidDataException($"The AVI chunk '{id}' runs past the end of its list.");
            }

            var length = (int)size;
            switch (id)
            {
                case "LIST" when length >= 4:
                    // The first 4 bytes of a list name its type. They are skipped unread, so every
                    // list is searched alike, at any depth.
                    Walk(bytes, body + 4, body + length, state);
                    break;
                case "strh" when length >= 28:
                    ReadStreamHeader(bytes.AsSpan(body, length), state);
                    break;
                case "strf" when state.InVideoStream && length >= 12:
                    state.Width = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 4));
                    // A negative height in a bitmap header marks top-down rows, so only its
                    // magnitude is the size.
                    state.Height = Math.Abs(BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(body + 8)));
                    // Closes the stream again, so that a later format chunk, such as an audio
                    // stream's, cannot overwrite the size.
                    state.InVideoStream = false;
                    break;
                default:
                    // The two digits are the stream number, so only chunks of stream 00 become
                    // frames.
                    if (id == "00dc" || id == "00db")
                    {
                        // An empty frame chunk repeats the one before it.
                        if (length > 0)
                        {
                            state.Frames.Add((body, length));
                        }
                        else if (state.Frames.Count > 0)
                        {
                            // Keeps the timing whole: chunks of 500, 0 and 300 bytes give three
                            // frames, the second equal to the first. An empty chunk with nothing
                            // before it adds none.
                            state.Frames.Add(state.Frames[^1]);
                        }
                    }

                    break;
            }

            // Chunks start at even distances, and the padding byte is not in the length: a body of
            // 5 bytes takes up 6.
            at = body + length + (length & 1);
        }
    }

    private static void ReadStreamHeader(ReadOnlySpan<byte> header, ReadState state)
    {
        // A rate above zero means a video stream was already taken, so later ones are passed over.
        if (Encoding.ASCII.GetString(header[..4]) != "vids" || state.FrameRate > 0)
        {
            return;
        }

        var handler = Encoding.ASCII.GetString(header.Slice(4, 4)).ToUpperInvariant();
        if (handler is not "MJPG" and not "JPEG")
        {
            throw new InvalidDataException($"The AVI video is coded as '{handler}'; only Motion-JPEG is played.");
        }

        var scale = BinaryPrimitives.ReadUInt32LittleEndian(header[20..]);
        var rate = BinaryPrimitives.ReadUInt32LittleEndian(header[24..]);
        if (scale == 0 || rate == 0)
        {
            throw new InvalidDataException("The AVI video has no frame rate.");
        }

        // Dividing two integers expresses rates such as 30000 / 1001, about 29.97.
        state.FrameRate = (double)rate / scale;
        state.InVideoStream = true;
    }

    private static string Tag(byte[] bytes, int at) => Encoding.ASCII.GetString(bytes, at, 4);

    private sealed class ReadState
    {
        public List<(int Offset, int Length)> Frames { get; } = new();

        public int Width { get; set; }

        public int Height { get; set; }

        public double FrameRate { get; set; }

        /// <summary>
        /// True only between a video stream's header and the format chunk that follows it.
        /// </summary>
        public bool InVideoStream { get; set; }
    }
}
