using App.Players.Avatars;
using App.Players.Cameras;
using App.Stories;
using App.Systems.Inputs;
using App.Systems.Pause;
using R3;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Utilities;

namespace App.Talks.FreeTalks;

/// <summary>
/// The player's side of free talks: the avatar's free-talk window, set up to follow the view and advance on accept,
/// and the flag that lets one talk run at a time. Ending the talk (a place's own end or any change of the player's
/// state) also cancels the talk that runs, so a second place can never play over the same window.
/// </summary>
public sealed class PlayerFreeTalkSystem : IPlayerFreeTalkSystem, IDisposable
{
    private readonly FreeTalkTalkingStatus _status = new();
    private readonly CompositeDisposable _disposables = new();

    public PlayerFreeTalkSystem(
        IPlayerAvatarManager avatarManager,
        IMainCameraRig mainCameraRig,
        KexoPlayerNameDialogueStringProcessor playerNameDialogueStringProcessor,
        SequenceGameInputEventProvider sequenceGameInputEventProvider,
        PauseController pauseController)
    {
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        ArgumentNullException.ThrowIfNull(playerNameDialogueStringProcessor);
        ArgumentNullException.ThrowIfNull(sequenceGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(pauseController);
        var components = avatarManager.Components;
        DialogueSystem = components.FreeTalkDialogueSystem;
        components.FreeTalkDialogueTargetDelayFollower?.Initialize(mainCameraRig.MainCameraTransform, System.Numerics.Vector3.Zero);
        if (DialogueSystem is { } window)
        {
            window.RegisterTextStringProcessor(playerNameDialogueStringProcessor);
            window.ChangeUIModeTo(KiruneDialogueSystemUIMode.PressAOnly);
            window.UpdateAllowAllSkipStatusTo(false);
        }

        sequenceGameInputEventProvider.AcceptInput
            .Where(pressed => pressed && !pauseController.IsPaused.CurrentValue && IsTalking)
            .Subscribe(this, static (_, system) => system.DialogueSystem?.CallToNext())
            .AddTo(_disposables);
    }

    /// <summary>A free talk runs somewhere.</summary>
    public bool IsTalking => _status.IsTalking;

    /// <summary>The avatar's free-talk window; none on an avatar without one, where no talk can play.</summary>
    public KiruneDialogueSystem? DialogueSystem { get; }

    /// <summary>Cancelled when the talk that <see cref="TryStartTalk"/> let start is ended; cancelled between talks.</summary>
    public CancellationToken TalkCancellationToken => _status.TalkCancellationToken;

    public bool TryStartTalk() => _status.TryStart();

    public void EndTalk() => _status.End();

    public void Dispose()
    {
        EndTalk();
        _disposables.Dispose();
    }
}

/// <summary>The one-talk-at-a-time flag, with the running talk's cancellation: ending the talk cancels it.</summary>
public sealed class FreeTalkTalkingStatus
{
    private readonly Lock _updateTalkingStatusLock = new();
    private CancellationTokenSource? _talkCts;

    public bool IsTalking { get; private set; }

    /// <summary>The running talk's token; a cancelled one between talks.</summary>
    public CancellationToken TalkCancellationToken
    {
        get
        {
            lock (_updateTalkingStatusLock)
            {
                return _talkCts?.Token ?? new CancellationToken(canceled: true);
            }
        }
    }

    /// <summary>Takes the flag; false while a talk holds it.</summary>
    public bool TryStart()
    {
        lock (_updateTalkingStatusLock)
        {
            if (IsTalking)
            {
                return false;
            }

            IsTalking = true;
            _talkCts = new CancellationTokenSource();
            return true;
        }
    }

    /// <summary>Clears the flag and cancels the running talk.</summary>
    public void End()
    {
        CancellationTokenSource? running;
        lock (_updateTalkingStatusLock)
        {
            IsTalking = false;
            running = _talkCts;
            _talkCts = null;
        }

        running?.Cancel();
        running?.Dispose();
    }
}
