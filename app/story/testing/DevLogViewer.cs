using Platform.Engine;

namespace App.Stories.Testing;

/// <summary>A log viewer left switched off: it takes its object out of the scene as soon as it is made.</summary>
public sealed class DevLogViewer : Behaviour
{
    protected override void Awake() => Destroy(GameObject);
}
