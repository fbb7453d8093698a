using Platform.Tweening;
using Platform.UI;
using Tolvane.Kirunes.Scenarios;

namespace Tolvane.Kirunes.Dialogues.Animations;

/// <summary>Adds one line animation to a line's tween sequence, lasting the line's reveal, on its text or its panel.</summary>
public interface IKiruneDialogueAnimationProcessor
{
    void Process(TweenSequence sequence, KiruneScenarioAnimationData animationData, float playTextDuration, RectTransform textRectTransform, RectTransform textWindowRectTransform);
}

/// <summary>A game's own line animation, placed in the window's prefab and named by its index in the window's list.</summary>
public abstract class CustomKiruneDialogueAnimationProcessor : Platform.Engine.Behaviour, IKiruneDialogueAnimationProcessor
{
    public abstract void Process(TweenSequence sequence, KiruneScenarioAnimationData animationData, float playTextDuration, RectTransform textRectTransform, RectTransform textWindowRectTransform);
}
