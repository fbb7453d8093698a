using Platform.Assets;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Tolvane.Kirunes.Cameras.Filters;
using Tolvane.Kirunes.Cameras.PlayableAssets;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// A command that covers or uncovers the view through the camera filters: those of the runner's camera-filter manager,
/// or of the manager the command names when <c>isEffectToSpecifiedCamera</c> is set. Its fade is awaited unless it
/// executes and forgets; a cancelled play ends the fade quietly and the command hands on. A missing manager, provider
/// or filter fails the play.
/// </summary>
public abstract class BaseScreenCommand : IKiruneSequenceCommand
{
    private bool _isExecuteAndForget;
    private bool _isEffectToSpecifiedCamera;
    private BaseKiruneCameraFilterManager? _cameraFilterManager;
    private float _durationSecond;

    public bool IsExecuteAndForget { get => _isExecuteAndForget; init => _isExecuteAndForget = value; }

    public bool IsEffectToSpecifiedCamera { get => _isEffectToSpecifiedCamera; init => _isEffectToSpecifiedCamera = value; }

    public BaseKiruneCameraFilterManager? CameraFilterManager { get => _cameraFilterManager; init => _cameraFilterManager = value; }

    /// <summary>The fade's length in seconds; 0 covers or uncovers at once.</summary>
    public float DurationSecond { get => _durationSecond; init => _durationSecond = CheckDuration(value); }

    public async ValueTask<IKiruneSequenceCommand?> Execute(IKirune runner, CancellationToken cancellationToken, bool notRequireNext)
    {
        ArgumentNullException.ThrowIfNull(runner);
        var provider = ProviderOf(runner);
        var fade = Run(provider, _durationSecond, cancellationToken);
        if (_isExecuteAndForget)
        {
            fade.Forget();
            AfterForgotten(provider);
        }
        else
        {
            await fade;
        }

        return runner.HandOn(notRequireNext);
    }

    internal static void Describe<T>(PrefabFields<T> fields)
        where T : BaseScreenCommand
        => fields.Bool("isExecuteAndForget", static (c, v) => c._isExecuteAndForget = v)
            .Bool("isEffectToSpecifiedCamera", static (c, v) => c._isEffectToSpecifiedCamera = v)
            .Reference<BaseKiruneCameraFilterManager>("cameraFilterManager", static (c, v) => c._cameraFilterManager = v)
            .Float("durationSecond", static (c, v) => c._durationSecond = CheckDuration(v));

    /// <summary>Prepares the filter and starts the fade; the command awaits it unless it forgets it.</summary>
    protected abstract ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken);

    /// <summary>What follows a forgotten fade at once (an awaited one does it itself).</summary>
    protected virtual void AfterForgotten(IKiruneCameraFilterProvider provider)
    {
    }

    private static float CheckDuration(float value)
        => value >= 0f && float.IsFinite(value) ? value : throw new ArgumentOutOfRangeException(nameof(DurationSecond), value, "A fade lasts zero or more seconds.");

    private IKiruneCameraFilterProvider ProviderOf(IKirune runner)
    {
        IKiruneCameraFilterManager? manager = _isEffectToSpecifiedCamera ? _cameraFilterManager : runner.CameraFilterManager;
        if (manager is null || manager is EngineObject { IsDestroyed: true })
        {
            throw new InvalidOperationException(_isEffectToSpecifiedCamera
                ? $"{GetType().Name} is to fade its own camera but names no cameraFilterManager."
                : $"{GetType().Name}: the runner has no camera-filter manager.");
        }

        return manager.GetCameraFilterProvider()
            ?? throw new InvalidOperationException($"{GetType().Name}: the camera-filter manager has no filters (give the runner a provider before the play).");
    }
}

/// <summary>Fades the view to black. A white screen turns black at once and stays covered; a half-faded black goes on from where it stands.</summary>
public sealed class ShowBlackScreen : BaseScreenCommand, IKiruneBlinderCommand
{
    public Color? ShownColor => Color.Black;

    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
    {
        var blinder = provider.CameraBlinder;
        var alpha = blinder is KiruneCameraBlinder own ? own.CurrentTargetColor.A : 0f;
        blinder.ChangeColorTo(new Color(0f, 0f, 0f, alpha), 0f, cancellationToken).Forget();
        return blinder.ShowBy(Color.Black, durationSecond, cancellationToken);
    }
}

/// <summary>Fades the view to white, always from a clear white.</summary>
public sealed class ShowWhiteScreen : BaseScreenCommand, IKiruneBlinderCommand
{
    public Color? ShownColor => Color.White;

    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
    {
        var blinder = provider.CameraBlinder;
        blinder.ChangeColorTo(Color.White.WithAlpha(0f), 0f, cancellationToken).Forget();
        return blinder.ShowBy(Color.White, durationSecond, cancellationToken);
    }
}

/// <summary>Uncovers the view from whatever the blinder shows.</summary>
public sealed class HideBlackScreen : BaseScreenCommand, IKiruneBlinderCommand
{
    public Color? ShownColor => null;

    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
        => provider.CameraBlinder.HideBy(durationSecond, cancellationToken);
}

/// <summary>Uncovers the view from white: the white turns opaque at once, then fades out.</summary>
public sealed class HideWhiteScreen : BaseScreenCommand, IKiruneBlinderCommand
{
    public Color? ShownColor => null;

    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
    {
        var blinder = provider.CameraBlinder;
        blinder.ChangeColorTo(Color.White, 0f, cancellationToken).Forget();
        return blinder.HideBy(durationSecond, cancellationToken);
    }
}

/// <summary>A screen command that names a texture of the content folder.</summary>
public abstract class BaseTextureScreenCommand : BaseScreenCommand
{
    private string? _texture;

    public string? Texture { get => _texture; init => _texture = value; }

    internal static void DescribeTexture<T>(PrefabFields<T> fields)
        where T : BaseTextureScreenCommand
    {
        Describe(fields);
        fields.Field("texture", PrefabValue.TextureAddress, static (c, v) => c._texture = v);
    }
}

/// <summary>Fades a full-screen texture in over the view, shown as it is (its own transparency lets the view through).</summary>
public sealed class ShowTextureScreen : BaseTextureScreenCommand
{
    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
    {
        var filter = provider.TextureCameraFilter;
        filter.SetTexture(Texture);
        return filter.ShowBy(Color.White, durationSecond, cancellationToken);
    }
}

/// <summary>Fades the texture screen out and then forgets its texture (at once when the fade is forgotten).</summary>
public sealed class HideTextureScreen : BaseScreenCommand
{
    protected override async ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
    {
        var filter = provider.TextureCameraFilter;
        await filter.HideBy(durationSecond, cancellationToken);
        if (!IsExecuteAndForget)
        {
            filter.SetTexture(null);
        }
    }

    protected override void AfterForgotten(IKiruneCameraFilterProvider provider) => provider.TextureCameraFilter.SetTexture(null);
}

/// <summary>
/// Fades the view to black with a texture on it at <c>textureAlpha</c>: the texture screen does it, its texture drawn
/// on black at that strength, so it stands in front of the view whatever the blinder shows. Uncover it with
/// <see cref="HideTextureScreen"/>.
/// </summary>
public sealed class ShowBlackScreenWithTexture : BaseTextureScreenCommand
{
    private float _textureAlpha = 1f;

    public float TextureAlpha { get => _textureAlpha; init => _textureAlpha = CheckAlpha(value); }

    internal static void DescribeWithAlpha(PrefabFields<ShowBlackScreenWithTexture> fields)
    {
        DescribeTexture(fields);
        fields.Float("textureAlpha", static (c, v) => c._textureAlpha = CheckAlpha(v));
    }

    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
    {
        var filter = provider.TextureCameraFilter;
        filter.SetTexture(Texture);

        // The texture at its alpha over black is the texture darkened by that alpha, drawn opaque.
        return filter.ShowBy(new Color(_textureAlpha, _textureAlpha, _textureAlpha, 1f), durationSecond, cancellationToken);
    }

    private static float CheckAlpha(float value)
        => value is >= 0f and <= 1f ? value : throw new ArgumentOutOfRangeException(nameof(TextureAlpha), value, "A texture's alpha is a number from 0 to 1.");
}

/// <summary>Fades a colour over the view, with or without a brightness of its own.</summary>
public sealed class ShowColorOverlay : BaseScreenCommand
{
    private Color _fadeToColor = Color.Black;
    private bool _isFadeWithBrightness;
    private float _brightness;

    public Color FadeToColor { get => _fadeToColor; init => _fadeToColor = value; }

    public bool IsFadeWithBrightness { get => _isFadeWithBrightness; init => _isFadeWithBrightness = value; }

    public float Brightness { get => _brightness; init => _brightness = value; }

    internal static void DescribeOverlay(PrefabFields<ShowColorOverlay> fields)
    {
        Describe(fields);
        fields.Color("fadeToColor", static (c, v) => c._fadeToColor = v)
            .Bool("isFadeWithBrightness", static (c, v) => c._isFadeWithBrightness = v)
            .Float("brightness", static (c, v) => c._brightness = float.IsFinite(v) ? v : throw new ArgumentOutOfRangeException(nameof(Brightness), v, "A brightness is a number."));
    }

    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
    {
        var filter = provider.ColorCameraFilter;
        return _isFadeWithBrightness
            ? filter.CloseWithBrightnessBy(_fadeToColor, durationSecond, _brightness, cancellationToken)
            : filter.ShowBy(_fadeToColor, durationSecond, cancellationToken);
    }
}

/// <summary>Fades the colour overlay out.</summary>
public sealed class HideColorOverlay : BaseScreenCommand
{
    protected override ValueTask Run(IKiruneCameraFilterProvider provider, float durationSecond, CancellationToken cancellationToken)
        => provider.ColorCameraFilter.HideBy(durationSecond, cancellationToken);
}
