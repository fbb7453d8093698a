using Platform.Engine;

namespace App.Sequences;

/// <summary>
/// The story sequence scene the sequence routes name. It is empty until the scenario runtime that plays sequences is
/// built; until then no route to it is taken (the wait for a sequence ends at once).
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
