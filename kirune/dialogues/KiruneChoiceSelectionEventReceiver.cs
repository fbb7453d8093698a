using Platform.Engine;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>A scene component told the answer of a choice; the <c>PlayScenario</c> command that asked it awaits it before going on.</summary>
public abstract class KiruneChoiceSelectionEventReceiver : Behaviour
{
    public abstract ValueTask OnChoiceSelection(KiruneChoiceSelectionResult choiceSelectionResult);
}
