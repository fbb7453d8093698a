using App.Chapters;
using App.Utilities.Extensions;
using Platform.Engine;

namespace App.Systems.SceneRoutes;

/// <summary>A scene that may be picked only in some chapters (a district's free-talk townspeople).</summary>
public sealed class LimitedDeviceSceneField
{
    public LimitedDeviceSceneField(DeviceSceneFieldInfo deviceSceneFieldInfo, bool hasChapterTermLimits = false, ChapterTerm[]? chapterTerms = null)
    {
        ArgumentNullException.ThrowIfNull(deviceSceneFieldInfo);
        DeviceSceneFieldInfo = deviceSceneFieldInfo;
        HasChapterTermLimits = hasChapterTermLimits;
        ChapterTerms = chapterTerms ?? [];
    }

    public bool HasChapterTermLimits { get; }

    public ChapterTerm[] ChapterTerms { get; }

    public DeviceSceneFieldInfo DeviceSceneFieldInfo { get; }

    /// <summary>True without limits; otherwise when a term contains the chapter (an empty term list contains none).</summary>
    public bool IsDuringChapterTerm(int currentChapterIndex)
        => !HasChapterTermLimits || ChapterTermExtensions.IsDuringChapterTerm(ChapterTerms, currentChapterIndex);
}

public static class LimitedDeviceSceneFieldExtensions
{
    /// <summary>The chapter after the last episode.</summary>
    private const int AfterLastEpisodeChapterIndex = 26;

    /// <summary>One qualifying entry, every one equally likely, or none. The array keeps its order.</summary>
    public static DeviceSceneFieldInfo? GetRandomBy(this LimitedDeviceSceneField[] source, int currentChapterIndex)
        => source.GetRandomBy(currentChapterIndex, GameMaster.Instance.IsClearGame, EngineContext.Random);

    internal static DeviceSceneFieldInfo? GetRandomBy(this LimitedDeviceSceneField[] source, int currentChapterIndex, Func<bool> isClearGame, Random random)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (source.Length == 0)
        {
            return null;
        }

        // After the last episode a cleared game offers every scene, whatever its chapter limits.
        var ignoreLimits = currentChapterIndex == AfterLastEpisodeChapterIndex && isClearGame();
        var shuffled = source.GenerateCopy();
        shuffled.ShuffleByFisherYates(random);
        foreach (var entry in shuffled)
        {
            if (ignoreLimits || entry.IsDuringChapterTerm(currentChapterIndex))
            {
                return entry.DeviceSceneFieldInfo;
            }
        }

        return null;
    }
}
