using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Loadouts;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.UI.Modals;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The five pieces of the loadout the carry and next-equipment pages show, in their order: the charge magic, the two
/// skill magics, the ultimate ability and the shield. A piece the run lacks shows as "---" and has no description.
/// </summary>
internal static class LoadoutSlots
{
    public static readonly EndlessDungeonEquipmentType[] Types =
    [
        EndlessDungeonEquipmentType.ChargeMagic,
        EndlessDungeonEquipmentType.SkillMagic1,
        EndlessDungeonEquipmentType.SkillMagic2,
        EndlessDungeonEquipmentType.UltimateAbility,
        EndlessDungeonEquipmentType.Equipment,
    ];

    /// <summary>The icon, the label and the description of the piece of <paramref name="type"/> now.</summary>
    public static (string? Icon, string? Label, MasterDataDescription? Description) Of(EndlessDungeonStandbyManager manager, EndlessDungeonEquipmentType type)
    {
        var magics = manager.PlayerMagicManager;
        switch (type)
        {
            case EndlessDungeonEquipmentType.ChargeMagic when magics.EquippedPrimaryMagic is { } magic:
                return (magic.HudIcon, magic.Name, magic.ToDescription());
            case EndlessDungeonEquipmentType.SkillMagic1 or EndlessDungeonEquipmentType.SkillMagic2:
                var index = type == EndlessDungeonEquipmentType.SkillMagic1 ? 0 : 1;
                if (index < magics.EquippedSkillMagics.Count && magics.EquippedSkillMagics[index] is { } skill)
                {
                    return (skill.HudIcon, skill.Name, skill.ToDescription());
                }

                break;
            case EndlessDungeonEquipmentType.UltimateAbility when manager.PlayerUltimateAbilityManager.CurrentEquippedAbility is { } ability:
                return (ability.HudIcon, ability.Name, ability.ToDescription());
            case EndlessDungeonEquipmentType.Equipment when manager.PlayerEquipmentManager.Shield?.DataReference is { } shield:
                return (shield.HUDIconSprite, shield.Name, shield.ToDescription());
        }

        return (null, ItemDetailView.EmptyTitle, null);
    }

    /// <summary>Fills the five buttons from the loadout and registers each with its description (the session must be open).</summary>
    public static void FillAndRegister(IReadOnlyList<IconWithTextButton?> buttons, EndlessDungeonStandbyManager manager, MasterDataDescriptionRequester requester)
    {
        for (var i = 0; i < Types.Length && i < buttons.Count; i++)
        {
            if (buttons[i] is not { } button)
            {
                continue;
            }

            var (icon, label, description) = Of(manager, Types[i]);
            button.Initialize(icon, label);
            if (description is { } shown)
            {
                requester.Add(button.Button, shown);
            }
        }
    }
}
