/*
 * Forwards clicks of the assigned button into a subject that outlives a single activation, so
 * listeners can stay subscribed to OnClickApply while Activate and DeActivate attach and detach
 * the button.
 */
using App.Utilities;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.Systems.Options;

/// <summary>Relays the clicks of an apply button while activated.</summary>
public sealed class OptionSettingManager : Behaviour
{
    private Subject<TinyUnit> _onClickApply = new();
    private IDisposable? _subscription;

    public Button? ApplyButton { get; set; }

    public Observable<TinyUnit> OnClickApply => _onClickApply;

    public void Activate()
    {
        // Drops any earlier subscription first, so activating twice still relays each click once.
        DeActivate();
        var button = ApplyButton ?? throw new InvalidOperationException($"{nameof(OptionSettingManager)} on '{GameObject.Name}' has no apply button.");
        _subscription = button.OnClick.Subscribe(_onClickApply, static (_, subject) => subject.OnNext(TinyUnit.Default));
    }

    public void DeActivate()
    {
        _subscription?.Dispose();
        _subscription = null;
    }

    protected override void OnCloned(Component original)
    {
        // The clone gets its own subject and no subscription, so it relays nothing until Activate
        // is called on it.
        _onClickApply = new Subject<TinyUnit>();
        _subscription = null;
    }

    protected override void OnDestroy()
    {
        DeActivate();
        _onClickApply.Dispose();
    }
}
