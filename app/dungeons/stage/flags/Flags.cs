using Platform.Engine;
using R3;

namespace App.Stages.Flags;

/// <summary>A stage flag: a boolean the scene wires its doors, switches and hidden objects to.</summary>
public abstract class BaseFlag : Behaviour
{
    /// <summary>Notifies only on a change; a new subscriber gets the current value at once.</summary>
    public abstract ReadOnlyReactiveProperty<bool> IsActive { get; }
}

/// <summary>A flag that activators set.</summary>
public sealed class Flag : BaseFlag
{
    private readonly ReactiveProperty<bool> _isActive = new(false);

    public override ReadOnlyReactiveProperty<bool> IsActive => _isActive;

    public void Activate() => _isActive.Value = true;

    public void DeActivate() => _isActive.Value = false;

    /// <summary>Writes <paramref name="value"/>, as an activator's authored status asks.</summary>
    public void SetActive(bool value) => _isActive.Value = value;

    protected override void OnDestroy() => _isActive.Dispose();
}

/// <summary>A read-only flag that is active while every flag of its list is; an empty list never is.</summary>
public sealed class CombineFlag : BaseFlag
{
    private readonly ReactiveProperty<bool> _isActive = new(false);
    private readonly List<IDisposable> _subscriptions = new();
    private BaseFlag[] _flagList = [];

    public override ReadOnlyReactiveProperty<bool> IsActive => _isActive;

    public IReadOnlyList<BaseFlag> FlagList
    {
        get => _flagList;
        set => _flagList = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    protected override void Awake()
    {
        foreach (var flag in _flagList)
        {
            _subscriptions.Add(flag.IsActive.Subscribe(this, static (_, self) => self.Recompute()));
        }
    }

    protected override void OnDestroy()
    {
        foreach (var subscription in _subscriptions)
        {
            subscription.Dispose();
        }

        _isActive.Dispose();
    }

    private void Recompute()
    {
        var all = true;
        foreach (var flag in _flagList)
        {
            if (!flag.IsActive.CurrentValue)
            {
                all = false;
                break;
            }
        }

        _isActive.Value = all;
    }
}
