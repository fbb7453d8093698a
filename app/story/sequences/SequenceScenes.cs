using Platform.Engine;

namespace App.Sequences;

/// <summary>
/// The story sequence scene the sequence routes name. It is empty until the sequence scenes are built; until then no
/// route to it is taken (a sequence's lines play in the plain dialogue window over the current view).
/// </summary>
public static class SequenceScenes
{
    public const string Name = "StorySequence";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new DelegateSceneBuilder(static _ => { }));
    }
}
