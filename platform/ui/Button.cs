using Platform.Engine;
using R3;

namespace Platform.UI;

/// <summary>A selectable that reports a click: pressed and released over it while interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private Subject<Unit> _onClick = new();

    public Observable<Unit> OnClick => _onClick;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (CanRespond())
        {
            _onClick.OnNext(Unit.Default);
        }
    }

    protected internal override void OnCloned(Component original) => _onClick = new Subject<Unit>();

    protected internal override void OnDestroy() => _onClick.Dispose();
}
