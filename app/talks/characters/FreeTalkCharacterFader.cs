using System.Numerics;
using App.Players.Avatars;
using Platform.Engine;
using Platform.Tasks;
using Platform.Tweening;
using Tolvane.Kirunes.MaterialEffectors.PlayableAssets.CharacterFader;

namespace App.Talks.Characters;

/// <summary>
/// Swaps a place's idle models for its talking models with a short alpha fade, the talkers turned to the player's
/// head; and back after the talk. During a talk the idle models stay active but clear.
/// </summary>
public sealed class FreeTalkCharacterFader : Behaviour
{
    private KiruneCharacterFader[] _loopCharacterFaders = [];
    private KiruneCharacterFader[] _talkCharacterFaders = [];

    public KiruneCharacterFader[] LoopCharacterFaders
    {
        get => _loopCharacterFaders;
        set => _loopCharacterFaders = value ?? [];
    }

    public KiruneCharacterFader[] TalkCharacterFaders
    {
        get => _talkCharacterFaders;
        set => _talkCharacterFaders = value ?? [];
    }

    /// <summary>Seconds of each fade.</summary>
    public float FadeDuration { get; set; } = 0.2f;

    public async ValueTask ToggleCharacterToTalker(CancellationToken cancellationToken)
    {
        await Frame.WhenAll(_loopCharacterFaders.Select(f => FadeOutModel(f, true, cancellationToken)));
        var head = PlayerHeadColliderStore.InstanceIfAny?.PlayerHeadColliderTransform?.Position;
        var fades = new List<ValueTask>(_talkCharacterFaders.Length);
        foreach (var fader in _talkCharacterFaders)
        {
            if (head is { } at)
            {
                CharacterRotate(fader.Transform, at);
            }

            fades.Add(FadeInModel(fader, cancellationToken));
        }

        await Frame.WhenAll(fades);
    }

    public async ValueTask ToggleCharacterToDefault(CancellationToken cancellationToken)
    {
        await Frame.WhenAll(_talkCharacterFaders.Select(f => FadeOutModel(f, false, cancellationToken)));
        await Frame.WhenAll(_loopCharacterFaders.Select(f => FadeInModel(f, cancellationToken)));
    }

    public async ValueTask FadeInModel(KiruneCharacterFader characterFader, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(characterFader);
        characterFader.GameObject.SetActive(true);
        await Tween.Float(0f, 1f, FadeDuration, characterFader.SetCharacterAlphaTo, Ease.Linear, cancellationToken: cancellationToken);
    }

    /// <summary>Fades the model out, then leaves its object active or not; a cancelled fade leaves the flag as it was.</summary>
    public async ValueTask FadeOutModel(KiruneCharacterFader characterFader, bool isActive, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(characterFader);
        await Tween.Float(1f, 0f, FadeDuration, characterFader.SetCharacterAlphaTo, Ease.Linear, cancellationToken: cancellationToken);
        characterFader.GameObject.SetActive(isActive);
    }

    /// <summary>Turns the model to face the point about the vertical axis only, never tilting it.</summary>
    public static void CharacterRotate(Transform characterTransform, Vector3 lookAtPosition)
    {
        ArgumentNullException.ThrowIfNull(characterTransform);
        characterTransform.LookAt(lookAtPosition);
        var r = characterTransform.Rotation;
        var yaw = new Quaternion(0f, r.Y, 0f, r.W);
        if (yaw.LengthSquared() > 0f)
        {
            characterTransform.Rotation = Quaternion.Normalize(yaw);
        }
    }
}
