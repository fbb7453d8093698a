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

    public VideoClip? Clip { get; set; }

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

    public void Play()
    {
        if (Clip is null)
        {
            throw new InvalidOperationException($"The video player on '{Name}' has no clip to play.");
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
        _stillTarget = null;
        _stillClip = null;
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
