using Platform.Assets;

namespace App.Scenes.Cinema;

/// <summary>The cinematic components level files may name, the cinema box's frame mesh, and its two shaders.</summary>
public sealed class CinematicPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        CinemaShaders.Register();
        types.AddMesh(CinemaShaders.FrameMeshName, CinemaShaders.FrameMesh);
        types.Add<CinemaPlayer>()
            .Add<CinemaCameraRunner>()
            .Add<CinemaCameraBlinderController>()
            .Add<CameraFovInfo>();
    }
}
