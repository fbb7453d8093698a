/*
 * Tests the enhancement page from seeded stones and levels through to the stored level, the stones
 * left and the redrawn texts. Most tests go through Open, which sets the owned and worn equipment,
 * loads the rig, starts the page and returns its view; the cancellation test starts the page
 * itself because it needs its own tokens and the running task. Stones and levels that differ from
 * the rig's defaults must be set before Open. An enhancement takes two presses, EnhanceButton and
 * then ConfirmExecuteButton, and levels are kept per kind, so two shields of one kind rise
 * together.
 */
using App.Localizations;
using App.Players.Equipments;
using App.Players.Equipments.Shields;
using App.Players.Repositories.Equipments;
using App.Players.UI.ModalViews.BattleEquipments;
using App.Systems;

namespace App.Tests.UI.Menus;

/// <summary>The enhancement page: levels, costs and the confirmation, paid in enhancement odo stones.</summary>
public sealed class EnhanceMenuTests : IDisposable
{
    // Authored costs: the gauntlet 5 low stones from level 1, 3 high stones from level 2; the standard shield 3 low, then 2 high.
    private readonly MenuRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// A row with 4 low stones still shows the cost of 5 but cannot be pressed. At level 2 the cost
    /// of 3 is in high stones, which the rows leave at the rig's default, and at level 3 there is
    /// no next step, so the text says so and the marks go.
    /// </summary>
    public static TheoryData<int, int, LocaleType, string, bool, string, string, bool> GauntletTargets => new()
    {
        // low stones, gauntlet level, language, button text, pressable, level text, step, upgrade marks shown
        { 20, 1, LocaleType.English, "5 ODO", true, "Lv.1", "Lv.1→Lv.2", true },
        { 4, 1, LocaleType.English, "5 ODO", false, "Lv.1", "Lv.1→Lv.2", true },
        { 20, 1, LocaleType.Japanese, "5で強化", true, "Lv.1", "Lv.1→Lv.2", true },
        { 20, 1, LocaleType.German, "5 ODO", true, "Lv.1", "Lv.1→Lv.2", true },
        { 20, 2, LocaleType.English, "3 ODO", true, "Lv.2", "Lv.2→Lv.MAX", true },
        { 20, 3, LocaleType.English, "MAX Level", false, "Lv.MAX", "Lv.MAX", false },
        { 20, 3, LocaleType.Japanese, "最大レベルです", false, "Lv.MAX", "Lv.MAX", false },
    };

    [Theory]
    [MemberData(nameof(GauntletTargets))]
    public void The_gauntlet_target_shows_its_level_step_and_cost_and_takes_a_press_only_when_affordable_below_the_top(
        int low, int level, LocaleType language, string button, bool pressable, string lv, string step, bool marks)
    {
        // The locale belongs to the shared GameMaster instance and is set before the page opens,
        // so the texts are built in the row's language.
        _rig.Host.Run(() => GameMaster.Instance.CurrentLocale = language);
        _rig.Stones.Low = low;
        // Only the first level, the gauntlet's, varies; the other three stay at 1.
        _rig.Equipment.LevelRepository.Levels = new PlayerEquipmentLevelInfo(level, 1, 1, 1);
        var gauntlet = Open([5, 10], 5, 10).GauntletView!;

        Assert.Equal(button, gauntlet.ButtonText!.Content);
        Assert.Equal(pressable, gauntlet.EnhanceButton!.Interactable);
        Assert.Equal(lv, gauntlet.LvText!.Content);
        Assert.Equal(step, gauntlet.UpgradeLvTexts[0].Content);
        Assert.Equal(marks, gauntlet.UpgradeIcons[0].ActiveSelf);
    }

    [Fact]
    public void An_accepted_enhancement_raises_the_level_pays_its_cost_and_redraws_while_a_declined_one_changes_nothing()
    {
        // Gauntlet 7 is worn while 5 is owned as well, which lets the end of the test check that
        // the level reaches the worn one.
        var view = Open([5, 7, 10], 7, 10);
        Assert.Equal("20", view.GauntletOdoCount!.Content);

        _rig.Press(view.GauntletView!, "EnhanceButton");
        Assert.True(view.ConfirmModalContainer!.ActiveSelf);
        Assert.Equal("Do Gauntlet enhance for 5?", view.ConfirmModalView!.BodyText!.Content);
        _rig.Press(view, "ConfirmBackButton");
        Assert.False(view.ConfirmModalContainer.ActiveSelf);
        // Declining keeps level 1 and all 20 stones, so the next press starts from the same state.
        Assert.Equal((1, 20), (_rig.Levels.GauntletLevel, _rig.Info.LowEnhancementOdoStoneCount.CurrentValue));

        _rig.Press(view.GauntletView!, "EnhanceButton");
        _rig.Press(view, "ConfirmExecuteButton");

        // 20 low stones less the cost of 5 leaves 15, and the level goes from 1 to 2.
        Assert.Equal((2, 15), (_rig.Levels.GauntletLevel, _rig.Info.LowEnhancementOdoStoneCount.CurrentValue));
        Assert.Equal("15", view.GauntletOdoCount.Content);
        // The redrawn panel already offers the following step, whose cost of 3 is in high stones.
        Assert.Equal(("Lv.2", "Lv.2→Lv.MAX", "3 ODO"), (view.GauntletView!.LvText!.Content, view.GauntletView.UpgradeLvTexts[0].Content, view.GauntletView.ButtonText!.Content));

        // The worn gauntlet is an alternative: it shares the level and takes it at once.
        Assert.Equal(2, _rig.Current.Gauntlet!.Level);
    }

    [Fact]
    public void With_too_few_stones_the_cost_shows_and_a_press_does_nothing()
    {
        // Two low stones are one short of the standard shield's first cost of 3.
        _rig.Stones.Low = 2;
        var view = Open([5, 10], 5, 10);

        _rig.Press(view.ShieldView!, "EnhanceButton");

        Assert.Equal("3 ODO", view.ShieldView!.ButtonText!.Content);
        // The container staying inactive shows the press was stopped before the confirmation, not
        // refused after it.
        Assert.False(view.ConfirmModalContainer!.ActiveSelf);
        Assert.Equal((1, 2), (_rig.Levels.StandardShieldLevel, _rig.Info.LowEnhancementOdoStoneCount.CurrentValue));
    }

    [Fact]
    public void Enhancing_a_shield_kind_raises_both_of_its_shields_and_the_worn_second_look_takes_the_level_at_once()
    {
        // Shield 13 is worn and 11 is the base of the same kind, so the page's subject and the
        // worn shield are different items.
        var view = Open([5, 10, 11, 13], 5, 13);

        _rig.Press(view, "EnergyShieldButton");
        Assert.Equal(ShieldType.Energy, view.SelectingShieldType);
        Assert.True(view.EnergyShieldButton!.FocusView!.ActiveSelf);
        Assert.False(view.StandardShieldButton!.FocusView!.ActiveSelf);
        // The panel names shield 11, not the worn 13, because the kind is represented by its base
        // shield when that is owned.
        Assert.Equal(_rig.Equipment.Data<ShieldMasterData>(11).Name, view.ShieldView!.NameText!.Content);
        Assert.True(view.ShieldView.SkinIcon!.GameObject.ActiveSelf);

        _rig.Press(view.ShieldView, "EnhanceButton");
        Assert.Equal($"Do {_rig.Equipment.Data<ShieldMasterData>(11).Name} enhance for 4?", view.ConfirmModalView!.BodyText!.Content);
        _rig.Press(view, "ConfirmExecuteButton");

        // Only the energy level rises; the standard shield keeps its own level of 1.
        Assert.Equal((2, 1), (_rig.Levels.EnergyShieldLevel, _rig.Levels.StandardShieldLevel));
        Assert.Equal("Lv.2", view.EnergyShieldButton.LvText!.Content);
        Assert.Equal("Lv.1", view.StandardShieldButton.LvText!.Content);
        // The worn shield is 13, yet it gains the level bought under the name of 11, without being
        // equipped again.
        Assert.Equal(2, _rig.Current.Shield!.Level);
    }

    [Theory]
    [InlineData(new[] { 5, 10 }, false, false)]
    [InlineData(new[] { 5, 10, 13, 14 }, false, false)]
    [InlineData(new[] { 5, 10, 11, 12 }, true, true)]
    public void A_kind_button_shows_only_when_its_base_shield_is_owned(int[] owned, bool energy, bool large)
    {
        var view = Open(owned, 5, 10);

        // Shield 10 is in all three rows, so this button is expected throughout. Owning 13 and 14
        // without 11 and 12 leaves the other two buttons hidden.
        Assert.True(view.StandardShieldButton!.GameObject.ActiveSelf);
        Assert.Equal((energy, large), (view.EnergyShieldButton!.GameObject.ActiveSelf, view.BigShieldButton!.GameObject.ActiveSelf));
    }

    [Fact]
    public void Without_the_base_gauntlet_and_standard_shield_the_page_enhances_what_is_owned_of_their_kinds()
    {
        // Neither gauntlet 5 nor shield 10 is owned here, so the page has to fall back on 6 and
        // 15.
        var view = Open([6, 15], 6, 15);

        Assert.True(view.GauntletView!.EnhanceButton!.Interactable);
        Assert.Equal(_rig.Equipment.Data<ShieldMasterData>(15).Name, view.ShieldView!.NameText!.Content);
        _rig.Press(view.ShieldView, "EnhanceButton");
        _rig.Press(view, "ConfirmExecuteButton");

        // Shield 15 shares the standard kind's level, so buying under its name raises
        // StandardShieldLevel and the worn shield with it.
        Assert.Equal(2, _rig.Levels.StandardShieldLevel);
        Assert.Equal(2, _rig.Current.Shield!.Level);
    }

    [Fact]
    public void The_pause_ending_while_the_page_waits_fails_it_with_the_cancellation_error_and_during_a_confirmation_answers_no()
    {
        _rig.Equipment.EquipmentRepository.Owned = [new(5), new(10)];
        _rig.Equipment.EquipmentRepository.Current = new(0, 5, 10);
        _rig.Load();
        using var waiting = new CancellationTokenSource();
        // The task is kept, unlike in Open, because how it ends is what the test checks.
        var run = _rig.Host.Run(() => _rig.EnhanceMenu().EnhanceEquipmentsModalTask(_rig.Layer, waiting.Token, null));
        _rig.Host.Step();
        waiting.Cancel();
        _rig.Host.Step(2);
        // With no confirmation open, cancelling ends the task as canceled, and the session is
        // closed all the same.
        Assert.True(run.IsCanceled);
        Assert.False(_rig.Layer.IsSessionOpen);

        // A second source is needed because the first one is already canceled and would end the
        // new run too.
        using var confirming = new CancellationTokenSource();
        run = _rig.Host.Run(() => _rig.EnhanceMenu().EnhanceEquipmentsModalTask(_rig.Layer, confirming.Token, null));
        _rig.Host.Step();
        _rig.Press(_rig.Showing<EnhanceEquipmentsModalView>().GauntletView!, "EnhanceButton");
        confirming.Cancel();
        _rig.Host.Step(2);
        // During a confirmation the same cancellation counts as a refusal: the task completes
        // normally, and level 1 and 20 stones show that nothing was bought.
        Assert.True(run.IsCompletedSuccessfully);
        Assert.Equal((1, 20), (_rig.Levels.GauntletLevel, _rig.Info.LowEnhancementOdoStoneCount.CurrentValue));
        Assert.False(_rig.Layer.IsSessionOpen);
    }

    private EnhanceEquipmentsModalView Open(int[] owned, int gauntlet, int shield)
    {
        // Ownership and the worn pair are written before Load, and the page starts only
        // afterwards, so it opens on this state.
        _rig.Equipment.EquipmentRepository.Owned = owned.Select(static id => new EquipmentRepositoryColumn(id)).ToList();
        _rig.Equipment.EquipmentRepository.Current = new(0, gauntlet, shield);
        _rig.Load();
        _rig.Host.Run(() => _rig.EnhanceMenu().EnhanceEquipmentsModalTask(_rig.Layer, CancellationToken.None, null));
        _rig.Host.Step();
        return _rig.Showing<EnhanceEquipmentsModalView>();
    }
}
