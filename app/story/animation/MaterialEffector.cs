using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;

namespace App.Stories.Animations;

/// <summary>Sets or fades shader properties on its target renderers, through each renderer's own material.</summary>
public sealed class MaterialEffector : Behaviour
{
    private MeshRenderer?[] _targetRenderers = [];

    public MeshRenderer?[] TargetRenderers
    {
        get => _targetRenderers;
        set => _targetRenderers = value ?? [];
    }

    /// <summary>
    /// Fades every fader on every target over <paramref name="durationTime"/>: the rate grows by frame time ÷ duration
    /// each frame until it reaches 1 (at once for a duration of 0 or less). Cancellable; a cancelled fade ends with
    /// the cancellation.
    /// </summary>
    public async ValueTask WaitCompleteFade(MaterialPropertyBlockValueFader[] faders, float durationTime, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(faders);
        var rate = 0f;
        while (true)
        {
            cancellationToken.ThrowIfCancellationRequested();
            rate = durationTime > 0f ? Math.Min(1f, rate) : 1f;
            Apply(faders, rate);
            if (rate >= 1f)
            {
                return;
            }

            await Frame.Next(FramePhase.Update, cancellationToken);
            rate += Time.DeltaTime / durationTime;
        }
    }

    private void Apply(MaterialPropertyBlockValueFader[] faders, float rate)
    {
        foreach (var renderer in _targetRenderers)
        {
            if (renderer is not { IsDestroyed: false } || renderer.Material is not { } material)
            {
                continue;
            }

            foreach (var fader in faders)
            {
                fader.ApplyTo(material, rate);
            }
        }
    }
}

/// <summary>One shader property's fade, a colour or a number, from one value to another.</summary>
public readonly struct MaterialPropertyBlockValueFader
{
    private readonly bool _isColor;
    private readonly Color _fromColor;
    private readonly Color _toColor;
    private readonly float _from;
    private readonly float _to;

    private MaterialPropertyBlockValueFader(string propertyName, bool isColor, Color fromColor, Color toColor, float from, float to)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(propertyName);
        PropertyName = propertyName;
        _isColor = isColor;
        _fromColor = fromColor;
        _toColor = toColor;
        _from = from;
        _to = to;
    }

    public string PropertyName { get; }

    public static MaterialPropertyBlockValueFader BuildColorFader(string propertyName, Color from, Color to) => new(propertyName, true, from, to, 0f, 0f);

    public static MaterialPropertyBlockValueFader BuildFloatFader(string propertyName, float from, float to) => new(propertyName, false, default, default, from, to);

    public void ApplyTo(Material material, float rate)
    {
        ArgumentNullException.ThrowIfNull(material);
        if (_isColor)
        {
            material.SetColor(PropertyName, Color.Lerp(_fromColor, _toColor, rate));
        }
        else
        {
            material.SetFloat(PropertyName, float.Lerp(_from, _to, rate));
        }
    }
}
