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

/// <summary>A colour overlay whose opacity and brightness are set apart from its colour.</summary>
public interface IKiruneCameraColorFilter : IKiruneCameraFilter
{
    /// <summary>Shows the overlay and fades it to the colour, its opacity to the colour's alpha and its brightness to <paramref name="brightness"/>.</summary>
    ValueTask CloseWithBrightnessBy(Color blindColor, float durationSecond, float brightness, CancellationToken cancellationToken);

    /// <summary>The same fade without showing or hiding the overlay.</summary>
    ValueTask ChangeColorWithBrightnessBy(Color finishColor, float durationSecond, float brightness, CancellationToken cancellationToken);
}

/// <summary>A full-screen texture tinted by a colour.</summary>
public interface IKiruneCameraTextureFilter : IKiruneCameraFilter
{
    /// <summary>The texture of the content folder the next show draws; none draws the shared black one.</summary>
    void SetTexture(string? textureAddress);
}

/// <summary>The filters a scenario's commands and camera tracks drive.</summary>
public interface IKiruneCameraFilterProvider
{
    /// <summary>The full-screen blinder: fades to black or white and back, one request at a time.</summary>
    IKiruneCameraFilter CameraBlinder { get; }

    IKiruneCameraColorFilter ColorCameraFilter { get; }

    IKiruneCameraTextureFilter TextureCameraFilter { get; }
}

/// <summary>Where scenario commands and camera tracks find the filters to drive.</summary>
public interface IKiruneCameraFilterManager
{
    /// <summary>The provider in use; none when there is none yet.</summary>
    IKiruneCameraFilterProvider? GetCameraFilterProvider();

    void SetCameraFilterProvider(IKiruneCameraFilterProvider? provider);
}
