/*
 * Runs a sequence scene's play from entry to end. PlaySequence loads the cue sheets, waits until
 * the scene is ready, lets Wire plug the scene's window, camera rig and bus into the runner and
 * TakePlayer put the player in place, then races the scenario against a game end and a held skip.
 * A finished or skipped play hands the rig back, unplugs and raises the play-end signal; a game
 * end, a destroyed scene or a failure raises none. The runner outlives the scene, so whatever Wire
 * plugs in has to come out through UnplugFrom.
 */
using System.Numerics;
using App.Localizations;
using App.Players;
using App.Players.Cameras;
using App.Systems;
using App.Systems.Audio;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Cameras;

namespace App.Scenes.Sequence.Kirunes;

public sealed partial class KirunePlayerManager
{
    private async ValueTask PlaySequence()
    {
        var destroyed = DestroyCancellationToken;
        var collaborators = _collaborators!;
        var cueSheets = CueSheetLoader.For(Engine);
        // Pairs the load with a single unload: the normal path clears this just before it unloads,
        // so the finally block does not give the sheets back a second time.
        var sheetsHeld = true;
        cueSheets.LoadCueSheetBy(RequireCueSheets);
        try
        {
            // Suppressing the cancellation turns a scene destroyed while waiting into a flag, so
            // the play ends as Destroyed instead of throwing.
            var ready = await collaborators.SceneManager.OnSceneReadyAsync.FirstOrDefaultAsync(TinyUnit.Default, destroyed).SuppressCancellationThrow();
            if (ready.IsCanceled || IsDestroyed)
            {
                Ending = KirunePlayEnding.Destroyed;
                return;
            }

            var kirune = _sequencePlayer.Kirune;
            var window = DialogueSystem;
            using var subscriptions = new CompositeDisposable();
            Wire(kirune, window, collaborators, subscriptions);
            TakePlayer(collaborators);

            // The caller faded the view out before routing here; the scene fades it in once the player stands in it
            // (a scene with nothing to play stays dark).
            if (EntrySequence is not null)
            {
                PlayerGlobalBlinder.HideBy(destroyed).Forget();
            }

            var advance = collaborators.Input.AcceptInput.Subscribe(this, static (pressed, manager) => manager.OnAccept(pressed));
            window?.ChangeUIModeTo(KiruneDialogueSystemUIMode.Full);
            window?.UpdateAllowAllSkipStatusTo(!ForbidSkipAll);

            int winner;
            // Linked, so both the scene's destruction and a decided race end whatever is still
            // running.
            using (var stop = CancellationTokenSource.CreateLinkedTokenSource(destroyed))
            {
                // The order gives winner its meaning: 0 is the scenario's end, 1 a game end, 2 a
                // completed skip hold. The scenario is told not to notify by itself, because the
                // signal has to wait until the rig is back and the runner unplugged.
                var race = new[]
                {
                    _sequencePlayer.PlaySequence(EntrySequence, false, stop.Token, StartAtIndex).AsTask(),
                    GameMaster.Instance.OnGameEndAsync.FirstAsync(stop.Token),
                    ForbidSkipAll ? Never(stop.Token) : WaitSkipAll(collaborators, window, stop.Token),
                };
                // WhenAny returns the first task to finish in any way, failed or cancelled
                // included, so the index alone does not prove a normal end; the fault and
                // destruction checks below settle that.
                var first = await Task.WhenAny(race);
                winner = Array.IndexOf(race, first);
                advance.Dispose();
                kirune.ClearSequence();
                kirune.DialogueSystem.Close().Forget();
                // At once, on this thread, and the play goes on a frame later: the last command's own frame (a fight's
                // fade to black, her state back in the sequence) is shown before the rig is handed back, on any machine.
                stop.Cancel();
                _ = await Frame.Next(FramePhase.Update, destroyed).SuppressCancellationThrow();
                // The losers end on the cancellation in their own time (a line ends when its window has closed);
                // the play goes on without them, and a failure of theirs is only observed.
                foreach (var task in race)
                {
                    if (task != first)
                    {
                        _ = task.ContinueWith(static t => _ = t.Exception, CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
                    }
                }

                // Rethrown after the race is torn down; the finally block still unloads the sheets
                // and unplugs the runner.
                if (first.IsFaulted)
                {
                    await first;
                }
            }

            // A game end takes precedence over destruction when both hold. Either way the method
            // leaves without raising the signal.
            if (winner == 1 || destroyed.IsCancellationRequested)
            {
                Ending = winner == 1 ? KirunePlayEnding.GameEnded : KirunePlayEnding.Destroyed;
                return;
            }

            // A skip can cut in at any point of the scenario, so the view is covered before the
            // rig moves.
            if (winner == 2)
            {
                if (await PlayerGlobalBlinder.ShowBy(SkipAllFadePattern, destroyed).SuppressCancellationThrow())
                {
                    Ending = KirunePlayEnding.Destroyed;
                    return;
                }
            }

            // Has to come before the signal: AwaitableSequenceScenePlayer answers it by unloading
            // the sub-scenes, and until this call she may still hang under this scene's anchor.
            HandBackRig();
            if (IsDestroyed)
            {
                Ending = KirunePlayEnding.Destroyed;
                return;
            }

            if (WillLockPlayerOnExit)
            {
                collaborators.PlayerStateManager.ChangeStateTo(PlayerState.NotPlayable);
            }

            sheetsHeld = false;
            cueSheets.UnloadCueSheetBy(RequireCueSheets);
            // Set, and the runner unplugged, before the signal: a listener may run inside OnNext,
            // and should find the final ending and a runner free for the next scene.
            Ending = winner == 2 ? KirunePlayEnding.Skipped : KirunePlayEnding.Completed;
            UnplugFrom(kirune, window);
            _sequencePlayer.NotifyPlayEnd();
            _completeSequenceAsyncSubject.OnNext(TinyUnit.Default);
            _completeSequenceAsyncSubject.OnCompleted();
        }
        finally
        {
            // Whatever way the play ends (a game end, the scene destroyed, a failure), the sheets it took are given
            // back and nothing of this scene stays plugged into the shared runner.
            if (sheetsHeld)
            {
                cueSheets.UnloadCueSheetBy(RequireCueSheets);
            }

            // After a normal end this finds nothing to do, as the reference checks no longer
            // match.
            UnplugFrom(_sequencePlayer.Kirune, DialogueSystem);
        }
    }

    /// <summary>
    /// Without a window the runner keeps the dialogue system it had, while the camera filters are
    /// replaced regardless. The locale is applied once here and again on each change, until the
    /// play's subscriptions are disposed.
    /// </summary>
    private void Wire(Kirune kirune, Tolvane.Kirunes.Dialogues.KiruneDialogueSystem? window, Collaborators collaborators, CompositeDisposable subscriptions)
    {
        var rig = collaborators.Player.AvatarManager.MainCameraRig;
        if (window is not null)
        {
            kirune.DialogueSystem = window;
        }

        kirune.CameraFilterManager = rig;
        DialogueTargetDelayFollower?.Initialize(rig.MainCameraTransform, Vector3.Zero);
        if (window is not null)
        {
            window.RegisterTextStringProcessor(collaborators.NameProcessor);
            window.ChangeLanguageTo(GameMaster.Instance.CurrentLocale.GetLocaleId());
            GameMaster.Instance.OnChangeLocale
                .Subscribe(window, static (_, w) => w.ChangeLanguageTo(GameMaster.Instance.CurrentLocale.GetLocaleId()))
                .AddTo(subscriptions);
        }

        if (UseExternalMessageBus && ExternalMessageBus is { } bus)
        {
            kirune.MessageReceiver = bus;
        }

        ObjectDisablerByLanguage?.Execute();
    }

    /// <summary>
    /// With an anchor she is parented to it at zero offset and identity rotation, thus exactly on
    /// it; without one she stays where she stands.
    /// </summary>
    private void TakePlayer(Collaborators collaborators)
    {
        collaborators.PlayerStateManager.ChangeStateTo(PlayerState.Sequence);
        var avatar = collaborators.Player.AvatarManager;
        if (PlayerPositionParent is { } anchor)
        {
            avatar.Transform.SetParent(anchor, worldPositionStays: false);
            avatar.Transform.LocalPosition = Vector3.Zero;
            avatar.Transform.LocalRotation = Quaternion.Identity;
        }

        // Reads the world pose, so it must follow the parenting above; placed earlier it would
        // pass on the old pose.
        avatar.SetPositionAndTransform(avatar.Transform.Position, avatar.Transform.Rotation);
        collaborators.Player.MoveSystemOrNone?.CurrentMover?.UpdateCanMoveViewPointStatus(true);
        collaborators.SettingsManager.ApplyPlayModeAndHeightSettings();
        avatar.ShowAvatar(batHideEquipments: !IsShowAvatar);
    }

    /// <summary>
    /// Ignores releases and presses during a pause. One press goes both to the dialogue window and
    /// to a running timeline, whichever is waiting for it.
    /// </summary>
    private void OnAccept(bool pressed)
    {
        if (!pressed || _collaborators is not { } collaborators || collaborators.PauseController.IsPaused.CurrentValue)
        {
            return;
        }

        DialogueSystem?.CallToNext();
        _sequencePlayer.Kirune.TimelineSkipRequestSender.RequestSkip();
    }

    /// <summary>
    /// Completes normally after a full hold and in no other case, which is what lets index 2 of the
    /// race mean a skip.
    /// </summary>
    private static async Task WaitSkipAll(Collaborators collaborators, Tolvane.Kirunes.Dialogues.KiruneDialogueSystem? window, CancellationToken cancellationToken)
    {
        var held = await InputLongPressTask.WaitLongPress(collaborators.Input.SkipInput, SkipAllHoldSecond, progress => window?.UpdatePressSkipProgress(progress), cancellationToken);
        if (!held)
        {
            // A cancelled hold must not win the race.
            await Never(cancellationToken);
        }
    }

    /// <summary>
    /// Ends as cancelled when the token is cancelled, at once if it already was. Continuations run
    /// asynchronously, so cancelling the race does not run the waiting code inside the Cancel call.
    /// </summary>
    private static Task Never(CancellationToken cancellationToken)
    {
        var never = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        cancellationToken.Register(static state => ((TaskCompletionSource)state!).TrySetCanceled(), never);
        return never.Task;
    }

    // Only what this scene plugged in is taken out: a later scene's window, filters or bus stay.
    private void UnplugFrom(Kirune kirune, Tolvane.Kirunes.Dialogues.KiruneDialogueSystem? window)
    {
        // An empty system takes the window's place, not null, so the runner still has something to
        // call between scenes.
        if (window is not null && ReferenceEquals(kirune.DialogueSystem, window))
        {
            kirune.DialogueSystem = new EmptyKiruneDialogueSystem();
        }

        if (_collaborators?.Player.AvatarManagerOrNone?.MainCameraRig is { } rig && ReferenceEquals(kirune.CameraFilterManager, rig))
        {
            kirune.CameraFilterManager = new DetachedKiruneCameraFilterManager();
        }

        if (ExternalMessageBus is { } bus && ReferenceEquals(kirune.MessageReceiver, bus))
        {
            kirune.MessageReceiver = new EmptyKiruneMessageReceiver();
        }
    }

    private void HandBackRig()
    {
        // Handed back once: after the play, the destruction that follows finds her already detached.
        if (PlayerCore?.AvatarManagerOrNone is not { } avatar || avatar.Transform is not { IsDestroyed: false, Parent: not null } transform)
        {
            return;
        }

        // Keeping the world pose stops her from jumping as she leaves the anchor; she then moves
        // to the base scene, which outlasts this one.
        transform.SetParent(null, worldPositionStays: true);
        _collaborators?.SceneManager.MoveGameObjectToApplicationBaseScene(avatar.RootObject);
    }
}
