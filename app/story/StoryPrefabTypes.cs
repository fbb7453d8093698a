using Platform.Assets;

namespace App.Stories;

/// <summary>The story components level files may name: the invoker that plays a scene's sequence by itself.</summary>
public sealed class StoryPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<KiruneInvoker>();
    }
}
