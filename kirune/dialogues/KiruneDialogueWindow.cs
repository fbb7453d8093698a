using Platform.Assets;
using Platform.Engine;

namespace Tolvane.Kirunes.Dialogues;

/// <summary>
/// The game's dialogue window, made from its prefab: the frame, the name, the icon, the text, the answer buttons and
/// the icons it needs. A window is always made so; a bare <see cref="KiruneDialogueSystem"/> has none of its parts.
/// </summary>
public static class KiruneDialogueWindow
{
    public const string PrefabAddress = "prefabs/story/kirune_dialogue_window";

    /// <summary>A new window under <paramref name="parent"/> (at the scene's root without one), closed.</summary>
    public static KiruneDialogueSystem Instantiate(Transform? parent = null, string name = "DialogueWindow")
    {
        var engine = EngineContext.Current;
        using var prefab = engine.Assets.Load<Prefab>(PrefabAddress);
        var window = EngineObject.Instantiate(prefab.Asset, parent);
        window.Name = name;
        return window.GetComponent<KiruneDialogueSystem>()
            ?? throw new InvalidOperationException($"{PrefabAddress} has no {nameof(KiruneDialogueSystem)} at its root.");
    }
}
