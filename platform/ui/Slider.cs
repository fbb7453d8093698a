using Platform.Engine;
using R3;

namespace Platform.UI;

/// <summary>A value between a minimum and a maximum, set by pressing and dragging along the slider's rect from left to right.</summary>
public sealed class Slider : Selectable, IDragHandler
{
    private SliderValue _value;
    private float _minValue;
    private float _maxValue = 1f;
    private bool _wholeNumbers;
    private Image? _fillImage;

    public Slider() => _value = new SliderValue(this, 0f);

    /// <summary>Always within the range, and whole when <see cref="WholeNumbers"/> is set; other values are brought into it.</summary>
    public ReactiveProperty<float> Value => _value;

    public float MinValue
    {
        get => _minValue;
        set
        {
            _minValue = Finite(value, nameof(MinValue));
            Revalidate();
        }
    }

    public float MaxValue
    {
        get => _maxValue;
        set
        {
            _maxValue = Finite(value, nameof(MaxValue));
            Revalidate();
        }
    }

    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            Revalidate();
        }
    }

    /// <summary>The value as a fraction of the way from the minimum to the maximum.</summary>
    public float NormalizedValue
    {
        get => _maxValue == _minValue ? 0f : Math.Clamp((_value.Value - _minValue) / (_maxValue - _minValue), 0f, 1f);
        set
        {
            var t = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _value.Value = _minValue + ((_maxValue - _minValue) * t);
        }
    }

    /// <summary>An image filled up to the value.</summary>
    public Image? FillImage
    {
        get => _fillImage;
        set
        {
            _fillImage = value;
            ShowFill();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected internal override void OnCloned(Component original) => _value = new SliderValue(this, ((Slider)original)._value.Value);

    protected internal override void OnDestroy() => _value.Dispose();

    private void SetFromPointer(PointerEventData eventData)
    {
        if (!CanRespond())
        {
            return;
        }

        var rect = RectTransform.GetCanvasRect();
        if (rect.Width > 0f)
        {
            NormalizedValue = (eventData.CanvasPosition.X - rect.X) / rect.Width;
        }
    }

    // A new range moves the fill even when the value itself stays where it was.
    private void Revalidate()
    {
        _value.Value = _value.Value;
        ShowFill();
    }

    private float Validate(float value)
    {
        if (float.IsNaN(value))
        {
            return _value.Value;
        }

        var v = Math.Clamp(value, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        return _wholeNumbers ? MathF.Round(v, MidpointRounding.AwayFromZero) : v;
    }

    private void ShowFill()
    {
        if (_fillImage is not null && !_fillImage.IsDestroyed)
        {
            _fillImage.FillAmount = NormalizedValue;
        }
    }

    private static float Finite(float value, string name)
    {
        if (!float.IsFinite(value))
        {
            throw new ArgumentOutOfRangeException(name, value, $"The slider's {name} must be a finite number.");
        }

        return value;
    }

    private sealed class SliderValue : ReactiveProperty<float>
    {
        private readonly Slider _owner;

        public SliderValue(Slider owner, float value)
            : base(value, EqualityComparer<float>.Default, callOnValueChangeInBaseConstructor: false)
            => _owner = owner;

        protected override void OnValueChanging(ref float value) => value = _owner.Validate(value);

        protected override void OnValueChanged(float value) => _owner.ShowFill();
    }
}
