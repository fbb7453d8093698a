using App.Graphics.Photos;
using Platform.Assets;

namespace App.Graphics;

/// <summary>The graphics component types, as the items' and the check level's prefab files name them.</summary>
public sealed class GraphicsPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types.Add<SnapShotCameraController>();
    }
}
