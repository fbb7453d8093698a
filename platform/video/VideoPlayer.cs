using Platform.Engine;
using Platform.Rendering;

namespace Platform.Video;

/// <summary>A video known by its length and size; until frames are decoded it shows a still image or a colour.</summary>
public sealed class VideoClip
{
    public VideoClip(string name, double length, int width = 1920, int height = 1080)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (!(length >= 0) || double.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"The length of video '{name}' must be zero or more seconds.");
        }

        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Length = length;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    /// <summary>Seconds the video runs.</summary>
    public double Length { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The colour shown while the video plays.</summary>
    public Color StillColor { get; init; } = Color.Black;

    /// <summary>The address of an image shown instead of the colour, if any.</summary>
    public string? StillImage { get; init; }
}

/// <summary>
/// Plays a clip for its length in real time (the game's time scale does not slow it), reports the end and can be
/// paused and stopped. While it is on show its still stands in for the frames: written into <see cref="TargetTexture"/>
/// when there is one, else drawn as the main texture of the renderer on its object.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private RenderTexture? _stillTarget;
    private VideoClip? _stillClip;
    private int _stillVersion;
    private string? _url;
    private MjpegAviFile? _file;
    private Texture2D? _frame;
    private BaselineJpegDecoder? _decoder;
    private int _shownFrame = -1;

    public VideoClip? Clip { get; set; }

    /// <summary>
    /// A Motion-JPEG AVI file under the content folder (or a full path) whose frames are played; setting it drops what
    /// was prepared. A file that cannot be read raises <see cref="ErrorReceived"/> once and the player stays stopped.
    /// </summary>
    public string? Url
    {
        get => _url;
        set
        {
            if (_url == value)
            {
                return;
            }

            Stop();
            _url = value;
            _file = null;
            _frame?.Destroy();
            _frame = null;
            IsPrepared = false;
        }
    }

    /// <summary>Whether <see cref="Play"/> waits for the first frame before the video counts as playing (it is decoded while preparing).</summary>
    public bool WaitForFirstFrame { get; set; } = true;

    /// <summary>True once the file is read and its first frame is decoded (always for a clip without a file).</summary>
    public bool IsPrepared { get; private set; }

    /// <summary>The frame on show, once a file is prepared.</summary>
    public Texture2D? Frame => _frame;

    /// <summary>Index of the frame on show; -1 before the first.</summary>
    public int FrameIndex => _shownFrame;

    /// <summary>Raised when <see cref="Prepare"/> has the first frame.</summary>
    public event Action<VideoPlayer>? Prepared;

    /// <summary>Raised with a message when the file is missing, is not a video this player reads, or there is nothing to play.</summary>
    public event Action<VideoPlayer, string>? ErrorReceived;

    public bool IsLooping { get; set; }

    public bool PlayOnAwake { get; set; }

    /// <summary>Where the video is drawn; none shows it on the renderer of the player's object.</summary>
    public RenderTexture? TargetTexture { get; set; }

    /// <summary>True while the video runs; false when paused, stopped or ended.</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Seconds into the clip.</summary>
    public double PlaybackTime { get; private set; }

    public double Length => Clip?.Length ?? 0;

    /// <summary>Whether a frame is on show: while playing or paused.</summary>
    public bool IsShowing => IsPlaying || IsPaused;

    /// <summary>Raised when the clip reaches its end, looping or not.</summary>
    public event Action<VideoPlayer>? LoopPointReached;

    /// <summary>Reads the file and decodes its first frame; an error is reported through <see cref="ErrorReceived"/>, never thrown.</summary>
    public void Prepare()
    {
        if (IsPrepared)
        {
            return;
        }

        if (_url is null)
        {
            if (Clip is null)
            {
                Fail("it has no clip to play");
                return;
            }

            IsPrepared = true;
            Prepared?.Invoke(this);
            return;
        }

        try
        {
            var path = Path.IsPathFullyQualified(_url) ? _url : Path.Combine(Engine.Assets.ContentRoot, _url);
            var file = MjpegAviFile.Read(File.ReadAllBytes(path));
            _file = file;
            Clip = new VideoClip(Path.GetFileNameWithoutExtension(_url), file.Length, file.Width, file.Height);
            _frame = new Texture2D(file.Width, file.Height, TextureFormat.RGB24, mipChain: false, name: Clip.Name);
            _decoder ??= new BaselineJpegDecoder();
            _shownFrame = -1;
            if (ShowFrame(0) is { } broken)
            {
                throw new InvalidDataException(broken);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException or NotSupportedException)
        {
            _file = null;
            _frame?.Destroy();
            _frame = null;
            Fail($"'{_url}' does not play: {e.Message}");
            return;
        }

        IsPrepared = true;
        Prepared?.Invoke(this);
    }

    public void Play()
    {
        if (!IsPrepared)
        {
            Prepare();
            if (!IsPrepared)
            {
                return;
            }
        }

        if (Clip is null)
        {
            Fail("it has no clip to play");
            return;
        }

        // Only a paused video resumes; a stopped or ended one starts over.
        if (!IsShowing)
        {
            PlaybackTime = 0;
        }

        IsPaused = false;
        IsPlaying = true;
        if (TargetTexture is null && IsAttached && GameObject.GetComponent<MeshRenderer>() is null)
        {
            Engine.Console.LogWarning($"The video player on '{Name}' has no target texture and no renderer on its object: its video shows nowhere.");
        }

        ShowStill();
    }

    public void Pause()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            IsPaused = true;
        }
    }

    public void Stop()
    {
        IsPlaying = false;
        IsPaused = false;
        PlaybackTime = 0;
        if (_file is not null && ShowFrame(0) is { } broken)
        {
            Fail($"'{_url}' has a broken first frame: {broken}");
        }
    }

    protected internal override void Awake()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnEnable() => Engine.Videos.Add(this);

    protected internal override void OnDisable() => Engine.Videos.Remove(this);

    protected internal override void OnCloned(Component original)
    {
        LoopPointReached = null;
        Prepared = null;
        ErrorReceived = null;
        _stillTarget = null;
        _stillClip = null;
        _file = null;
        _frame = null;
        _decoder = null;
        IsPrepared = false;
    }

    protected internal override void OnDestroy()
    {
        _frame?.Destroy();
        _frame = null;
        base.OnDestroy();
    }

    protected internal override void Update()
    {
        if (!IsPlaying || Clip is null)
        {
            return;
        }

        ShowStill();

        PlaybackTime += Time.UnscaledDeltaTime;
        if (PlaybackTime + 1e-9 < Clip.Length)
        {
            if (_file is { } file && ShowFrame((int)Math.Floor((PlaybackTime * file.FrameRate) + 1e-9)) is { } broken)
            {
                Fail($"'{_url}' has a broken frame: {broken}");
            }

            return;
        }

        if (IsLooping && Clip.Length > 0)
        {
            PlaybackTime %= Clip.Length;
        }
        else
        {
            PlaybackTime = Clip.Length;
            IsPlaying = false;
        }

        LoopPointReached?.Invoke(this);
    }

    private void Fail(string message)
    {
        IsPlaying = false;
        IsPaused = false;
        Engine.Console.LogError($"The video player on '{Name}': {message}.");
        ErrorReceived?.Invoke(this, message);
    }

    // Frames are decoded straight into the frame texture's pixels, only when the shown frame changes; the decoder keeps
    // its tables and buffers for the player's life. A broken frame leaves the one on show and gives the reason.
    private string? ShowFrame(int index)
    {
        if (_file is not { FrameCount: > 0 } file || _frame is null || _decoder is null)
        {
            return null;
        }

        index = Math.Clamp(index, 0, file.FrameCount - 1);
        if (index == _shownFrame)
        {
            return null;
        }

        if (!_decoder.TryDecode(file.Frame(index).Span, file.Width, file.Height, _frame.Pixels, out var error))
        {
            return error;
        }

        _frame.Touch();
        _frame.Apply();
        _shownFrame = index;
        return null;
    }

    // A playing video keeps drawing into its target; its still is written again only when the target, the clip or the
    // target's pixels changed.
    private void ShowStill()
    {
        var target = TargetTexture;
        var clip = Clip;
        if (target is null || target.IsDestroyed || clip is null)
        {
            _stillTarget = null;
            return;
        }

        if (ReferenceEquals(target, _stillTarget) && ReferenceEquals(clip, _stillClip) && target.Version == _stillVersion)
        {
            return;
        }

        Engine.Textures.DrawStill(target, clip.StillColor, clip.StillImage);
        _stillTarget = target;
        _stillClip = clip;
        _stillVersion = target.Version;
    }
}
