using System.Numerics;
using System.Runtime.CompilerServices;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Players.Cameras;

/// <summary>The colour the whole view fades to.</summary>
public enum PlayerGlobalBlinderPattern
{
    Black = 0,
    White = 1,
}

/// <summary>
/// The full-screen fade: a panel just in front of the player's camera. Requests run one after another. It starts shown
/// in black, so the game opens on black until the first fade-in.
/// </summary>
public sealed class PlayerGlobalBlinder : Behaviour
{
    /// <summary>How far in front of the camera the panel sits, in metres: nearer than anything in the world.</summary>
    public const float Distance = 0.08f;

    /// <summary>The blinder's place among the overlay canvases.</summary>
    public const int SortingOrder = 1000;

    private static readonly ConditionalWeakTable<Engine, PlayerGlobalBlinder> Instances = new();

    private readonly SemaphoreSlim _requests = new(1, 1);
    private CanvasGroup? _group;
    private Image? _image;

    /// <summary>The panel's opacity, 0 (clear) to 1.</summary>
    public float Alpha => _group?.Alpha ?? 0f;

    public bool IsShowing => GameObject.ActiveSelf;

    /// <summary>Makes the panel under <paramref name="camera"/>, covering its view.</summary>
    public static PlayerGlobalBlinder Create(Camera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        var panel = new GameObject("PlayerGlobalBlinder", camera.Transform);
        panel.Transform.LocalPosition = new Vector3(0f, 0f, -Distance);
        var height = 2f * Distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f) * 1.2f;
        var size = new Vector2(400f, 400f);
        panel.Transform.LocalScale = new Vector3(height * 2f / size.Y);
        var canvas = panel.AddComponent<Canvas>();
        canvas.Size = size;
        canvas.SortingOrder = SortingOrder;

        // Over the world and the menus, like every overlay: only the overlay-blinder layer's dialogs draw above it.
        canvas.Overlay = true;
        var blinder = panel.AddComponent<PlayerGlobalBlinder>();
        blinder._group = panel.AddComponent<CanvasGroup>();
        blinder._group.BlocksRaycasts = false;
        blinder._image = panel.AddComponent<Image>();
        blinder._image.Color = Color.Black;
        blinder._image.RaycastTarget = false;
        return blinder;
    }

    /// <summary>Fades the blinder of the running game out over <paramref name="seconds"/>, then switches it off.</summary>
    public static ValueTask HideBy(float seconds, CancellationToken cancellationToken = default) => Live.Hide(seconds, cancellationToken);

    /// <summary>Fades the view of the running game to <paramref name="pattern"/>'s colour over <paramref name="seconds"/>.</summary>
    public static ValueTask ShowBy(float seconds, PlayerGlobalBlinderPattern pattern, CancellationToken cancellationToken = default)
        => Live.Show(seconds, pattern, cancellationToken);

    private static PlayerGlobalBlinder Live
        => Instances.TryGetValue(EngineContext.Current, out var live) && live.IsAlive()
            ? live
            : throw new InvalidOperationException("There is no player global blinder in the running game.");

    protected override void Awake() => Instances.AddOrUpdate(Engine, this);

    protected override void OnDestroy()
    {
        if (Instances.TryGetValue(Engine, out var live) && ReferenceEquals(live, this))
        {
            Instances.Remove(Engine);
        }
    }

    private async ValueTask Hide(float seconds, CancellationToken cancellationToken)
    {
        await _requests.WaitAsync(cancellationToken);
        try
        {
            var group = _group!;
            await group.FadeAsync<LinearEasing>(group.Alpha, 0f, seconds, cancellationToken);
            GameObject.SetActive(false);
        }
        finally
        {
            _requests.Release();
        }
    }

    private async ValueTask Show(float seconds, PlayerGlobalBlinderPattern pattern, CancellationToken cancellationToken)
    {
        await _requests.WaitAsync(cancellationToken);
        try
        {
            _image!.Color = pattern == PlayerGlobalBlinderPattern.White ? Color.White : Color.Black;
            var from = GameObject.ActiveSelf ? _group!.Alpha : 0f;
            GameObject.SetActive(true);
            await _group!.FadeAsync<LinearEasing>(from, 1f, seconds, cancellationToken);
        }
        finally
        {
            _requests.Release();
        }
    }
}
