using App.DevTools;
using App.Dungeons;
using App.Scenes.TutorialInDungeon.GameManagers.Three;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.Injection;
using Platform.Rendering;
using Platform.Video;
using RL = Raylib_cs.Raylib;

namespace VideoGen;

/// <summary>
/// Records a tutorial's demonstration clip by playing the game in a window (under Xvfb): the game starts with the
/// clip's developer option, and once the scene the clip shows is ready its --press script plays the move, timed from
/// that frame, while every fourth frame is kept. The kept frames are cut below the checks' status line, scaled to 640x360
/// and written as a Motion-JPEG AVI.
/// One clip a process: the game keeps state of its own for the life of the process.
/// </summary>
internal static class ClipRecorder
{
    public const int Width = 640;
    public const int Height = 360;

    /// <summary>The game steps 60 times a second of game time; a clip keeps every fourth frame, 15 a second.</summary>
    public const double FrameDelta = 1.0 / 60.0;
    public const int FramesPerShot = 4;

    /// <summary>A game that has not reached the clip's scene by then has failed on the way.</summary>
    public const int MaxFramesToReady = 30_000;

    // What each clip plays: the game's options, when its scene is ready, the moves from then (frames), the first frame
    // kept from then, and how many frames of the game it covers.
    public static readonly IReadOnlyDictionary<string, Clip> Clips = new Dictionary<string, Clip>(StringComparer.Ordinal)
    {
        // The parry view parries the first bolt itself; the shield stays up for the post's next bolts, which splash on it.
        ["guard"] = new(["--player-check", "parry"], Ready<PlayerCheckGroundDirector>, "0:Digit1+2000", 400, 360),

        // The parry view: a bolt fired, the hand trigger pulled as it arrives, the bolt sent back into the post.
        ["parry"] = new(["--player-check", "parry"], Ready<PlayerCheckGroundDirector>, "", 90, 360),

        // Battle, then blinks to the left, to the right and to the left again.
        ["blink"] = new(["--player-check"], Ready<PlayerCheckGroundDirector>, "0:F2,60:A+8,62:LeftShift+4,150:D+8,152:LeftShift+4,240:A+8,242:LeftShift+4", 30, 360),

        // The tutorial's last hall: its first page read, then the pose with the four triggers, and the beam.
        ["ultimate"] = new(["--debug", "--dungeon", "Tutorial", "1"], LastHallReady,
            "60:Enter,120:Digit4+200,170:LeftShift+30,170:LeftControl+30,170:R+30", 150, 360),
    };

    // The developer checks print their status at the top of the window: the clips keep the picture below it, at 16:9.
    private static readonly Raylib_cs.Rectangle Kept = new(50, 56, 1180, 664);

    public sealed record Clip(string[] Options, Func<Engine, bool> IsReady, string Presses, int FirstFrame, int Frames);

    /// <summary>How a recording keeps its frames: the part of the window, the size written, every how many frames, and the JPEG quality.</summary>
    public sealed record Framing(Raylib_cs.Rectangle? Kept, int Width, int Height, int FramesPerShot, int Quality);

    /// <summary>The tutorials' clips: below the status line, at 640x360, 15 frames a second.</summary>
    public static readonly Framing TutorialFraming = new(Kept, Width, Height, FramesPerShot, 70);

    /// <summary>Plays the game for clip <paramref name="name"/> and writes it to <paramref name="path"/>; the process ends with it.</summary>
    public static int Record(string name, string path) => Record(name, Clips[name], path, TutorialFraming);

    /// <summary>Plays the game for <paramref name="clip"/>, keeps its frames by <paramref name="framing"/> and writes them to <paramref name="path"/>; the process ends with it.</summary>
    public static int Record(string name, Clip clip, string path, Framing framing)
    {
        var presses = new List<TimedPress>();
        if (clip.Presses.Length > 0 && !PressScriptOption.TryParse(clip.Presses, presses, out var reason))
        {
            throw new InvalidOperationException($"The clip '{name}' has a bad press script: {reason}");
        }

        var scratch = Directory.CreateTempSubdirectory("vorlen-clip-").FullName;
        var recording = new Recording(clip, framing, presses, Path.Combine(scratch, "frame.png"), path);
        var args = new List<string> { "--frames", "100000", "--fixed-delta", FrameDelta.ToString(System.Globalization.CultureInfo.InvariantCulture), "--data-dir", Path.Combine(scratch, "data") };
        args.AddRange(clip.Options);
        try
        {
            return App.Program.Run([.. args],
                setup => setup with { Installers = [.. setup.Installers, new DelegateInstaller(b => b.RegisterBuildCallback(scope => recording.Engine ??= scope.ResolveOptional<Engine>()))] },
                window => new RecordingBackend(window, recording));
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    private static bool Ready<T>(Engine engine)
        where T : Component
        => engine.Scenes.LoadedScenes.Any(static s => s.FindAll<T>().Count > 0);

    // The hall is loaded and its area has faded in and given her the battle.
    private static bool LastHallReady(Engine engine)
        => Ready<TutorialThreeAreaSequenceManager>(engine)
           && engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<DungeonAreaManager>()).Any(static a => a.IsInitialized.CurrentValue);

    // What a run has seen: the frame its scene became ready at, and the frames kept since.
    private sealed class Recording(Clip clip, Framing framing, IReadOnlyList<TimedPress> presses, string shotPath, string outputPath)
    {
        private readonly List<byte[]> _frames = [];
        private readonly JpegImageEncoder _encoder = new(framing.Quality);
        private int _frame = -1;

        public Engine? Engine { get; set; }

        public int? ReadyAt { get; private set; }

        public IReadOnlyList<TimedPress> Presses => presses;

        /// <summary>At the start of each frame, with the one before it drawn.</summary>
        public void OnFrame(IRenderBackend renderer)
        {
            _frame++;
            if (ReadyAt is null)
            {
                if (Engine is { } engine && clip.IsReady(engine))
                {
                    ReadyAt = _frame;
                }
                else if (_frame > MaxFramesToReady)
                {
                    Console.Error.WriteLine($"error: the scene of the clip was not ready within {MaxFramesToReady} frames");
                    Environment.Exit(1);
                }

                return;
            }

            var since = _frame - ReadyAt.Value - clip.FirstFrame;
            if (since < 0 || since % framing.FramesPerShot != 0)
            {
                return;
            }

            if (!renderer.TrySaveScreenshot(shotPath, out var error))
            {
                throw new InvalidOperationException($"The frame was not kept: {error}");
            }

            _frames.Add(Shrunk(shotPath));
            if (since + framing.FramesPerShot >= clip.Frames && string.Equals(Path.GetExtension(outputPath), ".jpg", StringComparison.OrdinalIgnoreCase))
            {
                // A still: the one frame, as a picture.
                File.WriteAllBytes(outputPath, _frames[^1]);
                Console.WriteLine($"Wrote {outputPath} ({new FileInfo(outputPath).Length / 1024} KiB).");
                Environment.Exit(0);
            }

            if (since + framing.FramesPerShot >= clip.Frames)
            {
                File.WriteAllBytes(outputPath, AviWriter.Write(_frames, framing.Width, framing.Height, (int)Math.Round(1.0 / (FrameDelta * framing.FramesPerShot))));
                Console.WriteLine($"Wrote {outputPath} ({_frames.Count} frames, {new FileInfo(outputPath).Length / 1024} KiB).");
                Environment.Exit(0);
            }
        }

        // The kept frame, scaled down and encoded; rows run from the bottom in the game's textures.
        private unsafe byte[] Shrunk(string png)
        {
            var image = RL.LoadImage(png);
            try
            {
                if (framing.Kept is { } kept)
                {
                    RL.ImageCrop(ref image, kept);
                }

                var (width, height) = (framing.Width, framing.Height);
                RL.ImageResize(ref image, width, height);
                RL.ImageFormat(ref image, Raylib_cs.PixelFormat.UncompressedR8G8B8);
                var bytes = new ReadOnlySpan<byte>(image.Data, width * height * 3);
                var pixels = new Color[width * height];
                for (var y = 0; y < height; y++)
                {
                    for (var x = 0; x < width; x++)
                    {
                        var i = (((height - 1 - y) * width) + x) * 3;
                        pixels[(y * width) + x] = new Color(bytes[i] / 255f, bytes[i + 1] / 255f, bytes[i + 2] / 255f);
                    }
                }

                var texture = new Texture2D(width, height, TextureFormat.RGB24, mipChain: false);
                texture.SetPixels(pixels);
                return _encoder.Encode(texture);
            }
            finally
            {
                RL.UnloadImage(image);
            }
        }
    }

    // The window of the recorded run: its frames are watched, and the clip's presses start once its scene is ready.
    private sealed class RecordingBackend(IPlatformBackend inner, Recording recording) : IPlatformBackend
    {
        public IWindow Window => inner.Window;

        public IInputBackend Input { get; } = new ReadyPressInput(inner.Input, recording);

        public IRenderBackend Renderer => inner.Renderer;

        public void BeginFrame()
        {
            recording.OnFrame(inner.Renderer);
            inner.BeginFrame();
        }

        public void Dispose() => inner.Dispose();
    }

    // The player's presses of the clip, their frames counted from the frame the scene became ready.
    private sealed class ReadyPressInput(IInputBackend inner, Recording recording) : IInputBackend, ICursorBackend, IGamepadRumbleBackend
    {
        private TimedPressInput? _presses;

        public void Poll(InputSnapshot snapshot)
        {
            if (recording.ReadyAt is null)
            {
                inner.Poll(snapshot);
                return;
            }

            (_presses ??= new TimedPressInput(inner, recording.Presses, FrameDelta)).Poll(snapshot);
        }

        public void SetCursorCaptured(bool captured) => (inner as ICursorBackend)?.SetCursorCaptured(captured);

        public void SetGamepadRumble(float leftMotor, float rightMotor) => (inner as IGamepadRumbleBackend)?.SetGamepadRumble(leftMotor, rightMotor);
    }
}
