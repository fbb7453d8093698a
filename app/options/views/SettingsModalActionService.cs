/*
 * Runs the set-up page and the sound page of the settings menu as awaited tasks, each of which
 * returns the menu state to go to next. A public task shows the view, hands it to a private loop
 * method and disposes the handle at the end. The loop method fills the controls from the settings
 * manager first and listens only afterwards. The set-up page then handles one event per pass and
 * writes it to the manager itself, while the sound page leaves writing to its slider bindings and
 * waits for a single button. No setting is held here: labels are read back from the manager.
 */
using System.Globalization;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Systems.Options.SelectableOptions;
using App.Systems.Options.Views.Commons;
using App.UI.Modals;
using App.UI.Options;
using App.Utilities.Extensions;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Systems.Options.Views;

/// <summary>
/// The two pages of the in-game settings menu. Each change goes to the settings manager, which stores it at once;
/// leaving a page keeps what was changed. Height and posture reach the camera rig only when the set-up page is left
/// (or cancelled), the other set-up values at once.
/// </summary>
public sealed class SettingsModalActionService
{
    private readonly SettingsManager _settingsManager;
    /// <summary>
    /// Texts from which the set-up page builds new option sets each time it is opened.
    /// </summary>
    private readonly SelectableOptionsLocalizeStringData _labels;

    public SettingsModalActionService(SettingsManager settingsManager, UILocalizeStringDataBase localizeStringDataBase)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(localizeStringDataBase);
        _settingsManager = settingsManager;
        _labels = localizeStringDataBase.SelectableOptions;
    }

    /// <summary>"175 cm": a height in whole centimetres.</summary>
    public static string HeightLabel(int height) => string.Create(LocaleNumbers.Current, $"{height} cm");

    /// <summary>Shows the set-up view and runs the set-up page until back, next or previous; the view is hidden however it ends.</summary>
    public async ValueTask<SettingsModalState> SetupMenuTask(IPlayerModalHandle<SetupModalView> uiHandle, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(uiHandle);
        uiHandle.Show();
        try
        {
            // Awaited here rather than returned as a task, so that the finally block runs after
            // the page has ended and not while it is still in use.
            return await SetupMenuTaskLoop(uiHandle.ModalView, ct);
        }
        finally
        {
            (uiHandle as IDisposable)?.Dispose();
        }
    }

    /// <summary>Shows the sound view and runs the sound page until back, next or previous; its slider subscriptions end and the view is hidden however it ends.</summary>
    public async ValueTask<SettingsModalState> SoundConfigTask(IPlayerModalHandle<SoundConfigModalView> uiHandle, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(uiHandle);
        // Created outside the loop method so that the finally block can end whatever was bound,
        // even if the page fails halfway through its bindings.
        var soundControlDisposable = new CompositeDisposable();
        uiHandle.Show();
        try
        {
            return await SoundConfigTaskLoop(uiHandle.ModalView, soundControlDisposable, ct);
        }
        finally
        {
            // The slider subscriptions end before the handle is disposed, so none of them is still
            // attached when the view is given up.
            soundControlDisposable.Dispose();
            (uiHandle as IDisposable)?.Dispose();
        }
    }

    /// <summary>Puts the camera rig to the stored height and posture.</summary>
    public void ApplyPlayerAvatarSettings() => _settingsManager.ApplyPlayModeAndHeightSettings();

    private async ValueTask<SettingsModalState> SetupMenuTaskLoop(SetupModalView view, CancellationToken ct)
    {
        // Cancellation throws out of the awaits below and so bypasses the apply step of the button
        // cases; this callback covers that way out. If the token is already cancelled, it runs at
        // once, inside Register.
        var registration = ct.Register(static service => ((SettingsModalActionService)service!).ApplyPlayerAvatarSettings(), this);
        try
        {
            // The option sets get the stored choice before the rows receive them, and the rows are
            // filled before anything listens, so opening the page does not count as a change.
            var playMode = Presets.CreatePlayModeSelectableOptions(_labels);
            var viewPointStep = Presets.CreateViewPointStepSelectableOptions(_labels);
            var moveController = Presets.CreateMoveControllerSelectableOptions(_labels);
            var rightStick = Presets.CreateRightStickDownActionTypeSelectableOptions(_labels);
            playMode.SelectOption(_settingsManager.PlayMode);
            viewPointStep.SelectOption(_settingsManager.ViewPointStep);
            moveController.SelectOption(_settingsManager.MoveControllerType.CurrentValue);
            rightStick.SelectOption(_settingsManager.RightStickDownActionType);

            // Every control the page cannot work without is checked before the first one is
            // filled. The two value labels are optional and are skipped when absent.
            var playModeRow = Require(view.PlayModeSelector, view);
            var moveRow = Require(view.MoveControllerSelector, view);
            var rightStickRow = Require(view.RightStickDownActionTypeSelector, view);
            var stepRow = Require(view.ViewPointStepSelector, view);
            var height = Require(view.PlayerHeightSlider, view);
            var vignette = Require(view.ShowVignetteWhenMovingToggle, view);
            var strength = Require(view.VignetteStrengthSlider, view);
            playModeRow.SetSelectableOptions(playMode);
            moveRow.SetSelectableOptions(moveController);
            rightStickRow.SetSelectableOptions(rightStick);
            height.Value.Value = _settingsManager.PlayerHeight;
            ShowHeight(view);
            stepRow.SetSelectableOptions(viewPointStep);
            vignette.IsOn.Value = _settingsManager.ShowVignetteWhenMoving;
            strength.Value.Value = _settingsManager.VignetteStrength;
            ShowStrength(view);

            // Ten streams, none of which gives a value on subscription, in the order their index is read below.
            Observable<int>[] events =
            [
                moveRow.SelectedOptionChangedEvent.Select(static _ => 0),
                playModeRow.SelectedOptionChangedEvent.Select(static _ => 1),
                height.Value.Skip(1).Select(static _ => 2),
                stepRow.SelectedOptionChangedEvent.Select(static _ => 3),
                vignette.IsOn.Skip(1).Select(static _ => 4),
                strength.Value.Skip(1).Select(static _ => 5),
                Presses(Require(view.BackButton, view)).Select(static _ => 6),
                Presses(Require(view.NextButton, view)).Select(static _ => 7),
                Presses(Require(view.PrevButton, view)).Select(static _ => 8),
                rightStickRow.SelectedOptionChangedEvent.Select(static _ => 9),
            ];
            while (true)
            {
                // Each pass subscribes to the merged streams afresh, takes the first index and
                // drops the subscriptions. This is why the reactive properties above need Skip(1):
                // they hand over their current value on every subscription, which would otherwise
                // look like a change on each pass and keep the loop spinning.
                var index = await Observable.Merge(events).FirstAsync(view, ct);
                switch (index)
                {
                    // The index tells only which control changed. The new value is read from the
                    // option set or the control itself.
                    case 0:
                        _settingsManager.SetMoveControllerType(moveController.CurrentOptionValue);
                        break;
                    case 1:
                        _settingsManager.SetPlayModeValue(playMode.CurrentOptionValue);
                        break;
                    case 2:
                        // The cast cuts toward zero: a slider at 172.9 passes 172 on. The label is
                        // then written from the manager's value, while the slider keeps its
                        // fraction.
                        _settingsManager.SetPlayerHeightValue((int)height.Value.Value);
                        ShowHeight(view);
                        break;
                    case 3:
                        _settingsManager.SetViewPointStep(viewPointStep.CurrentOptionValue);
                        break;
                    case 4:
                        // Toggle and strength go to the manager through one call, so a change of
                        // either sends both current values.
                        _settingsManager.SetShowVignetteWhenMoving(vignette.IsOn.Value, strength.Value.Value);
                        break;
                    case 5:
                        _settingsManager.SetShowVignetteWhenMoving(vignette.IsOn.Value, strength.Value.Value);
                        ShowStrength(view);
                        break;
                    case 6 or 7 or 8:
                        // Removed before applying, so that a later cancellation of the same token
                        // does not apply height and posture a second time after the page is left.
                        registration.Dispose();
                        ApplyPlayerAvatarSettings();
                        // With two pages, next (7) and previous (8) both lead from here to
                        // SoundConfigMenu; back (6) leads to the main menu.
                        return index switch
                        {
                            6 => SettingsModalState.MainMenu,
                            7 => SettingsModalState.SetupMenu.ToNextState(),
                            _ => SettingsModalState.SetupMenu.ToPrevState(),
                        };
                    case 9:
                        _settingsManager.SetRightStickDownActionType(rightStick.CurrentOptionValue);
                        break;
                    default:
                        // Reached only if a stream is added above with a number that has no case
                        // here.
                        throw new NotImplementedException(string.Create(CultureInfo.InvariantCulture, $"Unknown event index: {index}"));
                }

                // Waits for the end-of-frame phase before listening again, instead of
                // resubscribing straight from the handling of an event. The token is passed so
                // that cancellation can end this wait too.
                await Frame.Next(FramePhase.EndOfFrame, ct);
            }
        }
        finally
        {
            // Covers the ways out by exception. After a button press the registration is already
            // gone, and disposing it again does nothing.
            registration.Dispose();
        }
    }

    private async ValueTask<SettingsModalState> SoundConfigTaskLoop(SoundConfigModalView view, CompositeDisposable soundControlDisposable, CancellationToken ct)
    {
        var settings = _settingsManager;
        var master = Require(view.MasterVolumeSlider, view);
        var soundEffect = Require(view.SoundEffectVolumeSlider, view);
        var voice = Require(view.VoiceVolumeSlider, view);
        var bgm = Require(view.BgmVolumeSlider, view);
        // Sliders and texts are set before the bindings below exist, so filling the page writes
        // nothing back to the manager.
        master.Value.Value = settings.MasterVolume;
        VolumeSliderBinding.Show(view.MasterVolumeText, settings.MasterVolume);
        soundEffect.Value.Value = settings.SoundEffectVolume;
        VolumeSliderBinding.Show(view.SoundEffectVolumeText, settings.SoundEffectVolume);
        voice.Value.Value = settings.VoiceVolume;
        VolumeSliderBinding.Show(view.VoiceVolumeText, settings.VoiceVolume);
        bgm.Value.Value = settings.BgmVolume;
        VolumeSliderBinding.Show(view.BgmVolumeText, settings.BgmVolume);

        // The stored volume is passed as a function, so the binding can read the value of the
        // moment rather than the one at opening. Each binding is added as soon as it is made, so
        // the caller can release it even if a later one throws.
        soundControlDisposable.Add(VolumeSliderBinding.Bind(master, view.MasterVolumeText, () => settings.MasterVolume, settings.SetMasterVolume));
        soundControlDisposable.Add(VolumeSliderBinding.Bind(bgm, view.BgmVolumeText, () => settings.BgmVolume, settings.SetBgmVolume));
        soundControlDisposable.Add(VolumeSliderBinding.Bind(voice, view.VoiceVolumeText, () => settings.VoiceVolume, settings.SetVoiceVolume));
        soundControlDisposable.Add(VolumeSliderBinding.Bind(soundEffect, view.SoundEffectVolumeText, () => settings.SoundEffectVolume, settings.SetSoundEffectVolume));

        // No loop is needed: the bindings work while this waits, and the first button ends the
        // page. These buttons answer to a click, those of the set-up page to the pointer going
        // down.
        var index = await Observable.Merge(
                Require(view.BackButton, view).OnClick.Select(static _ => 0),
                Require(view.NextButton, view).OnClick.Select(static _ => 1),
                Require(view.PrevButton, view).OnClick.Select(static _ => 2))
            .FirstAsync(view, ct);
        // Next and previous both lead to SetupMenu.
        return index switch
        {
            0 => SettingsModalState.MainMenu,
            1 => SettingsModalState.SoundConfigMenu.ToNextState(),
            2 => SettingsModalState.SoundConfigMenu.ToPrevState(),
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "Not a button of the sound page."),
        };
    }

    /// <summary>
    /// Shows the manager's height, not the slider's, so the label matches what is stored.
    /// </summary>
    private void ShowHeight(SetupModalView view)
    {
        if (view.PlayerHeightValueLabel is { } label)
        {
            label.Content = HeightLabel(_settingsManager.PlayerHeight);
        }
    }

    /// <summary>
    /// The format keeps one decimal, so a strength of 0.52 reads as 0.5.
    /// </summary>
    private void ShowStrength(SetupModalView view)
    {
        if (view.VignetteStrengthText is { } label)
        {
            label.Content = LocaleNumbers.Decimal(_settingsManager.VignetteStrength, "F1");
        }
    }

    /// <summary>
    /// Gives a value when the pointer goes down on the button, without waiting for the release that
    /// completes a click.
    /// </summary>
    private static Observable<PointerEventData> Presses(Button button) => PointerDownTrigger.On(button.GameObject).OnPointerDownAsObservable;

    /// <summary>
    /// Turns a part left unset in the view into an exception at page start. The message names the
    /// view's object and the type of the part, not the property.
    /// </summary>
    private static T Require<T>(T? part, Platform.Engine.Component view)
        where T : class
        => part ?? throw new InvalidOperationException($"The page on '{view.GameObject.Name}' has no {typeof(T).Name}.");
}
