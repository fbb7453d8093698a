using Platform.Engine;
using R3;

namespace Platform.UI;

/// <summary>An on/off selectable, flipped by a click. In a <see cref="ToggleGroup"/> at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private ToggleValue _isOn;
    private ToggleGroup? _group;
    private Graphic? _checkmark;

    public Toggle() => _isOn = new ToggleValue(this, false);

    /// <summary>On or off. Turning one on turns the rest of its group off; the group may refuse to turn its last one off.</summary>
    public ReactiveProperty<bool> IsOn => _isOn;

    /// <summary>A graphic shown only while the toggle is on.</summary>
    public Graphic? Checkmark
    {
        get => _checkmark;
        set
        {
            _checkmark = value;
            ShowCheckmark(_isOn.Value);
        }
    }

    public ToggleGroup? Group
    {
        get => _group;
        set
        {
            if (_group == value)
            {
                return;
            }

            _group?.Remove(this);
            _group = value;
            if (value is not null)
            {
                value.Add(this);
                if (_isOn.Value)
                {
                    value.NotifyOn(this);
                }
            }
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CanRespond())
        {
            _isOn.Value = !_isOn.Value;
        }
    }

    internal void LeaveGroup() => _group = null;

    protected internal override void OnCloned(Component original)
    {
        _isOn = new ToggleValue(this, ((Toggle)original)._isOn.Value);

        // The group was remapped to the clone's own group when it was cloned too; either way it must know this toggle.
        var group = _group;
        if (group is not null && !group.Contains(this))
        {
            _group = null;
            Group = group;
        }
    }

    protected internal override void OnDestroy()
    {
        Group = null;
        _isOn.Dispose();
    }

    private void OnIsOnChanged(bool on)
    {
        ShowCheckmark(on);
        if (on)
        {
            _group?.NotifyOn(this);
        }
    }

    private void ShowCheckmark(bool on)
    {
        if (_checkmark is not null && !_checkmark.IsDestroyed)
        {
            _checkmark.Enabled = on;
        }
    }

    private sealed class ToggleValue : ReactiveProperty<bool>
    {
        private readonly Toggle _owner;

        public ToggleValue(Toggle owner, bool value)
            : base(value, EqualityComparer<bool>.Default, callOnValueChangeInBaseConstructor: false)
            => _owner = owner;

        protected override void OnValueChanging(ref bool value)
        {
            if (!value && _owner._group is { AllowSwitchOff: false } group && !group.AnyOtherOn(_owner))
            {
                value = true;
            }
        }

        protected override void OnValueChanged(bool value) => _owner.OnIsOnChanged(value);
    }
}
