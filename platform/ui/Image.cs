using Platform.Rendering;

namespace Platform.UI;

/// <summary>A filled rectangle, plain or textured, shown whole or only in part: from an edge, or as a pie around its centre.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;
    private string? _texture;
    private FillMethod _fillMethod;
    private FillOrigin _fillOrigin;
    private bool _fillClockwise = true;
    private VerticalFade? _fade;

    /// <summary>Address of the texture, or null for a plain colour.</summary>
    public string? Texture
    {
        get => _texture;
        set
        {
            if (!string.Equals(_texture, value, StringComparison.Ordinal))
            {
                _texture = value;
                SetVerticesDirty();
            }
        }
    }

    /// <summary>How much of the rect is filled, 0 to 1, as <see cref="FillMethod"/> says.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => Set(ref _fillAmount, float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Horizontal (from the left unless told otherwise), vertical (from the bottom) or radial (a pie from the middle of the origin's edge).</summary>
    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => Set(ref _fillMethod, value);
    }

    /// <summary>
    /// The edge a fill starts from. A horizontal fill takes left or right, a vertical one bottom or top; a radial fill
    /// starts at the middle of any of the four. An origin the method cannot use starts from its default.
    /// </summary>
    public FillOrigin FillOrigin
    {
        get => _fillOrigin;
        set => Set(ref _fillOrigin, value);
    }

    /// <summary>For a radial fill: whether the pie grows clockwise.</summary>
    public bool FillClockwise
    {
        get => _fillClockwise;
        set => Set(ref _fillClockwise, value);
    }

    /// <summary>An opacity row by row over the image (not for a radial fill); null to show it evenly.</summary>
    public VerticalFade? Fade
    {
        get => _fade;
        set => Set(ref _fade, value);
    }

    protected internal override void Populate(List<UiDrawCommand> commands, in CanvasRect rect, Color color)
        => commands.Add(new UiDrawCommand
        {
            Kind = UiDrawKind.Quad,
            Rect = rect.ToVector4(),
            Color = color,
            Texture = _texture,
            FillAmount = _fillAmount,
            FillMethod = _fillMethod,
            FillOrigin = EffectiveOrigin(_fillMethod, _fillOrigin),
            FillClockwise = _fillClockwise,
            Fade = _fade,
        });

    private static FillOrigin EffectiveOrigin(FillMethod method, FillOrigin origin) => method switch
    {
        FillMethod.Horizontal => origin == FillOrigin.Right ? FillOrigin.Right : FillOrigin.Left,
        FillMethod.Vertical => origin == FillOrigin.Top ? FillOrigin.Top : FillOrigin.Bottom,
        _ => origin,
    };

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            SetVerticesDirty();
        }
    }
}
