using Platform.Engine;

namespace Tolvane.Kirunes;

/// <summary>A dialogue window; closing it hides its object.</summary>
public sealed class KiruneDialogueSystem : Behaviour
{
    public ValueTask Close()
    {
        GameObject.SetActive(false);
        return ValueTask.CompletedTask;
    }
}
