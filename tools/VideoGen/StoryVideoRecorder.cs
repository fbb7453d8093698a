using App.Scenes.Cinema;
using Platform.Engine;

namespace VideoGen;

/// <summary>
/// Records the story's videos by playing the game in a window (under Xvfb): each opens a cinematic through
/// --story-screen, and once its player runs, the shot cameras' path is kept at 30 frames a second, the whole window
/// at 1280x720, for the stretch the video tells. The music is not in the file: the video's scene plays its own cue.
/// One video a process, as with the tutorials' clips.
/// </summary>
internal static class StoryVideoRecorder
{
    /// <summary>The game steps 60 times a second of game time; a video keeps every second frame.</summary>
    public static readonly ClipRecorder.Framing Framing = new(null, 1280, 720, 2, 50);

    // Each video: the cinematic it is taken from, its first kept frame from the player's start, and how many frames of
    // the game it covers (at 60 a second). The cinematic's own fade-in and close are left out.
    public static readonly IReadOnlyDictionary<string, ClipRecorder.Clip> Videos = new Dictionary<string, ClipRecorder.Clip>(StringComparer.Ordinal)
    {
        // The gate in the clearing: the guild master nods her on, she nods back, and looks up at the gate as the fog gathers.
        ["Ep5_2_gate"] = Cinematic("Ep5_2", 600, 360),

        // The magic circle on the street by day: the shop master's surprise and trouble, and her shield arm braced.
        ["Ep22_2_circle"] = Cinematic("Ep22_2", 510, 360),
    };

    private static ClipRecorder.Clip Cinematic(string name, int firstFrame, int frames)
        => new(["--language", "en", "--story-screen", "cinematics/" + name], Playing, "", firstFrame, frames);

    private static bool Playing(Engine engine)
        => engine.Scenes.LoadedScenes.Any(static s => s.FindAll<CinemaPlayer>().Any(static p => p.IsPlaying));

    public static int Record(string name, string path) => ClipRecorder.Record(name, Videos[name], path, Framing);
}
