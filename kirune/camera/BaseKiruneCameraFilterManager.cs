namespace Tolvane.Kirunes.Cameras.PlayableAssets;

/// <summary>The scene component through which scenario camera tracks find the filters.</summary>
public abstract class BaseKiruneCameraFilterManager : Platform.Engine.Behaviour, IKiruneCameraFilterManager
{
    public abstract IKiruneCameraFilterProvider? GetCameraFilterProvider();

    public abstract void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider);
}
