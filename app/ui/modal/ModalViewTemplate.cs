using Platform.Engine;

namespace App.UI.Modals;

/// <summary>The template of a view of type <typeparamref name="T"/>, as an installer binds it for the controller that adds it to its sessions.</summary>
public sealed record ModalViewTemplate<T>(GameObjectTemplate Template)
    where T : class;
