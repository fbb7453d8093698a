using App.UI.Menus;
namespace App.Players.UI.ModalViews.BattleEquipments;

public sealed partial class ChangeMagicModalView
{
    /// <summary>The primary magics' ids, in the order their buttons are wired.</summary>
    public static readonly int[] PrimaryMagicIds = [1, 2, 3, 4, 5, 6];

    /// <summary>The skill magics' ids, in the order their buttons are wired.</summary>
    public static readonly int[] SkillMagicIds = [10, 11, 12, 13, 14, 15, 16];

    /// <summary>The button of a magic id.</summary>
    /// <exception cref="ArgumentOutOfRangeException">No button stands for <paramref name="id"/>.</exception>
    public BattleEquipmentItemButton? GetButtonById(int id) => id switch
    {
        1 => FireBallButton,
        2 => SpreadShotButton,
        3 => LineShotButton,
        4 => VolumeShotButton,
        5 => GrenadeShotButton,
        6 => MachineGunShotButton,
        10 => ThunderDomeButton,
        11 => MolotovButton,
        12 => MagicShieldButton,
        13 => PointExplosionButton,
        14 => HomingButton,
        15 => IceTurretButton,
        16 => IcicleMineButton,
        _ => throw new ArgumentOutOfRangeException(nameof(id), id, "No magic button stands for this id."),
    };

    public void ClearAllPrimaryMagicButtonFocus()
    {
        foreach (var id in PrimaryMagicIds)
        {
            GetButtonById(id)?.ClearFocus();
        }
    }

    public void ClearAllSkillMagicButtonFocus()
    {
        foreach (var id in SkillMagicIds)
        {
            GetButtonById(id)?.ClearFocus();
        }
    }

    public void DisableAllSkillMagicButton()
    {
        foreach (var id in SkillMagicIds)
        {
            GetButtonById(id)?.Disable();
        }
    }

    /// <summary>Every skill button pressable but the one of <paramref name="withoutMagicId"/>.</summary>
    public void EnableAllSkillMagicButtonWithout(int withoutMagicId)
    {
        foreach (var id in SkillMagicIds)
        {
            GetButtonById(id)?.ToggleEnable(id != withoutMagicId);
        }
    }

    // An equipped magic the group has no button for (an empty slot, a magic of the other group, one added later) is
    // shown in its panel but marks nothing.
    private BattleEquipmentItemButton? FindButtonById(int? id, int[] group)
        => id is { } known && Array.IndexOf(group, known) >= 0 ? GetButtonById(known) : null;
}
