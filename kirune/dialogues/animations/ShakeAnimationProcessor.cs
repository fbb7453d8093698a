using System.Numerics;
using Platform.Assets;
using Platform.Tweening;
using Platform.UI;
using Tolvane.Kirunes.Scenarios;

namespace Tolvane.Kirunes.Dialogues.Animations;

/// <summary>
/// The standard shake: the line's text or its panel trembles for the whole reveal, a unit at most, ten turns a second,
/// fading out, and stands where it stood when it ends.
/// </summary>
public sealed class ShakeAnimationProcessor : IKiruneDialogueAnimationProcessor
{
    public void Process(TweenSequence sequence, KiruneScenarioAnimationData animationData, float playTextDuration, RectTransform textRectTransform, RectTransform textWindowRectTransform)
        => Shake(sequence, animationData, playTextDuration, textRectTransform, textWindowRectTransform, strength: 1f, vibrato: 10f, randomness: 90f);

    /// <summary>Joins a position shake of the chosen rect to the sequence; an unknown target adds nothing.</summary>
    internal static void Shake(TweenSequence sequence, KiruneScenarioAnimationData animationData, float playTextDuration, RectTransform textRectTransform, RectTransform textWindowRectTransform, float strength, float vibrato, float randomness)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        var target = animationData.Target switch
        {
            AnimationTarget.Text => textRectTransform,
            AnimationTarget.TextWindow => textWindowRectTransform,
            _ => null,
        };
        if (target is null)
        {
            return;
        }

        var origin = target.AnchoredPosition;
        var shake = Tweener.Shake(
            () => new Vector3(target.AnchoredPosition, 0f),
            v => target.AnchoredPosition = new Vector2(v.X, v.Y),
            playTextDuration,
            strength,
            vibrato,
            randomness,
            snapping: false,
            fadeOut: true);
        sequence.Join(shake.OnComplete(() => target.AnchoredPosition = origin));
    }
}

/// <summary>
/// A stronger shake authored in the window's prefab (a shout, a jolt): the same trembling as the standard one with its
/// own strength, vibrato and randomness.
/// </summary>
public sealed class CustomShakeAnimationProcessor : CustomKiruneDialogueAnimationProcessor, IPrefabComponent<CustomShakeAnimationProcessor>
{
    private float _strength = 8f;
    private float _vibrato = 18f;
    private float _randomness = 90f;

    /// <summary>How far the rect moves at most, in canvas units.</summary>
    public float Strength
    {
        get => _strength;
        set => _strength = value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Strength), value, "A shake's strength is zero or more canvas units.");
    }

    /// <summary>Turns a second.</summary>
    public float Vibrato
    {
        get => _vibrato;
        set => _vibrato = value > 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(Vibrato), value, "A shake turns a positive number of times a second.");
    }

    /// <summary>Degrees each turn may stray from straight back.</summary>
    public float Randomness
    {
        get => _randomness;
        set => _randomness = value is >= 0f and <= 180f ? value : throw new ArgumentOutOfRangeException(nameof(Randomness), value, "A shake's randomness is 0 to 180 degrees.");
    }

    public static void DescribePrefabFields(PrefabFields<CustomShakeAnimationProcessor> fields) => fields
        .Float("strength", static (c, v) => c.Strength = v)
        .Float("vibrato", static (c, v) => c.Vibrato = v)
        .Float("randomness", static (c, v) => c.Randomness = v);

    public override void Process(TweenSequence sequence, KiruneScenarioAnimationData animationData, float playTextDuration, RectTransform textRectTransform, RectTransform textWindowRectTransform)
        => ShakeAnimationProcessor.Shake(sequence, animationData, playTextDuration, textRectTransform, textWindowRectTransform, _strength, _vibrato, _randomness);
}
