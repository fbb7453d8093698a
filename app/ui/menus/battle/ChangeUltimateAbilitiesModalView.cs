using App.UltimateAbilities;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>The change-ultimate-ability page: one panel per owned ability; a press equips it at once and describes it.</summary>
public sealed class ChangeUltimateAbilitiesModalView : Behaviour
{
    private Lock _updateLock = new();

    public Button? BackButton { get; set; }

    public UltimateInfoView? BeamInfoView { get; set; }

    public UltimateInfoView? SwordInfoView { get; set; }

    public UltimateInfoView? ExplosionInfoView { get; set; }

    public Text? DescriptionText { get; set; }

    /// <summary>Fills and wires the panels and waits for back (a cancellation ends it quietly).</summary>
    public async Task StartViewTask(PlayerUltimateAbilityInventory inventory, PlayerUltimateAbilityEquipManager equipManager, UltimateAbilityDatabase database, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(database);
        var back = BackButton ?? throw new InvalidOperationException($"The change-ultimate-ability page on '{Name}' has no back button.");
        using var disposables = new CompositeDisposable();
        ClearFocusAllButton();
        foreach (var (view, id) in new[] { (BeamInfoView, 1), (SwordInfoView, 2), (ExplosionInfoView, 3) })
        {
            if (view is not null)
            {
                InitializeInfoView(inventory, equipManager, database, view, id, disposables);
            }
        }

        await back.OnPointerDownAsSuppressTask(ct);
    }

    /// <summary>
    /// Shows, fills and wires the panel of an owned ability; hides it when the ability is not owned, and also when the
    /// database has no record of it (a panel without a name, description or ability to equip would offer nothing).
    /// </summary>
    public void InitializeInfoView(PlayerUltimateAbilityInventory inventory, PlayerUltimateAbilityEquipManager equipManager, UltimateAbilityDatabase database, UltimateInfoView infoView, int id, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(database);
        ArgumentNullException.ThrowIfNull(infoView);
        ArgumentNullException.ThrowIfNull(disposables);
        if (!inventory.IsExist(id) || database.GetItemById(id) is not { } ability)
        {
            infoView.Hide();
            return;
        }

        infoView.RenderBy(ability);
        infoView.Show();
        if (equipManager.CurrentEquippedAbility?.Id == id)
        {
            infoView.Focus();
            MenuTexts.Set(DescriptionText, ability.Description);
        }

        if (infoView.Button is not { } button)
        {
            return;
        }

        PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable.Subscribe(_ =>
        {
            lock (_updateLock)
            {
                ClearFocusAllButton();
                infoView.Focus();
                MenuTexts.Set(DescriptionText, ability.Description);
                equipManager.UpdateEquippedAbilityBy(ability);
            }
        }).AddTo(disposables);
    }

    public void ClearFocusAllButton()
    {
        BeamInfoView?.ClearFocus();
        SwordInfoView?.ClearFocus();
        ExplosionInfoView?.ClearFocus();
    }

    protected override void OnCloned(Component original) => _updateLock = new Lock();
}
