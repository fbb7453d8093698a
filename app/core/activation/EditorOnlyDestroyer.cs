using Platform.Engine;
using Platform.Injection;

namespace App.Utilities;

/// <summary>Removes its object, with everything under it, as soon as the scene injects it: they exist only for authoring.</summary>
public sealed class EditorOnlyDestroyer : Behaviour
{
    [Inject]
    public void Contract() => Destroy(GameObject);
}
