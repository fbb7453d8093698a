using App.Magics;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Quests;

namespace App.Players;

/// <summary>The player's root object, as the save service reads it.</summary>
public interface IPlayerCore
{
    IPlayerInfoManager InfoManager { get; }

    IPlayerItemManager ItemManager { get; }

    IPlayerEquipmentSystem EquipmentSystem { get; }

    IPlayerBattleSystem BattleSystem { get; }

    IPlayerQuestManager QuestManager { get; }

    IPlayerVevevadBuffManager VevevadBuffManager { get; }
}
