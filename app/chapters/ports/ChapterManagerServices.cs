using App.Dungeons;
using App.Players;
using App.Players.Quests;
using App.Quests;
using Platform.Logging;

namespace App.Chapters;

/// <summary>What the provider hands every chapter manager it builds: the quest board's offer, the orders, the player, the fade, the router and the save.</summary>
public sealed record ChapterManagerServices
{
    public required IPlayerQuestManager PlayerQuestManager { get; init; }

    public required QuestOrderManager QuestOrderManager { get; init; }

    public required IPlayerCore PlayerCore { get; init; }

    public required IChapterPlayer Player { get; init; }

    public required IDungeonBlinder Blinder { get; init; }

    public required IDungeonSceneRouter SceneRouter { get; init; }

    /// <summary>Writes the running game into its slot, where the story passes a point that no quest's result saves.</summary>
    public required IQuestGameSaver Saver { get; init; }

    public EngineConsole? Console { get; init; }
}
