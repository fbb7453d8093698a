using App.UI.Modals;
using App.Utilities.Extensions;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.Sequences.Tutorials.Tasks.EnhanceTutorials.Modals;

/// <summary>Which input moves on from a page of the enhance tutorial.</summary>
public enum ActionTypeForPaging
{
    /// <summary>A press on the page's own button.</summary>
    Button = 0,
    AcceptInputAction = 1,

    /// <summary>The menu button here.</summary>
    CustomAction = 2,
}

/// <summary>One page of the enhance tutorial and the input that moves on from it.</summary>
public sealed class PagingDataSet
{
    private ReadOnlyReactiveProperty<bool>? _acceptAction;
    private ReadOnlyReactiveProperty<bool>? _customAction;

    public GameObject? Page { get; set; }

    public ActionTypeForPaging ExpectActionType { get; set; }

    public Button? PagingButton { get; set; }

    public void Initialize(ReadOnlyReactiveProperty<bool> acceptInput, ReadOnlyReactiveProperty<bool> customInput)
    {
        _acceptAction = acceptInput;
        _customAction = customInput;
    }

    /// <summary>Ends at the page's input; cancelled, it ends with the cancellation error whatever the kind.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The page's input kind is not one of the three.</exception>
    public async ValueTask WaitNextInput(CancellationToken ct)
    {
        switch (ExpectActionType)
        {
            case ActionTypeForPaging.Button:
                var button = PagingButton ?? throw new InvalidOperationException("A button page of the enhance tutorial has no button.");
                if (await button.OnPointerDownAsSuppressTask(ct))
                {
                    ct.ThrowIfCancellationRequested();
                }

                break;
            case ActionTypeForPaging.AcceptInputAction:
                await BuildWaitFirstInputActionTask(Ready(_acceptAction), ct, expectValue: true);
                break;
            case ActionTypeForPaging.CustomAction:
                await BuildWaitFirstInputActionTask(Ready(_customAction), ct, expectValue: true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(ExpectActionType), ExpectActionType, "A page moves on by a button, accept or the custom input.");
        }
    }

    /// <summary>A fresh press: an input already at <paramref name="expectValue"/> must leave it and come back.</summary>
    public static async ValueTask BuildWaitFirstInputActionTask(ReadOnlyReactiveProperty<bool> input, CancellationToken ct, bool expectValue)
    {
        ArgumentNullException.ThrowIfNull(input);
        if (input.CurrentValue == expectValue)
        {
            await input.FirstAsync(v => v != expectValue, ct);
        }

        await input.FirstAsync(v => v == expectValue, ct);
    }

    private static ReadOnlyReactiveProperty<bool> Ready(ReadOnlyReactiveProperty<bool>? input)
        => input ?? throw new InvalidOperationException("The enhance tutorial's page was not given its inputs.");
}

/// <summary>
/// The enhance tutorial's pages: one shows at a time, waits for its own input and moves on; the last page's input
/// finishes the explanation. The pages only go forward.
/// </summary>
public sealed class TutorialEnhanceModalView : Behaviour, IPagerControlTarget
{
    private readonly Subject<TinyUnit> _onFinishPage = new();
    private PagerController? _pagerController;
    private int _currentPageIndex;

    public PagingDataSet[] PagingActionSets { get; set; } = [];

    public int CurrentPageIndex => _currentPageIndex;

    /// <summary>Once, when the last page's input has come.</summary>
    public Observable<TinyUnit> OnFinishPage => _onFinishPage;

    /// <summary>Hands the inputs to every page and opens page 0, whose wait starts.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The view has no page.</exception>
    public void Initialize(ReadOnlyReactiveProperty<bool> acceptInput, ReadOnlyReactiveProperty<bool> customInput)
    {
        UpdatePagingAction(acceptInput, customInput);
        _pagerController = new PagerController(PagingActionSets.Length, this);
        _currentPageIndex = 0;
        _pagerController.OpenPage(0);
    }

    public void UpdatePagingAction(ReadOnlyReactiveProperty<bool> acceptInput, ReadOnlyReactiveProperty<bool> customInput)
    {
        foreach (var set in PagingActionSets)
        {
            set.Initialize(acceptInput, customInput);
        }
    }

    public void OnUpdatePage(int pageIndex)
    {
        HideAllPage();
        PagingActionSets[pageIndex].Page?.SetActive(true);
        _currentPageIndex = pageIndex;
        ToNextPageActionTask(DestroyCancellationToken).Forget();
    }

    public void HideAllPage()
    {
        foreach (var set in PagingActionSets)
        {
            set.Page?.SetActive(false);
        }
    }

    public bool IsLastPage() => _currentPageIndex + 1 == PagingActionSets.Length;

    public async ValueTask ToNextPageActionTask(CancellationToken ct)
    {
        if (await PagingActionSets[_currentPageIndex].WaitNextInput(ct).SuppressCancellationThrow())
        {
            return;
        }

        if (IsLastPage())
        {
            _onFinishPage.OnNext(TinyUnit.Default);
        }
        else
        {
            _pagerController?.ToNextPage();
        }
    }

    protected override void OnDestroy() => _onFinishPage.Dispose();
}
