/*
 * Runs the page on which the player sets one primary magic and two skill magics. StartViewTask
 * wires the primary buttons, the skill buttons and the two slot buttons, then waits for back. A
 * press on a primary or skill button builds a complete new loadout, gives it to the
 * PlayerMagicEquipManager and redraws from what the manager then holds. A slot button changes only
 * the index of the edited slot, which the skill buttons read at the time of the press. The press
 * handlers share one lock, and their subscriptions end with StartViewTask.
 */
using App.Magics;
using App.Magics.Players;
using App.UI.Menus;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Players.UI.ModalViews.BattleEquipments;

/// <summary>
/// The change-magic page: the primary magics, equipped at a press, and the skill magics, put into the slot being
/// edited; the magic of the other slot cannot be picked, so the two slots never hold the same magic.
/// </summary>
public sealed partial class ChangeMagicModalView : Behaviour
{
    /// <summary>
    /// Shared between the handlers: slot buttons write it, skill buttons read it to know which slot
    /// a pick goes to.
    /// </summary>
    private ReactiveProperty<int> _selectingSkillMagicIndex = new(0);
    /// <summary>
    /// Guards the read, change and write of a loadout. Without it, two presses could both start
    /// from the same loadout and the later write would drop the earlier change.
    /// </summary>
    private Lock _updateLock = new();

    public Button? BackButton { get; set; }

    public MagicInfoView? PrimaryMagicInfoView { get; set; }

    public MagicInfoView? SkillMagicInfoView { get; set; }

    public Image? PrimaryIcon { get; set; }

    public BattleEquipmentItemButton? Skill1Button { get; set; }

    public BattleEquipmentItemButton? Skill2Button { get; set; }

    public BattleEquipmentItemButton? FireBallButton { get; set; }

    public BattleEquipmentItemButton? LineShotButton { get; set; }

    public BattleEquipmentItemButton? VolumeShotButton { get; set; }

    public BattleEquipmentItemButton? SpreadShotButton { get; set; }

    public BattleEquipmentItemButton? MachineGunShotButton { get; set; }

    public BattleEquipmentItemButton? GrenadeShotButton { get; set; }

    public BattleEquipmentItemButton? ThunderDomeButton { get; set; }

    public BattleEquipmentItemButton? MagicShieldButton { get; set; }

    public BattleEquipmentItemButton? IcicleMineButton { get; set; }

    public BattleEquipmentItemButton? HomingButton { get; set; }

    public BattleEquipmentItemButton? MolotovButton { get; set; }

    public BattleEquipmentItemButton? PointExplosionButton { get; set; }

    public BattleEquipmentItemButton? IceTurretButton { get; set; }

    /// <summary>The skill slot being edited: 0 for skill 1, 1 for skill 2.</summary>
    public ReadOnlyReactiveProperty<int> SelectingSkillMagicIndex => _selectingSkillMagicIndex;

    /// <summary>Fills and wires the page from the loadout and waits for back (a cancellation ends it quietly).</summary>
    public async Task StartViewTask(PlayerMagicInventory inventory, PlayerMagicEquipManager equipManager, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        ArgumentNullException.ThrowIfNull(equipManager);
        var back = BackButton ?? throw new InvalidOperationException($"The change-magic page on '{Name}' has no back button.");
        // Ends the press handlers on every way out, including an error during wiring, so a page
        // started again does not handle a press twice.
        using var disposables = new CompositeDisposable();
        // Each start edits skill 1 first, whatever slot was being edited when the page was last
        // left.
        _selectingSkillMagicIndex.Value = 0;
        RegisterPrimaryMagicEvents(inventory, equipManager, disposables);
        RegisterSkillMagicEvents(inventory, equipManager, disposables);
        // Has to follow the skill wiring, which leaves the skill buttons disabled; this call
        // enables the ones that may be picked for slot 0.
        UpdateSkillMagicButtonStatus(equipManager, _selectingSkillMagicIndex.Value);
        await back.OnPointerDownAsSuppressTask(ct);
    }

    public void RegisterPrimaryMagicEvents(PlayerMagicInventory inventory, PlayerMagicEquipManager equipManager, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        // Draws the current magic before the buttons are wired. Presses later go through the same
        // method, so opening and changing look alike.
        OnUpdatePrimaryMagicTo(equipManager.EquippedPrimaryMagic);
        foreach (var id in PrimaryMagicIds)
        {
            TryRegisterPrimaryMagicButtonEvent(inventory, equipManager, GetButtonById(id), id, disposables);
        }
    }

    public void RegisterSkillMagicEvents(PlayerMagicInventory inventory, PlayerMagicEquipManager equipManager, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        // Keeps the skill buttons off until UpdateSkillMagicButtonStatus has worked out which
        // magic the other slot holds.
        DisableAllSkillMagicButton();
        // Both slots need drawing here, because the later status update sets the icon of the
        // edited slot only.
        RenderSkillSlotIcons(equipManager);
        ChangeSelectingSkillMagicEvent(equipManager, disposables);
        foreach (var id in SkillMagicIds)
        {
            TryRegisterSkillMagicButtonEvent(inventory, equipManager, GetButtonById(id), id, disposables);
        }
    }

    public void TryRegisterPrimaryMagicButtonEvent(PlayerMagicInventory inventory, PlayerMagicEquipManager equipManager, BattleEquipmentItemButton? button, int id, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(disposables);
        // Also covers a button that is not assigned: nothing is subscribed for it, and the
        // remaining ids are still wired.
        if (!TryShowOwned(inventory, button, id))
        {
            return;
        }

        Presses(button).Subscribe(_ =>
        {
            lock (_updateLock)
            {
                // The manager takes a whole loadout, so the skills are read back at the time of
                // the press. Reading them while wiring would undo skill changes made since the
                // page opened.
                var info = equipManager.BuildEquipmentMagicInfo();
                equipManager.UpdateEquipmentMagicInfoTo(new PlayerEquipmentMagicInfo(id, info.SkillMagicIds));
                // Draws what the manager now reports, not the pressed id, so the page follows the
                // actual loadout.
                OnUpdatePrimaryMagicTo(equipManager.EquippedPrimaryMagic);
            }
        }).AddTo(disposables);
    }

    public void TryRegisterSkillMagicButtonEvent(PlayerMagicInventory inventory, PlayerMagicEquipManager equipManager, BattleEquipmentItemButton? button, int id, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(disposables);
        if (!TryShowOwned(inventory, button, id))
        {
            return;
        }

        // Presses come from a trigger on the game object, so the button's Interactable state has
        // to be tested here. It is read at each press, which is what blocks the other slot's magic
        // after the slots or their contents change.
        Presses(button).Where(button, static (_, b) => b.Button?.Interactable == true).Subscribe(_ =>
        {
            lock (_updateLock)
            {
                // Read under the lock, so the pick goes to the slot that is being edited now, not
                // the one edited when the button was wired.
                var index = _selectingSkillMagicIndex.Value;
                var info = equipManager.BuildEquipmentMagicInfo();
                // ToSlots gives a new array with a place for each slot, so the index fits even
                // when the loadout holds fewer magics. With skills 12 alone, slot index 1 and a
                // press on 14, the result is 12 and 14.
                var skills = ToSlots(info.SkillMagicIds);
                skills[index] = id;
                var changed = new PlayerEquipmentMagicInfo(info.PrimaryMagicId, skills);
                // A rejected loadout is dropped before the manager or the page is touched, so both
                // keep the previous choice.
                if (!changed.IsValid())
                {
                    return;
                }

                equipManager.UpdateEquipmentMagicInfoTo(changed);
                RenderSkillSlotIcons(equipManager);
                // Repeats the work of a slot change for the same slot, which moves the mark and
                // the panel to the new magic.
                UpdateSkillMagicButtonStatus(equipManager, index);
            }
        }).AddTo(disposables);
    }

    public void ChangeSelectingSkillMagicEvent(PlayerMagicEquipManager equipManager, CompositeDisposable disposables)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        ArgumentNullException.ThrowIfNull(disposables);
        // The loop variables are new on each pass, so each handler keeps its own index: 0 for
        // skill 1, 1 for skill 2.
        foreach (var (slot, index) in new[] { (Skill1Button, 0), (Skill2Button, 1) })
        {
            if (slot is null)
            {
                continue;
            }

            Presses(slot).Subscribe(_ =>
            {
                lock (_updateLock)
                {
                    // Set before the redraw, and under the lock, so that the next skill press sees
                    // the same slot as the page shows.
                    _selectingSkillMagicIndex.Value = index;
                    UpdateSkillMagicButtonStatus(equipManager, index);
                }
            }).AddTo(disposables);
        }
    }

    /// <summary>Marks the edited slot, lets every owned skill magic be picked but the other slot's, and shows the slot's magic.</summary>
    public void UpdateSkillMagicButtonStatus(PlayerMagicEquipManager equipManager, int selectingSkillMagicIndex)
    {
        ArgumentNullException.ThrowIfNull(equipManager);
        // Only 0 means skill 1; any other index is treated as skill 2 for the marks.
        var editing = selectingSkillMagicIndex == 0 ? Skill1Button : Skill2Button;
        var other = selectingSkillMagicIndex == 0 ? Skill2Button : Skill1Button;
        editing?.Focus();
        other?.ClearFocus();
        DisableAllSkillMagicButton();
        var otherIndex = selectingSkillMagicIndex == 0 ? 1 : 0;
        // With skills 10 and 12, editing slot 0 disables 12 and editing slot 1 disables 10. An
        // empty other slot gives 0, which is not among the skill ids, so no button is held back.
        EnableAllSkillMagicButtonWithout(SkillAt(equipManager, otherIndex)?.Id ?? 0);
        OnUpdateSkillMagicTo(selectingSkillMagicIndex, SkillAt(equipManager, selectingSkillMagicIndex));
    }

    /// <summary>Shows the primary magic in its panel and icon and marks its button; none (nothing equipped) marks nothing.</summary>
    public void OnUpdatePrimaryMagicTo(MagicMasterData? masterData)
    {
        PrimaryMagicInfoView?.RenderBy(masterData);
        MenuTexts.SetIcon(PrimaryIcon, masterData?.HudIcon);

        // Clearing the whole group first leaves at most one primary magic marked.
        ClearAllPrimaryMagicButtonFocus();
        FindButtonById(masterData?.Id, PrimaryMagicIds)?.Focus();
    }

    /// <summary>Shows a slot's magic in the skill panel and on the slot's button; an empty slot shows empty.</summary>
    public void OnUpdateSkillMagicTo(int skillMagicIndex, MagicMasterData? masterData)
    {
        SkillMagicInfoView?.RenderBy(masterData);
        (skillMagicIndex == 0 ? Skill1Button : Skill2Button)?.ChangeIconTo(masterData?.HudIcon);
        // Clears the skill magics' buttons only, so the mark on the slot button being edited
        // stays.
        ClearAllSkillMagicButtonFocus();
        FindButtonById(masterData?.Id, SkillMagicIds)?.Focus();
    }

    /// <summary>
    /// A copy needs its own index and lock: pages would otherwise change each other's slot, and
    /// OnDestroy of one would dispose the index of another.
    /// </summary>
    protected override void OnCloned(Component original)
    {
        _selectingSkillMagicIndex = new ReactiveProperty<int>(0);
        _updateLock = new Lock();
    }

    protected override void OnDestroy() => _selectingSkillMagicIndex.Dispose();

    /// <summary>
    /// Without an inner button the stream is empty, so callers can subscribe without a special case
    /// and no press ever arrives.
    /// </summary>
    private static Observable<PointerEventData> Presses(BattleEquipmentItemButton button)
        => button.Button is { } pressable ? PointerDownTrigger.On(pressable.GameObject).OnPointerDownAsObservable : Observable.Empty<PointerEventData>();

    // Shows the button of an owned magic with its icon; hides the button of one not owned.
    private static bool TryShowOwned(PlayerMagicInventory inventory, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] BattleEquipmentItemButton? button, int id)
    {
        ArgumentNullException.ThrowIfNull(inventory);
        if (button is null)
        {
            return false;
        }

        // Hiding and returning false go together: the callers then subscribe nothing to the
        // button.
        if (!inventory.IsExist(id))
        {
            button.Hide();
            return false;
        }

        // The icon comes from the owned magic with this id; if the list has none, the button gets
        // a null icon.
        button.ChangeIconTo(inventory.OwnAllMagics.FirstOrDefault(m => m.Id == id)?.HudIcon);
        button.Show();
        return true;
    }

    /// <summary>
    /// An index beyond the equipped list gives null, so callers treat a short loadout like an empty
    /// slot.
    /// </summary>
    private static MagicMasterData? SkillAt(PlayerMagicEquipManager equipManager, int index)
        => index >= 0 && index < equipManager.EquippedSkillMagics.Count ? equipManager.EquippedSkillMagics[index] : null;

    // The two slots of a loadout that may hold fewer: an empty slot is 0, which no magic has.
    private static int[] ToSlots(int[]? skillMagicIds)
    {
        var slots = new int[PlayerEquipmentMagicInfo.SkillMagicCount];
        // Stops at the shorter of the two lengths: a null array leaves each slot 0, a lone 12
        // becomes 12 and 0, and surplus ids are dropped.
        for (var i = 0; i < slots.Length && skillMagicIds is not null && i < skillMagicIds.Length; i++)
        {
            slots[i] = skillMagicIds[i];
        }

        return slots;
    }

    /// <summary>
    /// Draws both slot buttons from the manager, whichever slot is being edited; an empty slot gets
    /// a null icon.
    /// </summary>
    private void RenderSkillSlotIcons(PlayerMagicEquipManager equipManager)
    {
        Skill1Button?.ChangeIconTo(SkillAt(equipManager, 0)?.HudIcon);
        Skill2Button?.ChangeIconTo(SkillAt(equipManager, 1)?.HudIcon);
    }
}
