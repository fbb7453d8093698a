/*
 * Drives the change-equipment page through its buttons and compares what it shows with what the
 * player wears. A test first fills the repository with owned and worn ids, loads it and opens the
 * page, then presses buttons by name through the MenuRig. A press changes the worn piece at once,
 * and leaving the page needs no confirmation. The marker on a button is its active FocusView.
 */
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Repositories.Equipments;
using App.Players.UI.ModalViews.BattleEquipments;

namespace App.Tests.UI.Menus;

/// <summary>The change-equipment page: what it offers, what a press wears, and its markers and panels.</summary>
public sealed class ChangeEquipmentMenuTests : IDisposable
{
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Ids 1 and 2 in the last row are owned but have no button on this page, so only 5 and 13
    /// show. The first row pairs 5 with GauntletButton and 10 with ShieldButton.
    /// </summary>
    public static TheoryData<int[], int, int, string[]> Offers => new()
    {
        // owned ids, worn gauntlet, worn shield, the buttons shown (the marked ones are the worn pieces')
        { [5, 10], 5, 10, ["GauntletButton", "ShieldButton"] },
        { [5, 6, 7, 10, 11, 12, 13, 14, 15], 7, 14, ["GauntletButton", "VortexButton", "OveredButton", "ShieldButton", "EnergyShieldButton", "BigShieldButton", "HarvonneEnergyShieldButton", "HarvonneLargeShieldButton", "OldShieldButton"] },
        { [1, 2, 5, 13], 5, 13, ["GauntletButton", "HarvonneEnergyShieldButton"] },
    };

    [Theory]
    [MemberData(nameof(Offers))]
    public void Only_owned_pieces_are_offered_and_the_worn_ones_are_marked(int[] owned, int gauntlet, int shield, string[] shown)
    {
        var view = Open(owned, gauntlet, shield);

        // Both sides are sorted, so the order of the buttons on the page does not matter. A button
        // under a hidden parent counts as not offered.
        Assert.Equal(shown.Order(), view.ItemButtons.Where(b => b.Button!.GameObject.ActiveInHierarchy).Select(b => b.Button!.GameObject.Name).Order());
        Assert.Equal(new[] { gauntlet, shield }.Order(), view.ItemButtons.Where(b => b.Button!.FocusView!.ActiveSelf).Select(b => b.Id).Order());
        Assert.Equal(_rig.Current.Gauntlet!.DataReference.Name, view.GauntletInfoView!.NameText!.Content);
        Assert.Equal(_rig.Current.Shield!.DataReference.Caption, view.ShieldInfoView!.BodyText!.Content);
    }

    [Fact]
    public void A_press_wears_the_piece_at_once_moves_the_only_marker_to_it_and_the_player_s_parameters_follow()
    {
        var parameters = _rig.Equipment.Parameters.ParameterManager;
        var view = Open([5, 6, 10, 12], 5, 10);
        // The worn equipment has to be registered and the parameters worked out once before the
        // baseline is taken; otherwise the later difference would include the starting pieces.
        parameters.RegisterParameterDecorator(_rig.Current);
        parameters.ReCalcMaxParameter();
        var before = parameters.MaxParameter;

        _rig.Press(view, "OveredButton");
        Assert.Equal(6, _rig.Current.Gauntlet!.DataReference.Id);
        // On opening, both worn pieces are marked, but a press leaves one marker on the whole
        // page: the shield's goes out although shield 10 is still worn.
        Assert.Equal([6], Marked(view));
        Assert.Equal(_rig.Current.Gauntlet.DataReference.Name, view.GauntletInfoView!.NameText!.Content);

        _rig.Press(view, "BigShieldButton");
        Assert.Equal(12, _rig.Current.Shield!.DataReference.Id);
        Assert.Equal([12], Marked(view));
        Assert.Equal(_rig.Equipment.Data<ShieldMasterData>(12).HUDIconSprite, view.ShieldInfoView!.IconImage!.Texture);
        // Choosing a shield leaves the gauntlet panel on piece 6, so each panel follows its own
        // kind.
        Assert.Equal(_rig.Equipment.Data<GauntletMasterData>(6).Name, view.GauntletInfoView.NameText.Content);

        // The new pieces count only after a recalculation. Going from 5 and 10 to 6 and 12 adds
        // 0.1 to the attack multiplier and 10 to the health.
        parameters.ReCalcMaxParameter();
        Assert.Equal(before.AttackDamageMultiplyValue.Value + 0.1f, parameters.MaxParameter.AttackDamageMultiplyValue.Value, 4);
        Assert.Equal(before.Health + 10f, parameters.MaxParameter.Health);
    }

    [Fact]
    public void Pressing_the_worn_piece_wears_a_new_one_of_it_and_leaving_without_a_press_keeps_everything()
    {
        var view = Open([5, 10], 5, 10);
        var worn = _rig.Current.Shield;

        _rig.Press(view, "ShieldButton");
        // The id is the same but the object is new, so a reference to the worn piece taken before
        // a press is out of date after it.
        Assert.NotSame(worn, _rig.Current.Shield);
        Assert.Equal(10, _rig.Current.Shield!.DataReference.Id);

        var gauntlet = _rig.Current.Gauntlet;
        _rig.Press(view, "ExitButton");
        Assert.Same(gauntlet, _rig.Current.Gauntlet);
        Assert.False(_rig.Layer.IsSessionOpen);

        // Reopened, both worn pieces are marked again.
        var again = OpenLoaded();
        // The page is opened again without a load, so the markers come from the equipment still
        // worn and not from freshly read data.
        Assert.Equal([5, 10], Marked(again));
    }

    /// <summary>
    /// The repository must be filled before Load, which turns the ids into worn pieces; ids set
    /// afterwards would not reach the page.
    /// </summary>
    private ChangeEquipmentModalView Open(int[] owned, int gauntlet, int shield)
    {
        _rig.Equipment.EquipmentRepository.Owned = owned.Select(static id => new EquipmentRepositoryColumn(id)).ToList();
        _rig.Equipment.EquipmentRepository.Current = new(0, gauntlet, shield);
        _rig.Load();
        return OpenLoaded();
    }

    /// <summary>
    /// Opens the page on whatever is worn now. The step gives the page a frame before it is looked
    /// up.
    /// </summary>
    private ChangeEquipmentModalView OpenLoaded()
    {
        _rig.Host.Run(() => _rig.EquipmentMenu().EquipmentModalTask(_rig.Layer, CancellationToken.None, null));
        _rig.Host.Step();
        return _rig.Showing<ChangeEquipmentModalView>();
    }

    /// <summary>
    /// The ids come back in ascending order, so expected lists must be written that way too.
    /// </summary>
    private static int[] Marked(ChangeEquipmentModalView view)
        => view.ItemButtons.Where(b => b.Button!.FocusView!.ActiveSelf).Select(b => b.Id).Order().ToArray();
}
