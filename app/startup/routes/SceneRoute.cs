using App.Systems.Audio;
using kexo.BGM;

namespace App.Systems.SceneRoutes;

/// <summary>
/// A designer-authored route to one main scene: its sub-scenes, its active scene, its music and the cue sheets it needs.
/// Routes are compared as assets, by reference. The getters re-read the game state each time they run.
/// </summary>
public class SceneRoute
{
    public SceneRoute(string name)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        Name = name;
    }

    /// <summary>The asset's own name.</summary>
    public string Name { get; }

    public SceneRouteType Type { get; init; }

    public DeviceSceneFieldInfo? MainSceneFieldInfo { get; init; }

    public DeviceSceneFieldInfo[] SubSceneFieldsInfos { get; init; } = [];

    public DeviceSceneFieldInfo? ActiveSceneFieldInfo { get; init; }

    public bool IsRequestPlayBGM { get; init; }

    public Cue BgmCue { get; init; }

    public bool HasChapterTermBGMCue { get; init; }

    /// <summary>The chapter-dependent music, in authoring order; the first line that covers the current chapter wins.</summary>
    public ChapterTermBGMCue[] ChapterTermBGMCues { get; init; } = [];

    public bool IsRequestStopBGM { get; init; }

    public CueSheet[] RequireCueSheets { get; init; } = [];

    /// <summary>The game state the getters read: the running game's.</summary>
    protected static GameMaster CurrentGameMaster => GameMaster.Instance;

    /// <summary>A snapshot of the route as it stands now: its own name, then each getter's answer, called once each in order.</summary>
    public LoadSceneRouteRequest BuildLoadRequest()
    {
        var type = GetSceneRouteType();
        var main = GetMainSceneField();
        var subs = GetSubSceneFields();
        var active = GetActiveSceneField();
        var play = GetIsRequestPlayBGM();
        var cue = GetBGMCue();
        var stop = GetIsRequestStopBGM();
        var cueSheets = GetRequireCueSheets();
        return new LoadSceneRouteRequest(Name, type, main, subs, active, play, cue, stop, cueSheets);
    }

    public virtual SceneRouteType GetSceneRouteType() => Type;

    public virtual SceneField? GetMainSceneField() => Require(MainSceneFieldInfo, nameof(MainSceneFieldInfo)).GetSceneFieldBy();

    /// <summary>A new array on every call.</summary>
    public virtual SceneField?[] GetSubSceneFields() => DeviceSceneFieldInfoExtensions.GetSceneSceneFieldsBy(SubSceneFieldsInfos);

    public virtual SceneField? GetActiveSceneField() => Require(ActiveSceneFieldInfo, nameof(ActiveSceneFieldInfo)).GetSceneFieldBy();

    public virtual bool GetIsRequestPlayBGM() => IsRequestPlayBGM;

    public virtual Cue GetBGMCue() => FindChapterTermBGMCue() is { } line ? line.BgmCue : BgmCue;

    public virtual bool GetIsRequestStopBGM() => FindChapterTermBGMCue() is { } line ? line.IsRequestStopBgm : IsRequestStopBGM;

    /// <summary>The route's own array.</summary>
    public virtual CueSheet[] GetRequireCueSheets() => RequireCueSheets;

    public override string ToString() => $"route '{Name}'";

    private ChapterTermBGMCue? FindChapterTermBGMCue()
    {
        if (!HasChapterTermBGMCue)
        {
            return null;
        }

        var chapterIndex = CurrentGameMaster.CurrentChapterIndex;
        foreach (var line in ChapterTermBGMCues)
        {
            if (line.IsDuringChapterTerm(chapterIndex))
            {
                return line;
            }
        }

        return null;
    }

    private DeviceSceneFieldInfo Require(DeviceSceneFieldInfo? info, string slot)
        => info ?? throw new InvalidOperationException($"{this} has no {slot}: a plain route names its main and active scenes.");
}
