using App.Players.Equipments;
using Platform.Assets;

namespace App.Quests;

/// <summary>The tailor's battle: a quest of its own file, outside the quest database (no chapter offers it).</summary>
public static class TailorBattleQuestLoader
{
    public const string Address = "quests/TailorBattleQuest";

    /// <exception cref="AssetFormatException">The file or its driver template is not one the game can use.</exception>
    public static QuestMasterData Load(AssetDatabase assets, EquipmentDatabase equipment)
        => QuestDatabaseLoader.LoadStandalone(assets, equipment, Address, "the tailor's battle");
}
