using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Rendering;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>The photo camera's own blinder: the global blinder's service on its own state, so neither waits for the other.</summary>
public sealed class SnapCameraBlinder : Behaviour
{
    public const int SortingOrder = 1000;

    private static readonly ConditionalWeakTable<Engine, BlinderService> Services = new();

    public KiruneCameraBlinder? CameraBlinder { get; set; }

    public float DefaultDurationSecond { get; set; } = BlinderService.DefaultDurationSecond;

    private static BlinderService Service => Services.GetValue(EngineContext.Current, static _ => new BlinderService("photo camera blinder"));

    /// <summary>Makes the blinder over the photo camera's picture, clear and off.</summary>
    public static SnapCameraBlinder Create(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var (go, renderer, changer) = CameraFilters.Overlay(camera.Transform, nameof(SnapCameraBlinder), ScreenOverlayShape.Full, SortingOrder, Color.Clear);
        renderer.Enabled = false;
        go.SetActive(false);
        var filter = go.AddComponent<KiruneCameraBlinder>();
        filter.ColorBlindChanger = changer;
        var blinder = go.AddComponent<SnapCameraBlinder>();
        blinder.CameraBlinder = filter;
        go.SetActive(true);

        // Serves at once, also to code that runs before the blinder wakes (a scene's injection).
        blinder.Awake();
        return blinder;
    }

    public static ValueTask ShowBy(PlayerGlobalBlinderPattern targetPattern = PlayerGlobalBlinderPattern.Black, CancellationToken cancellationToken = default)
        => Service.ShowBy(null, targetPattern, cancellationToken);

    public static ValueTask ShowBy(float durationSecond, CancellationToken cancellationToken = default, PlayerGlobalBlinderPattern targetPattern = PlayerGlobalBlinderPattern.Black)
        => Service.ShowBy(durationSecond, targetPattern, cancellationToken);

    public static ValueTask HideBy(CancellationToken cancellationToken = default) => Service.HideBy(null, cancellationToken);

    public static ValueTask HideBy(float durationSecond, CancellationToken cancellationToken = default) => Service.HideBy(durationSecond, cancellationToken);

    public static void Cancel(CancellationToken token) => Service.Cancel(token);

    /// <summary>Whether the running game has the blinder (a check scene without the player's rig has none).</summary>
    public static bool IsAvailable => Service.IsInitialized.CurrentValue;

    protected override void Awake()
    {
        if (CameraBlinder is { } filter)
        {
            Services.GetValue(Engine, static _ => new BlinderService("photo camera blinder")).Initialize(filter, filter.GameObject, DefaultDurationSecond);
        }
    }
}
