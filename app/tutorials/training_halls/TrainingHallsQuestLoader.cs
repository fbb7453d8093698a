using App.Players.Equipments;
using Platform.Assets;

namespace App.Quests;

/// <summary>The guild's training halls: a quest of its own file, outside the quest database (it is no chapter's).</summary>
public static class TrainingHallsQuestLoader
{
    public const string Address = "quests/TrainingHallsQuest";

    /// <exception cref="AssetFormatException">The file or its driver template is not one the game can use.</exception>
    public static QuestMasterData Load(AssetDatabase assets, EquipmentDatabase equipment)
        => QuestDatabaseLoader.LoadStandalone(assets, equipment, Address, "the training halls");
}
