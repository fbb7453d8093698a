using App.Scenes.Cinema;
using Platform.Engine;

namespace VideoGen;

/// <summary>
/// Takes the end roll's pictures from the game itself: each plays a cinematic in a window (under Xvfb) through
/// --story-screen and keeps the one frame at its moment, the whole window scaled to 640x360, as a JPEG. One picture a
/// process, as with the videos. The moments are in shots wide enough that the cinema box frames the whole window.
/// </summary>
internal static class EndRollStillRecorder
{
    public static readonly ClipRecorder.Framing Framing = new(null, 640, 360, 1, 85);

    // Each picture: the cinematic and the second of it, counted from the player's start, that it keeps.
    public static readonly IReadOnlyDictionary<string, ClipRecorder.Clip> Stills = new Dictionary<string, ClipRecorder.Clip>(StringComparer.Ordinal)
    {
        // The guild hall's counter: the clerk smiles at the star that came down.
        ["hall"] = Cinematic("Ep3", 15.9),

        // The guild master talking in the clearing, the shut east gate behind him.
        ["gate"] = Cinematic("Ep5_2", 10.0),

        // The guild master taken aback by the fire in the hall.
        ["fire"] = Cinematic("Ep15_2", 9.6),

        // The circle on the day street, seen from above as the shopkeeper comes to it.
        ["circle"] = Cinematic("Ep22_2", 6.0),

        // The red wings over the clearing.
        ["wings"] = Cinematic("Ep25_2", 8.5),
    };

    private static ClipRecorder.Clip Cinematic(string name, double second)
        => new(["--language", "en", "--story-screen", "cinematics/" + name], Playing, "", (int)Math.Round(second / ClipRecorder.FrameDelta), 1);

    private static bool Playing(Engine engine)
        => engine.Scenes.LoadedScenes.Any(static s => s.FindAll<CinemaPlayer>().Any(static p => p.IsPlaying));

    public static int Record(string name, string path) => ClipRecorder.Record(name, Stills[name], path, Framing);
}
