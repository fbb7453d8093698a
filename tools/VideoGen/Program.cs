using Platform.Rendering;
using Platform.Video;
using VideoGen;

// Writes the videos the game plays and the fixtures its tests read. Run from the repository root:
//   dotnet run --project tools/VideoGen
// The frames are drawn here, so the files come out the same on every machine.
//
// The tutorials' demonstration clips are recorded from the game itself, in a window, so under Xvfb:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/VideoGen -- clips [guard parry blink ultimate]
// Each clip is one run of the game in a process of its own, written to content/video/tutorials/.
if (args is ["clips", .. var wanted])
{
    return RecordClips(wanted.Length > 0 ? wanted : [.. ClipRecorder.Clips.Keys]);
}

if (args is ["clip", var clipName, var clipPath])
{
    return ClipRecorder.Record(clipName, clipPath);
}

// The story's videos are recorded the same way, from cinematics, at 1280x720 and 30 frames a second, to content/video/:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/VideoGen -- story-videos [Ep5_2_gate Ep22_2_circle]
if (args is ["story-videos", .. var videos])
{
    return RecordClips(videos.Length > 0 ? videos : [.. StoryVideoRecorder.Videos.Keys], StoryVideoRecorder.Videos.Keys, "story-video", "");
}

if (args is ["story-video", var videoName, var videoPath])
{
    return StoryVideoRecorder.Record(videoName, videoPath);
}

// The end roll's pictures are stills of the same cinematics, at 640x360, to content/graphics/endroll/:
//   xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project tools/VideoGen -- endroll-stills [hall gate ...]
if (args is ["endroll-stills", .. var stills])
{
    return RecordClips(stills.Length > 0 ? stills : [.. EndRollStillRecorder.Stills.Keys], EndRollStillRecorder.Stills.Keys, "endroll-still", Path.Combine("..", "graphics", "endroll"), ".jpg");
}

if (args is ["endroll-still", var stillName, var stillPath])
{
    return EndRollStillRecorder.Record(stillName, stillPath);
}

var root = args.Length > 0 ? args[0] : Directory.GetCurrentDirectory();
var encoder = new JpegImageEncoder(70);

// The 2 s fixture: a dark frame every frame but number 30, which is white, so a test can tell which frame shows.
var fixtures = Path.Combine(root, "tests", "Platform.Tests", "Video", "Fixtures");
Directory.CreateDirectory(fixtures);
var marked = Enumerable.Range(0, 60).Select(i => encoder.Encode(Flat(64, 36, i == 30 ? new Color(1f, 1f, 1f) : new Color(0.1f, 0.2f, 0.4f * i / 60f)))).ToList();
var twoSeconds = AviWriter.Write(marked, 64, 36, 30);
File.WriteAllBytes(Path.Combine(fixtures, "marked-2s.avi"), twoSeconds);
File.WriteAllBytes(Path.Combine(fixtures, "empty.avi"), AviWriter.Write([], 64, 36, 30));
File.WriteAllBytes(Path.Combine(fixtures, "truncated.avi"), twoSeconds[..(twoSeconds.Length / 2)]);

// The dawn over the valley: the sky brightens and the sun rises for four seconds.
var video = Path.Combine(root, "content", "video");
Directory.CreateDirectory(video);
const int Width = 1280, Height = 720, Rate = 30, Seconds = 4;
var frames = new List<byte[]>();
for (var i = 0; i < Rate * Seconds; i++)
{
    frames.Add(encoder.Encode(Dawn(Width, Height, i / (float)(Rate * Seconds))));
}

var dawn = AviWriter.Write(frames, Width, Height, Rate);
File.WriteAllBytes(Path.Combine(video, "Ep1_dawn.avi"), dawn);
Console.WriteLine($"Wrote 3 fixtures and content/video/Ep1_dawn.avi ({dawn.Length / 1024} KiB).");
return 0;

static int RecordClips(string[] names, IEnumerable<string>? known = null, string mode = "clip", string under = "tutorials", string extension = ".avi")
{
    known ??= ClipRecorder.Clips.Keys;
    if (names.FirstOrDefault(n => !known.Contains(n, StringComparer.Ordinal)) is { } unknown)
    {
        Console.Error.WriteLine($"error: there is no {mode} '{unknown}'; they are {string.Join(", ", known)}");
        return 2;
    }

    var folder = Path.GetFullPath(Path.Combine(Directory.GetCurrentDirectory(), "content", "video", under));
    Directory.CreateDirectory(folder);
    foreach (var name in names)
    {
        // The game keeps state of its own for the life of a process, so each clip is played by a process of its own.
        var start = new System.Diagnostics.ProcessStartInfo(Environment.ProcessPath!) { UseShellExecute = false };
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath!);
        var self = string.Equals(host, "dotnet", StringComparison.Ordinal) ? new[] { typeof(ClipRecorder).Assembly.Location } : [];
        foreach (var arg in self.Concat([mode, name, Path.Combine(folder, name + extension)]))
        {
            start.ArgumentList.Add(arg);
        }

        using var child = System.Diagnostics.Process.Start(start)!;
        child.WaitForExit();
        if (child.ExitCode != 0)
        {
            Console.Error.WriteLine($"error: the clip '{name}' was not recorded (exit code {child.ExitCode})");
            return 1;
        }
    }

    return 0;
}

static Texture2D Flat(int width, int height, Color color)
{
    var texture = new Texture2D(width, height, TextureFormat.RGB24, mipChain: false);
    texture.SetPixels(Enumerable.Repeat(color, width * height).ToArray());
    return texture;
}

static Texture2D Dawn(int width, int height, float t)
{
    var texture = new Texture2D(width, height, TextureFormat.RGB24, mipChain: false);
    var pixels = new Color[width * height];
    var sunX = width * 0.62f;
    var sunY = height * (0.15f + (0.45f * t));
    var ridge = height * 0.3f;
    for (var y = 0; y < height; y++)
    {
        var up = y / (float)height;
        for (var x = 0; x < width; x++)
        {
            // Rows run from the bottom: the valley below the ridge line, the sky above it.
            var hill = ridge + (MathF.Sin(x * 0.006f) * 40f) + (MathF.Sin(x * 0.017f) * 14f);
            Color c;
            if (y < hill)
            {
                c = new Color(0.06f + (0.1f * t), 0.09f + (0.16f * t), 0.08f + (0.06f * t));
            }
            else
            {
                var sky = Lerp(new Color(0.95f, 0.55f, 0.35f), new Color(0.2f, 0.3f, 0.6f), up);
                c = Lerp(new Color(0.05f, 0.05f, 0.15f), sky, 0.25f + (0.75f * t));
                var d = MathF.Sqrt(((x - sunX) * (x - sunX)) + ((y - sunY) * (y - sunY)));
                var glow = Math.Clamp(1f - (d / 160f), 0f, 1f);
                c = Lerp(c, new Color(1f, 0.92f, 0.7f), d < 48f ? 1f : glow * glow * 0.8f);
            }

            pixels[(y * width) + x] = c;
        }
    }

    texture.SetPixels(pixels);
    return texture;
}

static Color Lerp(Color a, Color b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t));
