using Platform.Tweening;
using Platform.UI;
using Tolvane.Kirunes.Scenarios;

namespace Tolvane.Kirunes.Dialogues.Animations;

/// <summary>Turns a line's animation list into members of its tween sequence: the standard shake, or the window's custom animations by id.</summary>
public sealed class KiruneDialogueAnimationFactory
{
    private static readonly ShakeAnimationProcessor ShakeAnimationProcessor = new();

    private readonly IReadOnlyList<IKiruneDialogueAnimationProcessor?> _customAnimationProcessors;

    public KiruneDialogueAnimationFactory(IReadOnlyList<IKiruneDialogueAnimationProcessor?> customAnimationProcessors)
    {
        ArgumentNullException.ThrowIfNull(customAnimationProcessors);
        _customAnimationProcessors = customAnimationProcessors;
    }

    /// <summary>Applies each entry in order; a custom id the window has no animation for, or the type None, adds nothing.</summary>
    public void Process(TweenSequence sequence, IReadOnlyList<KiruneScenarioAnimationData> animationDataList, float playTextDuration, RectTransform textRectTransform, RectTransform textWindowRectTransform)
    {
        ArgumentNullException.ThrowIfNull(animationDataList);
        for (var i = 0; i < animationDataList.Count; i++)
        {
            var data = animationDataList[i];
            switch (data.AnimationType)
            {
                case StandardAnimationType.Custom:
                    if ((uint)data.CustomAnimationId < (uint)_customAnimationProcessors.Count && _customAnimationProcessors[data.CustomAnimationId] is { } custom)
                    {
                        custom.Process(sequence, data, playTextDuration, textRectTransform, textWindowRectTransform);
                    }

                    break;
                case StandardAnimationType.Shake:
                    ShakeAnimationProcessor.Process(sequence, data, playTextDuration, textRectTransform, textWindowRectTransform);
                    break;
            }
        }
    }
}
