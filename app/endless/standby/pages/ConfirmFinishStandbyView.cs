/*
 * Fills one summary screen from the standby's managers and turns a single yes-or-no answer into
 * the state to go to next. StartProcess opens a description session, has Fill and FillSlot label
 * the visuals and add their descriptions to it, then builds the session into a handler that is
 * held while the player decides. Fill serves the gauntlet, shield and cloak, read straight from
 * the equipment manager, and FillSlot serves the four ability slots through LoadoutSlots. The page
 * itself does not end the standby; it only returns the state that says so.
 */
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Loadouts;
using App.Localizations.UIStrings;
using App.Players.UI.ModalViews;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>
/// The finish-standby page: the whole loadout of the next battle, the partner hired (if any), the enemy buff levels
/// this standby added and the points left; accepting ends the standby, cancelling goes back to the menu (not in a
/// run's first standby, which can only be ended).
/// </summary>
public sealed class ConfirmFinishStandbyView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public IconWithTextButton? ChargeMagicVisual { get; set; }

    public IconWithTextButton? Skill1MagicVisual { get; set; }

    public IconWithTextButton? Skill2MagicVisual { get; set; }

    public IconWithTextButton? UltVisual { get; set; }

    public IconWithTextButton? GauntletVisual { get; set; }

    public IconWithTextButton? ShieldVisual { get; set; }

    public IconWithTextButton? CloakVisual { get; set; }

    public IconWithTextButton? PartnerVisual { get; set; }

    public Text? HasNotPartnerText { get; set; }

    public Text? EnemyHpBuffText { get; set; }

    public Text? EnemyAttackBuffText { get; set; }

    public Text? EnemyDefenceBuffText { get; set; }

    public RemainCustomPointView? CustomPointView { get; set; }

    /// <summary>ShouldExit when the player accepts; StandbyMenu when she cancels (or the wait is cancelled).</summary>
    public async ValueTask<StandbyModalState> StartProcess(EndlessDungeonStandbyManager manager, MasterDataDescriptionRequester descriptionRequester, EndlessDungeonLocalizeStringData localizeStringData, bool shouldExitOnly, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentNullException.ThrowIfNull(descriptionRequester);
        ArgumentNullException.ThrowIfNull(localizeStringData);
        CustomPointView?.Initialize(manager.ActionPointManager);
        // Every description added by Fill and FillSlot goes into the session begun here, so this
        // has to come before the first of them and Build after the last.
        descriptionRequester.StartSession();

        var equipment = manager.PlayerEquipmentManager;
        // Without a gauntlet the data is null and the count text is EmptyTitle; Fill then uses
        // EmptyTitle for the name too and registers no description. The shield and the cloak
        // follow the same path.
        Fill(GauntletVisual, equipment.Gauntlet?.DataReference, equipment.Gauntlet is { } gauntlet ? localizeStringData.GetCurrentLevelText(gauntlet.Level) : ItemDetailView.EmptyTitle, descriptionRequester);
        Fill(ShieldVisual, equipment.Shield?.DataReference, equipment.Shield is { } shield ? localizeStringData.GetCurrentLevelText(shield.Level) : ItemDetailView.EmptyTitle, descriptionRequester);
        Fill(CloakVisual, equipment.Cloak?.DataReference, equipment.Cloak?.DataReference.Name ?? ItemDetailView.EmptyTitle, descriptionRequester);
        FillSlot(ChargeMagicVisual, manager, EndlessDungeonEquipmentType.ChargeMagic, descriptionRequester);
        FillSlot(Skill1MagicVisual, manager, EndlessDungeonEquipmentType.SkillMagic1, descriptionRequester);
        FillSlot(Skill2MagicVisual, manager, EndlessDungeonEquipmentType.SkillMagic2, descriptionRequester);
        FillSlot(UltVisual, manager, EndlessDungeonEquipmentType.UltimateAbility, descriptionRequester);

        // Both branches set the text and the visual, so whatever an earlier visit left on the page
        // is overwritten in either case.
        if (manager.ParameterMaster.PartnerManager.AssignedPartnerData is { } partner)
        {
            if (HasNotPartnerText is { } none)
            {
                none.Enabled = false;
            }

            PartnerVisual?.Initialize(partner.IconSprite, partner.Name);
            PartnerVisual?.Show();
        }
        else
        {
            if (HasNotPartnerText is { } none)
            {
                none.Enabled = true;
                none.Content = localizeStringData.GetHasNotPartnerText() ?? string.Empty;
            }

            PartnerVisual?.Hide();
        }

        // Held until the method returns, so the descriptions stay registered through the wait for
        // the answer and are released on an exception as well.
        using var handler = descriptionRequester.Build();
        var buffs = manager.BuffCollector;
        ShowAdded(EnemyHpBuffText, buffs.HpBuff, localizeStringData);
        ShowAdded(EnemyAttackBuffText, buffs.AttackBuff, localizeStringData);
        ShowAdded(EnemyDefenceBuffText, buffs.DefenceBuff, localizeStringData);
        // Written on each visit, true as well as false, so a button locked in the first standby
        // opens again in a later one.
        if (CancelButton is { } cancel)
        {
            cancel.Interactable = !shouldExitOnly;
        }

        // False stands for a cancel press and for a cancelled wait alike, so StandbyMenu alone
        // does not tell the caller which of the two happened.
        return await this.BuildConfirmTask(ct) ? StandbyModalState.ShouldExit : StandbyModalState.StandbyMenu;
    }

    // The gauntlet, shield and cloak are labelled with their records' object names; the count text carries the level (the cloak: its name).
    private static void Fill(IconWithTextButton? visual, Players.Equipments.BaseEquipmentMasterData? data, string? countText, MasterDataDescriptionRequester requester)
    {
        // A visual that is not set drops its description too, since there is no button to attach
        // it to.
        if (visual is null)
        {
            return;
        }

        // The name falls back from ObjectName to Name to EmptyTitle, stopping at the first that is
        // not null; an empty ObjectName is therefore shown as it is.
        visual.Initialize(data?.HUDIconSprite, data?.ObjectName ?? data?.Name ?? ItemDetailView.EmptyTitle, countText ?? string.Empty);
        if (data is not null)
        {
            requester.Add(visual.Button, data.ToDescription());
        }
    }

    /// <summary>
    /// LoadoutSlots.Of gives icon, label and description together for the slot; a null description
    /// leaves the button labelled but without a description.
    /// </summary>
    private static void FillSlot(IconWithTextButton? visual, EndlessDungeonStandbyManager manager, EndlessDungeonEquipmentType type, MasterDataDescriptionRequester requester)
    {
        if (visual is null)
        {
            return;
        }

        var (icon, label, description) = LoadoutSlots.Of(manager, type);
        visual.Initialize(icon, label);
        if (description is { } shown)
        {
            requester.Add(visual.Button, shown);
        }
    }

    /// <summary>
    /// The colour depends only on whether the amount is zero: 2 is shown in red, 0 in gray, and the
    /// text is written in both cases.
    /// </summary>
    private static void ShowAdded(Text? text, int added, EndlessDungeonLocalizeStringData texts)
    {
        if (text is null)
        {
            return;
        }

        MenuTexts.Set(text, texts.GetAddBuffText(added));
        text.Color = added != 0 ? Color.Red : Color.Gray;
    }
}
