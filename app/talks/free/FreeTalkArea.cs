using App.Players;
using App.Players.Gazes;
using App.Players.MoveSystems.Movers;
using App.Stories;
using App.Talks.Characters;
using App.UI.Attentions;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.XR;
using R3;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Utilities;

namespace App.Talks.FreeTalks;

/// <summary>
/// A place where a few characters idle under a marker. Looked at and asked, it forbids walking, turns its talkers to
/// the player, plays its conversation in the player's free-talk window and gives walking back, however the talk ends.
/// </summary>
public sealed class FreeTalkArea : Behaviour, IPlayerGazeTarget
{
    private const double SettleSeconds = 0.5;

    private readonly ReactiveProperty<bool> _isGazingByPlayer = new(false);
    private readonly Subject<TinyUnit> _playEndSubject = new();
    private IPlayerFreeTalkSystem? _freeTalkSystem;
    private Func<IPlayerMover?> _currentMover = static () => null;
    private IDisposable? _gazeSubscription;
    private bool _isTalking;

    public AttentionViewer? AttentionViewer { get; set; }

    public FreeTalkSequencePlayer? FreeTalkSequencePlayer { get; set; }

    public FreeTalkCharacterFader? FreeTalkCharacterFader { get; set; }

    public bool CanTalk { get; set; } = true;

    public bool IsOnceOnly { get; set; }

    public bool ShouldChangeIconToTalked { get; set; }

    public Material? OnTalkedNormalMaterial { get; set; }

    public Material? OnTalkedPressAMaterial { get; set; }

    /// <summary>The place is in a talk, from the ask until shortly after its end.</summary>
    public bool IsTalking => _isTalking;

    /// <summary>One value at the end of each talk that played to its end.</summary>
    public Observable<TinyUnit> OnPlayEnd => _playEndSubject;

    public void Initialize(PlayerCore playerCore)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        Initialize(playerCore.FreeTalkSystemOrNone, () => playerCore.MoveSystemOrNone?.CurrentMover);
    }

    /// <summary>Sets the place up for the player's free-talk system and her current mover.</summary>
    internal void Initialize(IPlayerFreeTalkSystem? freeTalkSystem, Func<IPlayerMover?> currentMover)
    {
        ArgumentNullException.ThrowIfNull(currentMover);
        _freeTalkSystem = freeTalkSystem;
        _currentMover = currentMover;
        UpdateCanTalkStatus(CanTalk);
        AttentionViewer?.Show();
        _gazeSubscription?.Dispose();
        _gazeSubscription = _isGazingByPlayer.Subscribe(this, static (gazed, area) =>
        {
            if (gazed)
            {
                area.AttentionViewer?.Highlight();
            }
            else
            {
                area.AttentionViewer?.UnHighlight();
            }
        });
    }

    public void UpdateIsGazingStatusTo(bool value) => _isGazingByPlayer.Value = value;

    /// <summary>Opens or closes the place; the marker shows exactly while it is open.</summary>
    public void UpdateCanTalkStatus(bool value)
    {
        CanTalk = value;
        AttentionViewer?.GameObject.SetActive(value);
    }

    public void Ask()
    {
        if (_isTalking || !CanTalk || FreeTalkSequencePlayer is not { HasSequence: true } sequencePlayer
            || _freeTalkSystem is not { DialogueSystem: { } window } system || !system.TryStartTalk())
        {
            return;
        }

        _isTalking = true;
        Talk(system, window, sequencePlayer).Forget();
    }

    protected override void OnCloned(Component original)
    {
        _gazeSubscription = null;
    }

    protected override void OnDestroy()
    {
        _gazeSubscription?.Dispose();
        _isGazingByPlayer.Dispose();
        _playEndSubject.Dispose();
    }

    private async ValueTask Talk(IPlayerFreeTalkSystem system, KiruneDialogueSystem window, FreeTalkSequencePlayer sequencePlayer)
    {
        var talkToken = system.TalkCancellationToken;
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken, talkToken);
        var token = linked.Token;

        // Walking comes back to the mover that lost it, whatever ends the talk: a throw, the place's scene unloading,
        // or a change of the player's state that switched movers meanwhile. A talk cut short gives it back at once and
        // lets its shown line go, so that it closes the window before another place opens it.
        var walkBack = new WalkBack(_currentMover());
        AttentionViewer?.Hide();
        walkBack.Forbid();
        using var cut = token.Register(static state =>
        {
            var (back, shown) = ((WalkBack, KiruneDialogueSystem))state!;
            back.Restore();
            shown.CallToNext();
        }, (walkBack, window));
        try
        {
            CaptionAdvanceKey(window);
            if (FreeTalkCharacterFader is { } fader)
            {
                await fader.ToggleCharacterToTalker(token);
            }

            try
            {
                await sequencePlayer.StartSequence(window, token);
            }
            finally
            {
                if (FreeTalkCharacterFader is { } back && !DestroyCancellationToken.IsCancellationRequested)
                {
                    await back.ToggleCharacterToDefault(DestroyCancellationToken);
                }
            }

            if (token.IsCancellationRequested)
            {
                return;
            }

            walkBack.Restore();
            _playEndSubject.OnNext(TinyUnit.Default);
            if (ShouldChangeIconToTalked)
            {
                AttentionViewer?.ChangeIconTo(OnTalkedNormalMaterial, OnTalkedPressAMaterial);
            }

            if (IsOnceOnly)
            {
                CanTalk = false;
            }
            else
            {
                AttentionViewer?.Show();
            }

            if (await Frame.Delay(SettleSeconds, token).SuppressCancellationThrow())
            {
                return;
            }

            _isTalking = false;
            system.EndTalk();
        }
        finally
        {
            walkBack.Restore();
            if (!talkToken.IsCancellationRequested)
            {
                // A throw or the place's end: the talk still holds the player's flag, which no other place could then take.
                system.EndTalk();
            }

            if (_isTalking && !DestroyCancellationToken.IsCancellationRequested)
            {
                // Cut short: the place is ready again, its talk not counted.
                _isTalking = false;
                if (CanTalk)
                {
                    AttentionViewer?.Show();
                }
            }
        }
    }

    // The forbidden mover, given its walking back once.
    private sealed class WalkBack(IPlayerMover? mover)
    {
        private bool _restored;

        public void Forbid() => mover?.UpdateCanMovePositionStatus(false);

        public void Restore()
        {
            if (!_restored)
            {
                _restored = true;
                mover?.UpdateCanMovePositionStatus(true);
            }
        }
    }

    // The window names the key that advances a line on this desktop.
    private void CaptionAdvanceKey(KiruneDialogueSystem window)
    {
        window.SetKeyCaptions(DialogueDesktopKeys.CaptionFor(Engine.GetDesktopHeadset().Binds, RawButton.A, withClick: false), null);
    }
}
