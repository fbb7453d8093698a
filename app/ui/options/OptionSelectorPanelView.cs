using App.Utilities.Extensions;
using Platform.Engine;
using Platform.UI;
using R3;

namespace App.UI.Options;

/// <summary>
/// An option row: the label of the current choice between a previous and a next button. A press (pointer down, the
/// buttons' interactable flags not consulted) on either steps the bound ring, shows the new label and raises
/// <see cref="SelectedOptionChangedEvent"/>; with no ring bound nothing happens.
/// </summary>
public sealed class OptionSelectorPanelView : Behaviour
{
    private CompositeDisposable _subscriptions = new();
    private Subject<Unit> _selectedOptionChangedEvent = new();
    private ISelectableOptions? _selectableOptions;

    public Text? SelectedOptionText { get; set; }

    public Button? PreviousButton { get; set; }

    public Button? NextButton { get; set; }

    /// <summary>Raised after every change made through the buttons.</summary>
    public Observable<Unit> SelectedOptionChangedEvent => _selectedOptionChangedEvent;

    /// <summary>Binds a ring (replacing the one bound before) and shows its current label.</summary>
    public void SetSelectableOptions(ISelectableOptions selectableOptions)
    {
        ArgumentNullException.ThrowIfNull(selectableOptions);
        _selectableOptions = selectableOptions;
        UpdateSelectedOptionText();
    }

    public void OnPreviousButtonClick() => Step(static options => options.SelectPrevious());

    public void OnNextButtonClick() => Step(static options => options.SelectNext());

    public void UpdateSelectedOptionText()
    {
        if (SelectedOptionText is { } text && _selectableOptions is { } options)
        {
            text.Content = options.CurrentOptionLabel;
        }
    }

    protected override void Start()
    {
        if (PreviousButton is { } previous)
        {
            _subscriptions.Add(PointerDownTrigger.On(previous.GameObject).OnPointerDownAsObservable.Subscribe(this, static (_, view) => view.OnPreviousButtonClick()));
        }

        if (NextButton is { } next)
        {
            _subscriptions.Add(PointerDownTrigger.On(next.GameObject).OnPointerDownAsObservable.Subscribe(this, static (_, view) => view.OnNextButtonClick()));
        }
    }

    protected override void OnCloned(Component original)
    {
        _subscriptions = new CompositeDisposable();
        _selectedOptionChangedEvent = new Subject<Unit>();
    }

    protected override void OnDestroy()
    {
        _subscriptions.Dispose();
        _selectedOptionChangedEvent.Dispose();
    }

    private void Step(Action<ISelectableOptions> step)
    {
        if (_selectableOptions is not { } options)
        {
            return;
        }

        step(options);
        UpdateSelectedOptionText();
        _selectedOptionChangedEvent.OnNext(Unit.Default);
    }
}
