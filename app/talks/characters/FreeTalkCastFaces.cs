using System.Runtime.CompilerServices;
using Platform.Assets;
using Platform.Engine;

namespace App.Talks.Characters;

/// <summary>
/// The face meshes the free-talk cast wears (the story's, the townspeople sharing the townsperson's), read once and kept
/// while the content lives: each is a few dozen milliseconds to read, and the squares are visited again and again.
/// </summary>
public static class FreeTalkCastFaces
{
    /// <summary>The faces of tools/talks/build_talk_cast.py's cast, by mesh address.</summary>
    public static IReadOnlyList<string> Addresses { get; } =
    [
        "meshes/faces/mob", "meshes/faces/noriva", "meshes/faces/uketsuke", "meshes/faces/guildmas",
        "meshes/faces/shopmas", "meshes/faces/orfeo", "meshes/faces/euriduke", "meshes/faces/ryuuki",
    ];

    private static readonly ConditionalWeakTable<AssetDatabase, List<IDisposable>> Kept = new();

    /// <summary>Reads the faces not read yet, one a frame, so a scene's cast then comes from what is held.</summary>
    public static IEnumerable<SceneBuildYield> LoadInSteps(AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        var kept = Kept.GetOrCreateValue(assets);
        for (var i = kept.Count; i < Addresses.Count; i++)
        {
            kept.Add(assets.Load<MeshFile>(Addresses[i]));
            yield return SceneBuildYield.NextFrame;
        }
    }
}
