/*
 * Pairs option values with their display texts, building a new ring on each call. The position in
 * the list sets the stepping order, so entries can be reordered without touching the stored
 * values. The sanitizer accepts any defined enum member, but a row offers only what is listed
 * here, so a new member needs an entry as well. Null labels are refused before an entry is made.
 */
using App.Localizations.UIStrings;
using App.Players.MoveSystems;
using App.UI.Options;

namespace App.Systems.Options.SelectableOptions;

/// <summary>The rings of choices of the option rows, in the order their next button steps through them; labels are read once, now.</summary>
public static class Presets
{
    /// <summary>
    /// Sitting comes first although Standing is the default, so the first entry must not be taken
    /// for the default.
    /// </summary>
    public static SelectableOptions<PlayModeOption> CreatePlayModeSelectableOptions(SelectableOptionsLocalizeStringData labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        return new([
            new(PlayModeOption.Sitting, labels.SittingPlayModeOptionText),
            new(PlayModeOption.Standing, labels.StandingPlayModeOptionText),
        ]);
    }

    public static SelectableOptions<PlayerMoveControllerType> CreateMoveControllerSelectableOptions(SelectableOptionsLocalizeStringData labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        return new([
            new(PlayerMoveControllerType.Direct, labels.DirectPlayerMoveControllerTypeText),
            new(PlayerMoveControllerType.Holoport, labels.HoloportPlayerMoveControllerTypeText),
        ]);
    }

    /// <summary>Smooth turning first, then the angles from the smallest; not the order of the stored numbers.</summary>
    public static SelectableOptions<ViewPointStepOption> CreateViewPointStepSelectableOptions(SelectableOptionsLocalizeStringData labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        // Each value listed here also needs a case in SettingsManager.UpdatePlayerRotateParameter,
        // which throws for one it does not know. Deg22_5 becomes a split turn of 22.5 degrees
        // there, and Free becomes smooth turning with angle 0.
        return new([
            new(ViewPointStepOption.Free, labels.FreeViewPointStepOptionText),
            new(ViewPointStepOption.Deg22_5, labels.Deg22_5ViewPointStepOptionText),
            new(ViewPointStepOption.Deg30, labels.Deg30ViewPointStepOptionText),
            new(ViewPointStepOption.Deg45, labels.Deg45ViewPointStepOptionText),
            new(ViewPointStepOption.Deg60, labels.Deg60ViewPointStepOptionText),
        ]);
    }

    public static SelectableOptions<RightStickDownActionType> CreateRightStickDownActionTypeSelectableOptions(SelectableOptionsLocalizeStringData labels)
    {
        ArgumentNullException.ThrowIfNull(labels);
        // None is a real choice with its own label, stored like the others; the default is
        // QuickTurn.
        return new([
            new(RightStickDownActionType.QuickTurn, labels.QuickTurnOptionText),
            new(RightStickDownActionType.PrevItemSelect, labels.SelectPrevItemOptionText),
            new(RightStickDownActionType.None, labels.NoneOptionText),
        ]);
    }
}
