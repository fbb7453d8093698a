using App.Scenes.CheckSequence.Installers;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;

namespace App.Scenes.CheckSequence;

/// <summary>
/// One episode's button on the sequence check's panel: the route's name, the episode's name and its note. Copies of
/// the template find their parts by name, since a copy's references would still point into the template.
/// </summary>
public sealed class SequenceRouteButtonView : Behaviour
{
    public const string NoRouteName = "No Name";

    public Button TargetButton => Part<Button>("Button");

    public Text SceneName => Part<Text>("Button/SceneName");

    public Text SequenceName => Part<Text>("Button/SequenceName");

    public Text SequenceNote => Part<Text>("Button/SequenceNote");

    /// <summary>Shows <paramref name="episode"/> and completes at the button's first press: false then, true when cancelled first.</summary>
    public ValueTask<bool> WaitButtonInput(Episode episode, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(episode);
        var button = TargetButton;
        if (episode.SceneRoute is { } route)
        {
            SceneName.Content = route.Name;
            button.Interactable = true;
        }
        else
        {
            SceneName.Content = NoRouteName;
            button.Interactable = false;
        }

        SequenceName.Content = episode.Name ?? string.Empty;
        SequenceNote.Content = episode.Note ?? string.Empty;
        return button.OnPointerDownAsSuppressTask(skipNonInteractable: true, cancellationToken);
    }

    private T Part<T>(string path)
        where T : Component
        => Transform.Find(path)?.GameObject.GetComponent<T>() ?? throw new InvalidOperationException($"The episode button '{GameObject.Name}' has no {typeof(T).Name} at '{path}'.");
}
