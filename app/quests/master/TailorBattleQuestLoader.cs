using App.Players.Equipments;
using App.Utilities.Content;
using Platform.Assets;

namespace App.Quests;

/// <summary>
/// The tailor's battle: a quest of its own file, outside the quest database (no chapter offers it), checked as the
/// database's quests are.
/// </summary>
public static class TailorBattleQuestLoader
{
    public const string Address = "quests/TailorBattleQuest";

    /// <exception cref="AssetFormatException">The file or its driver template is not one the game can use.</exception>
    public static QuestMasterData Load(AssetDatabase assets, EquipmentDatabase equipment)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(equipment);
        var record = CheckedContent.Load<QuestMasterDataRecord>(
            assets, QuestJsonContext.Default, Address, r => QuestDatabaseLoader.FindProblem(r, equipment)
                ?? (r.QuestManagerPrefab is null ? "questManagerPrefab: the tailor's battle needs its driver" : null));
        return QuestDatabaseLoader.Build(assets, equipment, 0, record);
    }
}
