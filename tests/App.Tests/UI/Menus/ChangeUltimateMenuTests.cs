/*
 * Drives the change-ultimate page through simulated presses and checks which panels show, which
 * one is marked, and which ability ends up equipped. Each test starts with Open, which seeds the
 * rig's repository, loads the rig, starts the modal task and steps a frame before returning the
 * view. Presses then go through the rig, and results are read from the view and from the rig's
 * UltimateEquip. The rig is created per test instance and disposed with it.
 */
using App.Players.UI.ModalViews.BattleEquipments;
using App.Utilities;
using R3;

namespace App.Tests.UI.Menus;

/// <summary>The change-ultimate-ability page: one panel per owned ability, equipped at a press.</summary>
public sealed class ChangeUltimateMenuTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<int[], int, string[], string?> Openings => new()
    {
        // owned, equipped, panels shown, panel marked
        { [1], 1, ["BeamInfoView"], "BeamInfoView" },
        { [1, 2, 3], 2, ["BeamInfoView", "SwordInfoView", "ExplosionInfoView"], "SwordInfoView" },
        { [1, 3], 2, ["BeamInfoView", "ExplosionInfoView"], null },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void Only_owned_abilities_show_and_the_equipped_one_is_marked_with_its_description(int[] owned, int equipped, string[] shown, string? marked)
    {
        var view = Open(owned, equipped);
        // The order matches ids 1, 2, 3, so the filtered names below can be compared with the
        // row's list directly.
        var panels = new[] { view.BeamInfoView!, view.SwordInfoView!, view.ExplosionInfoView! };

        Assert.Equal(shown, panels.Where(p => p.GameObject.ActiveSelf).Select(p => p.GameObject.Name));
        // The filter covers hidden panels too. In the third row ability 2 is equipped but not
        // owned, so no panel may carry the mark and the description stays empty.
        Assert.Equal(marked is null ? [] : [marked], panels.Where(p => p.ItemButton!.FocusView!.ActiveSelf).Select(p => p.GameObject.Name));
        Assert.Equal(marked is null ? string.Empty : _rig.UltimateDatabase.GetItemById(equipped)!.Description, view.DescriptionText!.Content ?? string.Empty);
        Assert.Equal(_rig.UltimateDatabase.GetItemById(owned[0])!.Name, panels.First(p => p.GameObject.ActiveSelf).NameText!.Content);
    }

    [Fact]
    public void A_press_equips_the_ability_at_once_and_pressing_it_again_signals_again()
    {
        var view = Open([1, 2, 3], 1);
        var signals = 0;
        using var _ = _rig.UltimateEquip.OnUpdateAbility.Subscribe(_ => signals++);

        _rig.Press(view.ExplosionInfoView!, "Button");
        Assert.Equal(3, _rig.UltimateEquip.CurrentEquippedAbilityId);
        Assert.True(view.ExplosionInfoView!.ItemButton!.FocusView!.ActiveSelf);
        Assert.False(view.BeamInfoView!.ItemButton!.FocusView!.ActiveSelf);
        Assert.Equal(_rig.UltimateDatabase.GetItemById(3)!.Description, view.DescriptionText!.Content);

        _rig.Press(view.ExplosionInfoView, "Button");
        // Two presses give two signals although the id stays 3 on the second, so listeners must
        // cope with a repeated value.
        Assert.Equal((3, 2), (_rig.UltimateEquip.CurrentEquippedAbilityId, signals));

        _rig.Press(view, "BackButton");
        Assert.False(_rig.Layer.IsSessionOpen);
        Assert.Equal(3, _rig.UltimateEquip.CurrentEquippedAbilityId);
    }

    [Fact]
    public void Back_without_a_press_leaves_the_equipped_ability()
    {
        var view = Open([1, 2], 2);

        _rig.Press(view, "BackButton");

        Assert.Equal(2, _rig.UltimateEquip.CurrentEquippedAbilityId);
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    private ChangeUltimateAbilitiesModalView Open(int[] owned, int equipped)
    {
        _rig.UltimateRepository.Owned = [.. owned];
        _rig.UltimateRepository.Equipped = equipped;
        _rig.Load();
        // The task is not awaited because it runs until the page is left; the step gives the page
        // a frame to appear.
        _rig.Host.Run(() => _rig.UltimateMenu().ChangeUltimateAbilitiesModalTask(_rig.Layer, CancellationToken.None, null));
        _rig.Host.Step();
        return _rig.Showing<ChangeUltimateAbilitiesModalView>();
    }
}
