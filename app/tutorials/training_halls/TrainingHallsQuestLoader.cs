using App.Players.Equipments;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Quests;

/// <summary>
/// The guild's training halls: a quest of its own file, outside the quest database (it is no chapter's), checked as the
/// database's quests are.
/// </summary>
public static class TrainingHallsQuestLoader
{
    public const string Address = "quests/TrainingHallsQuest";

    /// <exception cref="AssetFormatException">The file or its driver template is not one the game can use.</exception>
    public static QuestMasterData Load(AssetDatabase assets, EquipmentDatabase equipment)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(equipment);
        var record = CheckedContent.Load<QuestMasterDataRecord>(
            assets, QuestJsonContext.Default, Address, r => QuestDatabaseLoader.FindProblem(r, equipment)
                ?? (r.QuestManagerPrefab is null ? "questManagerPrefab: the training halls need their driver" : null));
        return QuestDatabaseLoader.Build(assets, equipment, 0, record);
    }
}
