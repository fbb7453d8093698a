/*
 * Drives the change-magic page, where one primary magic and two skill slots are chosen by pressing
 * buttons. One slot is edited at a time, and a picked skill goes into that slot at once, while the
 * magic in the other slot is locked so that both never hold the same. Open fills the repository,
 * loads it and shows the page. The tests then press buttons and read the loadout back from the
 * rig's MagicEquip, along with the page's markers and icons.
 */
using App.Magics;
using App.Players.UI.ModalViews.BattleEquipments;

namespace App.Tests.UI.Menus;

/// <summary>The change-magic page: the primary magic, the two skill slots, and what may be picked for each.</summary>
public sealed class ChangeMagicMenuTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void On_opening_slot_one_is_edited_the_worn_magics_are_marked_and_the_other_slot_s_magic_cannot_be_picked()
    {
        var view = Open([1, 2, 10, 11, 12], new(1, [10, 11]));

        Assert.True(view.Skill1Button!.FocusView!.ActiveSelf);
        Assert.False(view.Skill2Button!.FocusView!.ActiveSelf);
        Assert.Equal([1], Marked(view, ChangeMagicModalView.PrimaryMagicIds));
        // Only the magic of the slot being edited is marked, so 11 in slot two has no marker
        // although it is equipped.
        Assert.Equal([10], Marked(view, ChangeMagicModalView.SkillMagicIds));
        // MolotovButton stands for 11, which slot two holds, so it is locked while slot one is
        // edited. 12 is in neither slot and stays free.
        Assert.False(view.MolotovButton!.Button!.Interactable);
        Assert.True(view.MagicShieldButton!.Button!.Interactable);
        Assert.Equal([1, 2, 10, 11, 12], Shown(view));
        // The skill panel describes the edited slot's magic, here 10.
        Assert.Equal(_rig.MagicDatabase.GetItemById(10)!.Name, view.SkillMagicInfoView!.NameText!.Content);
        Assert.Equal(_rig.MagicDatabase.GetItemById(1)!.HudIcon, view.PrimaryIcon!.Texture);
        Assert.Equal(_rig.MagicDatabase.GetItemById(11)!.HudIcon, view.Skill2Button.Icon!.Texture);
    }

    /// <summary>
    /// ThunderDomeButton is 10, MolotovButton 11 and MagicShieldButton 12. After Skill2Button a
    /// press on 12 replaces 11 and gives [10, 12], while a press on 10 does nothing because slot
    /// one holds it. Pressing a button that is locked or not offered leaves the loadout as it was.
    /// </summary>
    public static TheoryData<string, string[], int, int[]> Presses => new()
    {
        // story, buttons pressed in order, primary then, skills then
        { "a primary keeps both skills", ["SpreadShotButton"], 2, [10, 11] },
        { "a skill goes into slot one", ["MagicShieldButton"], 1, [12, 11] },
        { "slot two, then a skill", ["Skill2Button", "MagicShieldButton"], 1, [10, 12] },
        { "slot one's magic again keeps the loadout", ["ThunderDomeButton"], 1, [10, 11] },
        { "the other slot's magic cannot be picked", ["Skill2Button", "ThunderDomeButton"], 1, [10, 11] },
        { "back to slot one, the other slot's magic again", ["Skill2Button", "Skill1Button", "MolotovButton"], 1, [10, 11] },
        { "a magic not owned is not offered", ["HomingButton", "LineShotButton"], 1, [10, 11] },
    };

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_press_changes_the_loadout_at_once_and_the_slots_never_hold_the_same_magic(string story, string[] buttons, int primary, int[] skills)
    {
        var view = Open([1, 2, 10, 11, 12], new(1, [10, 11]));

        foreach (var button in buttons)
        {
            _rig.Press(view, button);
        }

        // The loadout is read from the equipment and not from the page, so a press that only moved
        // a marker would not pass.
        var info = _rig.MagicEquip.BuildEquipmentMagicInfo();
        // The order of the skills counts, since the first belongs to slot one. The message names
        // the story and the loadout found, as one theory covers many press sequences.
        Assert.True(primary == info.PrimaryMagicId && skills.SequenceEqual(info.SkillMagicIds), $"{story}: {info.PrimaryMagicId} [{string.Join(", ", info.SkillMagicIds)}]");
        Assert.Equal([info.PrimaryMagicId], Marked(view, ChangeMagicModalView.PrimaryMagicIds));
        // The slot icons have to follow the loadout by position, also after presses that changed
        // nothing.
        Assert.Equal(_rig.MagicDatabase.GetItemById(skills[0])!.HudIcon, view.Skill1Button!.Icon!.Texture);
        Assert.Equal(_rig.MagicDatabase.GetItemById(skills[1])!.HudIcon, view.Skill2Button!.Icon!.Texture);
    }

    [Fact]
    public void Editing_slot_two_frees_slot_one_s_magic_locks_slot_two_s_and_shows_slot_two()
    {
        var view = Open([1, 10, 11, 12], new(1, [10, 11]));

        _rig.Press(view, "Skill2Button");

        Assert.True(view.Skill2Button!.FocusView!.ActiveSelf);
        Assert.False(view.Skill1Button!.FocusView!.ActiveSelf);
        // With slot two being edited the lock changes sides: 10, held by slot one, cannot be
        // picked, while slot two's own 11 can.
        Assert.False(view.ThunderDomeButton!.Button!.Interactable);
        Assert.True(view.MolotovButton!.Button!.Interactable);
        Assert.Equal([11], Marked(view, ChangeMagicModalView.SkillMagicIds));
        Assert.Equal(_rig.MagicDatabase.GetItemById(11)!.Description, view.SkillMagicInfoView!.BodyText!.Content);
    }

    [Fact]
    public void Back_without_a_press_leaves_the_loadout_and_closes_the_page()
    {
        // The loadout differs from the other tests' 1 and [10, 11], so a page that wrote some
        // default on closing would be noticed.
        var view = Open([1, 2, 10, 11, 12], new(2, [11, 12]));

        _rig.Press(view, "BackButton");

        var info = _rig.MagicEquip.BuildEquipmentMagicInfo();
        Assert.Equal(2, info.PrimaryMagicId);
        Assert.Equal([11, 12], info.SkillMagicIds);
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    /// <summary>
    /// An empty slot leaves no gap in the result: from no skills at all, filling slot two gives
    /// [12]. Magic 1 has no skill button, yet it stays in slot one when slot two changes from 10 to
    /// 12.
    /// </summary>
    public static TheoryData<int[], int[]> ShortLoadouts => new()
    {
        // skills equipped when the page opens (fewer than two, or a magic no skill button stands for), skills after picking 12 for slot two
        { [10], [10, 12] },
        { [], [12] },
        { [1, 10], [1, 12] },
    };

    [Theory]
    [MemberData(nameof(ShortLoadouts))]
    public void A_loadout_short_of_two_skills_or_with_a_magic_of_no_skill_button_opens_with_empty_slots_and_can_be_filled(int[] equipped, int[] after)
    {
        var view = Open([1, 10, 11, 12], new(1, equipped));
        // A further frame is run because a slot with no magic, or with one that has no button,
        // must not make the page throw while it is open.
        Assert.Null(Record.Exception(() => _rig.Host.Step()));
        Assert.DoesNotContain(1, Marked(view, ChangeMagicModalView.SkillMagicIds));

        // Slot two has to be chosen first, since the page opens on slot one and 12 would go there.
        _rig.Press(view, "Skill2Button");
        _rig.Press(view, "MagicShieldButton");

        Assert.Equal(after, _rig.MagicEquip.BuildEquipmentMagicInfo().SkillMagicIds);
    }

    [Fact]
    public void The_ids_of_the_buttons_are_the_page_s_table_and_no_other()
    {
        // Only magic 1 is owned, yet the buttons for 5 and 16 are found: the lookup goes by the
        // page's table and not by what is offered.
        var view = Open([1], new(1, [10, 11]));

        Assert.Same(view.GrenadeShotButton, view.GetButtonById(5));
        Assert.Same(view.IcicleMineButton, view.GetButtonById(16));
        // An id outside the table throws and names its parameter instead of returning null, so
        // callers must pass ids the page knows.
        Assert.Equal("id", Assert.Throws<ArgumentOutOfRangeException>(() => view.GetButtonById(7)).ParamName);
    }

    /// <summary>
    /// The repository is filled before Load, which reads it into the equipment, and the step gives
    /// the page a frame before it is looked up.
    /// </summary>
    private ChangeMagicModalView Open(List<int> owned, PlayerEquipmentMagicInfo equipped)
    {
        _rig.MagicRepository.Owned = owned;
        _rig.MagicRepository.Equipped = equipped;
        _rig.Load();
        _rig.Host.Run(() => _rig.MagicMenu().ChangeMagicModalTask(_rig.Layer, CancellationToken.None, null));
        _rig.Host.Step();
        return _rig.Showing<ChangeMagicModalView>();
    }

    /// <summary>
    /// The result keeps the order of the ids passed in. Each of them needs a button, as
    /// GetButtonById throws for an unknown id.
    /// </summary>
    private static int[] Marked(ChangeMagicModalView view, int[] ids) => ids.Where(id => view.GetButtonById(id)!.FocusView!.ActiveSelf).ToArray();

    /// <summary>
    /// Primary ids come before skill ids, each in table order, and expected lists have to follow
    /// that. A locked button still counts as shown.
    /// </summary>
    private static int[] Shown(ChangeMagicModalView view)
        => ChangeMagicModalView.PrimaryMagicIds.Concat(ChangeMagicModalView.SkillMagicIds).Where(id => view.GetButtonById(id)!.GameObject.ActiveSelf).ToArray();
}
