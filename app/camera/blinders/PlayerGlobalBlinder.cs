using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using R3;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes;

namespace App.Players.Cameras;

/// <summary>
/// The game-wide fade to black or white, used around scene changes, deaths, warps and cinematics. Requests run strictly
/// one at a time; a request waiting its turn can be cancelled by its caller, one that holds its turn only by
/// <see cref="Cancel"/>. It starts shown in black, so the game opens on black until the first fade-out.
/// </summary>
public sealed class PlayerGlobalBlinder : Behaviour
{
    public const int SortingOrder = 1000;

    // Class-wide for the running game, as every subsystem calls it without a reference.
    private static readonly ConditionalWeakTable<Engine, BlinderService> Services = new();

    private KiruneCameraBlinder? _cameraBlinder;

    /// <summary>The blinder filter this component hands to the game when it is the first.</summary>
    public KiruneCameraBlinder? CameraBlinder
    {
        get => _cameraBlinder;
        set => _cameraBlinder = value;
    }

    public float DefaultDurationSecond { get; set; } = BlinderService.DefaultDurationSecond;

    /// <summary>The overlay's opacity now, 0 (clear) to 1.</summary>
    public float Alpha => IsShowing && _cameraBlinder?.ColorBlindChanger?.TargetRenderer is { Enabled: true, SharedMaterial: { } material }
        ? material.Color.A
        : 0f;

    /// <summary>True while the blinder's object is on: faded in, or fading.</summary>
    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>True once a blinder serves the running game.</summary>
    public static ReadOnlyReactiveProperty<bool> IsInitialized => Service.IsInitialized;

    private static BlinderService Service => Services.GetValue(EngineContext.Current, static _ => new BlinderService("player global blinder"));

    /// <summary>Makes the blinder over <paramref name="camera"/>'s picture, shown in black.</summary>
    public static PlayerGlobalBlinder Create(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var (go, _, changer) = CameraFilters.Overlay(camera.Transform, nameof(PlayerGlobalBlinder), ScreenOverlayShape.Full, SortingOrder, Color.Black);
        go.SetActive(false);
        var filter = go.AddComponent<KiruneCameraBlinder>();
        filter.ColorBlindChanger = changer;
        var blinder = go.AddComponent<PlayerGlobalBlinder>();
        blinder.CameraBlinder = filter;
        go.SetActive(true);

        // The blinder filter wakes switched off; the game opens on black.
        filter.ShowBy(Color.Black, 0f, CancellationToken.None).Forget();

        // Serves at once, also to code that runs before the blinder wakes (a scene's injection).
        blinder.Awake();
        return blinder;
    }

    public static ValueTask ShowBy(PlayerGlobalBlinderPattern targetPattern = PlayerGlobalBlinderPattern.Black, CancellationToken cancellationToken = default)
        => Service.ShowBy(null, targetPattern, cancellationToken);

    public static ValueTask ShowBy(float durationSecond, CancellationToken cancellationToken = default, PlayerGlobalBlinderPattern targetPattern = PlayerGlobalBlinderPattern.Black)
        => Service.ShowBy(durationSecond, targetPattern, cancellationToken);

    public static ValueTask ShowBy(float durationSecond, PlayerGlobalBlinderPattern targetPattern, CancellationToken cancellationToken = default)
        => Service.ShowBy(durationSecond, targetPattern, cancellationToken);

    public static ValueTask HideBy(CancellationToken cancellationToken = default) => Service.HideBy(null, cancellationToken);

    public static ValueTask HideBy(float durationSecond, CancellationToken cancellationToken = default) => Service.HideBy(durationSecond, cancellationToken);

    /// <summary>Stops the fade in progress and ties later fades to <paramref name="token"/>.</summary>
    public static void Cancel(CancellationToken token) => Service.Cancel(token);

    /// <summary>Serves the running game with <paramref name="filter"/> as its blinder, as the first component would.</summary>
    internal static void InitializeWith(IKiruneCameraFilter filter, GameObject filterObject, float defaultDurationSecond)
        => Service.Initialize(filter, filterObject, defaultDurationSecond);

    protected override void Awake()
    {
        if (_cameraBlinder is { } filter)
        {
            Services.GetValue(Engine, static _ => new BlinderService("player global blinder")).Initialize(filter, filter.GameObject, DefaultDurationSecond);
        }
    }
}
