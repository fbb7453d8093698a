/*
 * Shows the stored turn step, movement style and right-stick action as three groups of toggles and
 * stores a new choice as soon as its toggle turns on. StartViewTask first sets the toggles and
 * then hands Subscribe to TitleOptionPageSession, which keeps the page open. The three lookup
 * methods go from a stored value to its toggle, while Subscribe goes from a toggle to its value,
 * so the two directions have to agree.
 */
using App.Players.MoveSystems;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Systems.Options.SelectableOptions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Scenes.Title.UI;

/// <summary>The options' control page: the turn step, the movement style and what pulling the right stick down does.</summary>
public sealed class TitleControlSettingView : Behaviour, ITitleOptionPage
{
    public Toggle? AngleFreeToggle { get; set; }

    public Toggle? Angle22_5Toggle { get; set; }

    public Toggle? Angle30Toggle { get; set; }

    public Toggle? Angle45Toggle { get; set; }

    public Toggle? Angle60Toggle { get; set; }

    public Toggle? StickToggle { get; set; }

    public Toggle? HoloportToggle { get; set; }

    public Toggle? RightStickQuickTurnToggle { get; set; }

    public Toggle? RightStickSelectPrevItemToggle { get; set; }

    public Toggle? RightStickNoneToggle { get; set; }

    /// <summary>Open until a fresh cancel press or <paramref name="ct"/>; then the back cue, and the root menu.</summary>
    public async ValueTask<TitleOptionViewState> StartViewTask(SettingsManager settingsManager, SystemGameInputEventProvider inputEventProvider, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        // Building the full list first means that a missing toggle throws before the state of any
        // other has been changed.
        Toggle[] all =
        [
            Require(AngleFreeToggle), Require(Angle22_5Toggle), Require(Angle30Toggle), Require(Angle45Toggle), Require(Angle60Toggle),
            Require(StickToggle), Require(HoloportToggle),
            Require(RightStickQuickTurnToggle), Require(RightStickSelectPrevItemToggle), Require(RightStickNoneToggle),
        ];
        // Clears what an earlier visit left on, so that just one toggle per group is on after the
        // next three lines. With Deg30, Direct and None stored, Angle30Toggle, StickToggle and
        // RightStickNoneToggle end up on and the other seven off.
        foreach (var toggle in all)
        {
            toggle.IsOn.Value = false;
        }

        // A stored value without a toggle throws in the lookup, so the page does not open with an
        // empty group.
        StepToggle(settingsManager.ViewPointStep).IsOn.Value = true;
        // Reads the movement style once, as it is now; a change made elsewhere while the page is
        // open does not move the toggles.
        MoveToggle(settingsManager.MoveControllerType.CurrentValue).IsOn.Value = true;
        RightStickToggle(settingsManager.RightStickDownActionType).IsOn.Value = true;

        // Subscribing is left to the session and happens after the toggles show the stored values,
        // so a toggle that is already on can only report the value already stored.
        return await TitleOptionPageSession.StayOpen(DestroyCancellationToken, inputEventProvider, subscriptions => Subscribe(settingsManager, subscriptions), ct);
    }

    /// <summary>
    /// Merges each group into one stream of option values, giving one subscription per setting.
    /// Only turning on is listened to, so the toggle that goes off when the player switches writes
    /// nothing. All three go into the session's collection of subscriptions.
    /// </summary>
    private void Subscribe(SettingsManager settingsManager, CompositeDisposable subscriptions)
    {
        subscriptions.Add(Observable.Merge(
                Require(AngleFreeToggle).WhenTurnsOn(ViewPointStepOption.Free),
                Require(Angle22_5Toggle).WhenTurnsOn(ViewPointStepOption.Deg22_5),
                Require(Angle30Toggle).WhenTurnsOn(ViewPointStepOption.Deg30),
                Require(Angle45Toggle).WhenTurnsOn(ViewPointStepOption.Deg45),
                Require(Angle60Toggle).WhenTurnsOn(ViewPointStepOption.Deg60))
            .Subscribe(settingsManager, static (step, settings) => settings.SetViewPointStep(step)));
        subscriptions.Add(Observable.Merge(
                Require(StickToggle).WhenTurnsOn(PlayerMoveControllerType.Direct),
                Require(HoloportToggle).WhenTurnsOn(PlayerMoveControllerType.Holoport))
            .Subscribe(settingsManager, static (type, settings) => settings.SetMoveControllerType(type)));
        subscriptions.Add(Observable.Merge(
                Require(RightStickQuickTurnToggle).WhenTurnsOn(RightStickDownActionType.QuickTurn),
                Require(RightStickSelectPrevItemToggle).WhenTurnsOn(RightStickDownActionType.PrevItemSelect),
                Require(RightStickNoneToggle).WhenTurnsOn(RightStickDownActionType.None))
            .Subscribe(settingsManager, static (type, settings) => settings.SetRightStickDownActionType(type)));
    }

    /// <summary>
    /// The inverse of the step pairs in Subscribe: Deg45 gives Angle45Toggle here, and turning that
    /// toggle on stores Deg45. A new step needs an arm here, a pair there and a place in the list
    /// that StartViewTask clears; without the arm, opening the page with that step stored throws.
    /// </summary>
    private Toggle StepToggle(ViewPointStepOption step) => step switch
    {
        ViewPointStepOption.Deg30 => Require(Angle30Toggle),
        ViewPointStepOption.Deg45 => Require(Angle45Toggle),
        ViewPointStepOption.Deg60 => Require(Angle60Toggle),
        ViewPointStepOption.Free => Require(AngleFreeToggle),
        ViewPointStepOption.Deg22_5 => Require(Angle22_5Toggle),
        _ => throw new ArgumentOutOfRangeException(nameof(step), step, "Not a turn step."),
    };

    /// <summary>
    /// Must match the movement pairs in Subscribe, or the page would show one style and store
    /// another.
    /// </summary>
    private Toggle MoveToggle(PlayerMoveControllerType type) => type switch
    {
        PlayerMoveControllerType.Direct => Require(StickToggle),
        PlayerMoveControllerType.Holoport => Require(HoloportToggle),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a movement style."),
    };

    /// <summary>
    /// None is a choice with its own toggle, not the absence of one, so this group also has a
    /// toggle on.
    /// </summary>
    private Toggle RightStickToggle(RightStickDownActionType type) => type switch
    {
        RightStickDownActionType.QuickTurn => Require(RightStickQuickTurnToggle),
        RightStickDownActionType.PrevItemSelect => Require(RightStickSelectPrevItemToggle),
        RightStickDownActionType.None => Require(RightStickNoneToggle),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a right-stick action."),
    };

    /// <summary>
    /// The message names the object but not the toggle, so all ten have to be checked when it
    /// appears.
    /// </summary>
    private Toggle Require(Toggle? toggle) => toggle ?? throw new InvalidOperationException($"The control page on '{GameObject.Name}' is missing a toggle.");
}
