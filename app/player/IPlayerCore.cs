using App.Characters.Parameters;
using App.Magics;
using App.Players.Avatars;
using App.Players.Equipments;
using App.Players.Items;
using App.Players.Quests;
using App.Stories;

namespace App.Players;

/// <summary>The player's root object, as the save service and the HUD read it.</summary>
public interface IPlayerCore
{
    /// <summary>The player's parameters; the player subsystem brings them.</summary>
    CharacterParameterManager ParameterManager => throw new NotSupportedException("The player's parameters arrive with the player subsystem.");

    IPlayerAvatarManager AvatarManager => throw new NotSupportedException("The player's avatar arrives with the player subsystem.");

    /// <summary>Puts the player's name into HUD and scenario texts.</summary>
    KexoPlayerNameDialogueStringProcessor PlayerNameDialogueStringProcessor => throw new NotSupportedException("The player's name processor arrives with the player subsystem.");

    IPlayerInfoManager InfoManager { get; }

    IPlayerItemManager ItemManager { get; }

    IPlayerEquipmentSystem EquipmentSystem { get; }

    IPlayerBattleSystem BattleSystem { get; }

    IPlayerQuestManager QuestManager { get; }

    IPlayerVevevadBuffManager VevevadBuffManager { get; }
}
