using Platform.Rendering;

namespace Tolvane.Kirunes;

/// <summary>A full-screen filter of the camera that scenarios and the game fade: each call stops the fade before it.</summary>
public interface IKiruneCameraFilter
{
    /// <summary>Shows the filter and fades it to <paramref name="blindColor"/>.</summary>
    ValueTask ShowBy(Color blindColor, float durationSecond, CancellationToken cancellationToken);

    /// <summary>Fades the filter's colour to clear, then hides it.</summary>
    ValueTask HideBy(float durationSecond, CancellationToken cancellationToken);

    /// <summary>Fades to <paramref name="finishColor"/> without showing or hiding the filter.</summary>
    ValueTask ChangeColorTo(Color finishColor, float durationSecond, CancellationToken cancellationToken);

    /// <summary>Sets the colour at once.</summary>
    void OverwriteColorBy(Color setColor);

    /// <summary>Hides the filter.</summary>
    void ResetProperties();
}

/// <summary>The filters a scenario's camera tracks drive.</summary>
public interface IKiruneCameraFilterProvider
{
    IKiruneCameraFilter CameraBlinder { get; }

    IKiruneCameraFilter ColorCameraFilter { get; }

    IKiruneCameraFilter TextureCameraFilter { get; }
}

/// <summary>Where scenario commands and camera tracks find the filters to drive.</summary>
public interface IKiruneCameraFilterManager
{
    /// <summary>The provider in use; none when there is none yet.</summary>
    IKiruneCameraFilterProvider? GetCameraFilterProvider();

    void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider);
}
