using Platform.Engine;

namespace Platform.UI;

/// <summary>Keeps at most one of its toggles on; with <see cref="AllowSwitchOff"/> false the one that is on stays on until another is.</summary>
public sealed class ToggleGroup : Behaviour
{
    private List<Toggle> _toggles = new();

    public bool AllowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> Toggles => _toggles;

    public bool AnyTogglesOn()
    {
        foreach (var t in _toggles)
        {
            if (t.IsOn.Value)
            {
                return true;
            }
        }

        return false;
    }

    internal bool Contains(Toggle toggle) => _toggles.Contains(toggle);

    internal void Add(Toggle toggle)
    {
        if (!_toggles.Contains(toggle))
        {
            _toggles.Add(toggle);
        }
    }

    internal void Remove(Toggle toggle) => _toggles.Remove(toggle);

    internal bool AnyOtherOn(Toggle toggle)
    {
        foreach (var t in _toggles)
        {
            if (t != toggle && t.IsOn.Value)
            {
                return true;
            }
        }

        return false;
    }

    internal void NotifyOn(Toggle on)
    {
        for (var i = _toggles.Count - 1; i >= 0; i--)
        {
            if (i < _toggles.Count && _toggles[i] != on)
            {
                _toggles[i].IsOn.Value = false;
            }
        }
    }

    protected internal override void OnCloned(Component original)
    {
        // The copied list names clones for toggles cloned with the group and originals for the rest; keep only members.
        _toggles = _toggles.FindAll(t => t.Group == this);
    }

    protected internal override void OnDestroy()
    {
        foreach (var t in _toggles)
        {
            t.LeaveGroup();
        }

        _toggles.Clear();
    }
}
