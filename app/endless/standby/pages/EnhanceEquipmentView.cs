/*
 * Runs the enhancement shop as rounds of select, confirm and complete steps on one page. Each
 * round of StartProcess begins with a snapshot of the five targets from BuildBy; the buttons, and
 * the current level and max mark of the confirm step, come from it. Cancelling the confirm step
 * starts a new round, the back button leaves, and an accepted enhancement shows its result and
 * ends the method, so one visit makes one enhancement at most. Each step opens its own description
 * session and builds it before waiting for the player.
 */
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Loadouts;
using App.Localizations.UIStrings;
using App.Players.Equipments;
using App.Players.UI.ModalViews;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

/// <summary>One enhance target as the page shows it, taken when its select step begins.</summary>
public readonly struct EnhanceEquipmentVisualSet
{
    public EnhanceEquipmentVisualSet(BaseEquipmentMasterData? masterData, bool canLevelUp, int currentLevel, bool nextLevelIsMax)
    {
        MasterData = masterData;
        CanLevelUp = canLevelUp;
        CurrentLevel = currentLevel;
        NextLevelIsMax = nextLevelIsMax;
    }

    /// <summary>None for a piece the run has none of.</summary>
    public BaseEquipmentMasterData? MasterData { get; }

    public int CurrentLevel { get; }

    public bool CanLevelUp { get; }

    /// <summary>
    /// Taken before the enhancement, so it speaks of the level about to be reached; the confirm
    /// step shows LevelMaxImage by it.
    /// </summary>
    public bool NextLevelIsMax { get; }

    public string? Icon => MasterData?.HUDIconSprite;

    /// <exception cref="ArgumentOutOfRangeException">Not one of the five targets.</exception>
    public static EnhanceEquipmentVisualSet BuildBy(EndlessDungeonPlayerEquipmentManager equipmentManager, EndlessDungeonEnhanceTargetType targetType)
    {
        ArgumentNullException.ThrowIfNull(equipmentManager);
        // The gauntlet's level comes from the piece itself, or from the manager's GauntletLevel
        // when there is none; a missing cloak counts as level 1. Shield levels are read per kind,
        // without regard to which shield is equipped.
        var level = targetType switch
        {
            EndlessDungeonEnhanceTargetType.Gauntlet => equipmentManager.Gauntlet?.Level ?? equipmentManager.GauntletLevel,
            EndlessDungeonEnhanceTargetType.Cloak => equipmentManager.Cloak?.Level ?? 1,
            EndlessDungeonEnhanceTargetType.RoundShield => equipmentManager.StandardShieldLevel,
            EndlessDungeonEnhanceTargetType.LargeShield => equipmentManager.LargeShieldLevel,
            EndlessDungeonEnhanceTargetType.EnergyShield => equipmentManager.EnergyShieldLevel,
            _ => throw new ArgumentOutOfRangeException(nameof(targetType), targetType, "Not an enhance target."),
        };
        // The level and both flags are copied, so a later LevelUp does not alter a snapshot
        // already taken.
        return new EnhanceEquipmentVisualSet(equipmentManager.GetMasterDataBy(targetType), equipmentManager.CanLevelUp(targetType), level, equipmentManager.NextLevelIsMax(targetType));
    }
}

/// <summary>
/// The enhance equipment page: the player picks the gauntlet, the cloak or a kind of shield, sees it before and after
/// (the cloak by its names, the others by level), the price and the level-max mark, confirms, and sees the result.
/// A cancellation ends it without an enhancement, as cancelled, until the enhancement is made.
/// </summary>
public sealed class EnhanceEquipmentView : StandbyShopPage
{
    /// <summary>
    /// The order is a contract with StartProcess: index i here is index i of its buttons and
    /// snapshots, and press i + 1 in its list of press sources. A new or moved target has to change
    /// in all of these places.
    /// </summary>
    private static readonly EndlessDungeonEnhanceTargetType[] Targets =
    [
        EndlessDungeonEnhanceTargetType.Gauntlet,
        EndlessDungeonEnhanceTargetType.Cloak,
        EndlessDungeonEnhanceTargetType.RoundShield,
        EndlessDungeonEnhanceTargetType.LargeShield,
        EndlessDungeonEnhanceTargetType.EnergyShield,
    ];

    public IconWithTextButton? GauntletButton { get; set; }

    public IconWithTextButton? CloakButton { get; set; }

    public IconWithTextButton? RoundShieldButton { get; set; }

    public IconWithTextButton? LargeShieldButton { get; set; }

    public IconWithTextButton? EnergyShieldButton { get; set; }

    /// <summary>
    /// Leaves the page from the select step; the confirm step's cancel only returns to the
    /// selection.
    /// </summary>
    public Button? BackButton { get; set; }

    public IconWithTextButton? PreEnhanceVisual { get; set; }

    public IconWithTextButton? PostEnhanceVisual { get; set; }

    public IconWithTextButton? CompleteEnhanceVisualButton { get; set; }

    public GameObject? LevelMaxImage { get; set; }

    public Text? ConfirmEnhanceText { get; set; }

    /// <exception cref="OperationCanceledException"><paramref name="ct"/> ended a step before the enhancement.</exception>
    public async ValueTask StartProcess(EndlessDungeonStandbyManager standbyManager, MasterDataDescriptionRequester descriptionRequester, EndlessDungeonLocalizeStringData stringData, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(standbyManager);
        ArgumentNullException.ThrowIfNull(descriptionRequester);
        ArgumentNullException.ThrowIfNull(stringData);
        var equipmentManager = standbyManager.PlayerEquipmentManager;
        IconWithTextButton?[] buttons = [GauntletButton, CloakButton, RoundShieldButton, LargeShieldButton, EnergyShieldButton];
        while (true)
        {
            var snapshots = new EnhanceEquipmentVisualSet[Targets.Length];
            descriptionRequester.StartSession();
            for (var i = 0; i < Targets.Length; i++)
            {
                // Stored before the button is looked at, so snapshots has an entry for each target
                // even where a button is missing.
                var snapshot = snapshots[i] = EnhanceEquipmentVisualSet.BuildBy(equipmentManager, Targets[i]);
                if (buttons[i] is not { } button)
                {
                    continue;
                }

                button.ToggleEnable(snapshot.CanLevelUp);
                // The cloak is labelled by its record's name, the others by level. For a missing
                // piece the cloak's label is null, while the others get EmptyTitle from
                // LevelLabel.
                button.Initialize(snapshot.Icon, Targets[i] == EndlessDungeonEnhanceTargetType.Cloak ? snapshot.MasterData?.Name : LevelLabel(snapshot, stringData));
                if (snapshot.MasterData is { } data)
                {
                    descriptionRequester.Add(button.Button, data.ToDescription());
                }
            }

            // Scoped to the round, not to the select step: it is released when the round ends, by
            // continue, return or exception, after the handlers built later in the same round.
            using var selectHandler = descriptionRequester.Build();
            ShowStep(SelectPage);
            // The result is the position in this list: 0 for the back button, 1 to 5 for the
            // targets. Only the target presses are limited to interactable buttons, so the back
            // button is not bound by that condition.
            var pressed = await StandbyPresses.FirstOrThrow(
                ct,
                new PressSource(BackButton),
                new PressSource(GauntletButton?.Button, OnlyInteractable: true),
                new PressSource(CloakButton?.Button, OnlyInteractable: true),
                new PressSource(RoundShieldButton?.Button, OnlyInteractable: true),
                new PressSource(LargeShieldButton?.Button, OnlyInteractable: true),
                new PressSource(EnergyShieldButton?.Button, OnlyInteractable: true));
            if (pressed == 0)
            {
                return;
            }

            // Subtracting 1 skips the back button: press 3 gives Targets[2], the round shield, and
            // its snapshot.
            var target = Targets[pressed - 1];
            var chosen = snapshots[pressed - 1];
            var chosenData = chosen.MasterData;
            // For all but the cloak the record stays the same and only the level number moves. A
            // cloak's next level is a record of its own, looked up below, with the present one as
            // fallback when there is no next.
            var after = chosenData;
            if (target == EndlessDungeonEnhanceTargetType.Cloak)
            {
                after = equipmentManager.GetNextLevelCloakMasterData() ?? chosenData;
                PreEnhanceVisual?.Initialize(chosen.Icon, chosenData?.Name);
                PostEnhanceVisual?.Initialize(after?.HUDIconSprite ?? chosen.Icon, after?.Name);
            }
            else
            {
                PreEnhanceVisual?.Initialize(chosen.Icon, stringData.GetCurrentLevelText(chosen.CurrentLevel));
                // The next level is worked out from the snapshot: a piece at level 3 shows 3
                // before and 4 after.
                PostEnhanceVisual?.Initialize(chosen.Icon, stringData.GetNextLevelText(chosen.CurrentLevel + 1));
            }

            descriptionRequester.StartSession();
            // When chosenData is set, after is set too, because it starts as chosenData and the
            // cloak lookup falls back to it; that is what the null-forgiving operator below relies
            // on.
            if (chosenData is not null)
            {
                descriptionRequester.Add(PreEnhanceVisual?.Button, chosenData.ToDescription()).Add(PostEnhanceVisual?.Button, after!.ToDescription());
            }

            using var confirmHandler = descriptionRequester.Build();
            LevelMaxImage?.SetActive(chosen.NextLevelIsMax);
            MenuTexts.Set(ConfirmEnhanceText, stringData.GetEnhanceEquipText(chosenData?.Name ?? string.Empty));
            // Neither the cost message nor the payability check below is given the target, so the
            // manager answers both without being told which piece was chosen.
            PreRequireMessageViews?.SetMessages(false, equipmentManager.GetRequireCostMessage());
            ShowStep(ConfirmPage);
            ShowPayability(equipmentManager.IsPayableLevelUpCost());
            // A cancelled ct may also arrive here as false; the next round's FirstOrThrow then
            // ends the page with the exception.
            if (!await this.BuildConfirmTask(ct))
            {
                continue;
            }

            // The enhancement stands from here on. The value of after has to be looked up before
            // this call, since the next cloak would otherwise be counted from the new level.
            equipmentManager.LevelUp(target);
            descriptionRequester.StartSession();
            if (after is not null)
            {
                descriptionRequester.Add(CompleteEnhanceVisualButton?.Button, after.ToDescription());
            }

            using var completeHandler = descriptionRequester.Build();
            // The result takes its look from PostEnhanceVisual, which the confirm step has already
            // filled, so the completed piece matches the preview the player accepted.
            if (PostEnhanceVisual is { } post)
            {
                CompleteEnhanceVisualButton?.CopyVisualBy(post);
            }

            ShowStep(CompletePage);
            // Asked after LevelUp, as it reports the cost paid, where the confirm step showed the
            // cost required.
            PostRequireMessageViews?.SetMessages(true, equipmentManager.GetPayedCostMessage());
            await WaitComplete(ct);
            return;
        }
    }

    /// <summary>
    /// BuildBy gives a level even for a missing piece, so the record is tested first; otherwise a
    /// gauntlet the run lacks would be labelled with the manager's GauntletLevel.
    /// </summary>
    private static string? LevelLabel(EnhanceEquipmentVisualSet snapshot, EndlessDungeonLocalizeStringData stringData)
        => snapshot.MasterData is null ? Players.UI.ModalViews.ItemInventoryMenu.Views.ItemDetailView.EmptyTitle : stringData.GetCurrentLevelText(snapshot.CurrentLevel);
}
