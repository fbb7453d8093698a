using System.Numerics;
using App.Players.Cameras;
using App.Systems.Options;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Players.MoveSystems;

/// <summary>Narrows the view while the player walks, as far as the vignette option asks.</summary>
public sealed class PlayerMoveVignetteUpdater
{
    public const float MinVignetteFactor = 0.1f;
    public const float MaxVignetteFactor = 0.175f;

    private readonly SettingsManager _settingsManager;
    private readonly MovementCameraFilter _cameraFilter;

    public PlayerMoveVignetteUpdater(SettingsManager settingsManager, IMainCameraRig mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        _settingsManager = settingsManager;
        _cameraFilter = mainCameraRig.FilterProvider.MovementCameraBlinder;
    }

    /// <summary>The level last asked for.</summary>
    public float LastLevel { get; private set; }

    public void Activate() => _cameraFilter.ShowBy(Color.Black, 0f, CancellationToken.None).Forget();

    public void Deactivate() => _cameraFilter.HideBy(0f, CancellationToken.None).Forget();

    public void Hide() => SetLevel(0f);

    /// <summary>The level for a walk of <paramref name="moveDirection"/>: its ground length × the strength's factor, at most 1; 0 with the option off.</summary>
    public void UpdateBy(Vector3 moveDirection)
    {
        if (!_settingsManager.ShowVignetteWhenMoving)
        {
            SetLevel(0f);
            return;
        }

        var factor = MinVignetteFactor + ((MaxVignetteFactor - MinVignetteFactor) * _settingsManager.VignetteStrength);
        SetLevel(MathF.Min(new Vector2(moveDirection.X, moveDirection.Z).Length() * factor, 1f));
    }

    private void SetLevel(float level)
    {
        LastLevel = level;
        _cameraFilter.MoveVignetteBy(level);
    }
}
