using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.UI.Modals;

/// <summary>A page of a <see cref="PlayerModalPager"/>: its own buttons and fades. Disposing it ends its use; the pager then destroys its copy.</summary>
public interface IPagerView : IDisposable
{
    ValueTask WaitNextPageButtonDownTask(CancellationToken ct);

    ValueTask WaitPrevPageButtonDownTask(CancellationToken ct);

    /// <summary>Fades the page in (<paramref name="toShow"/>) or out over <paramref name="durationSecond"/> seconds.</summary>
    ValueTask WaitFadeAnimationTask(bool toShow, float durationSecond, CancellationToken ct);

    /// <summary>Puts the page into its starting state before it is first shown.</summary>
    void InitializeAnimation();
}

/// <summary>
/// Holds a list of page views made from templates under its own object and cross-fades from the current page to
/// another: the old page fades out while, half the change's time later, the new one fades in.
/// </summary>
public sealed class PlayerModalPager : Behaviour
{
    public const string NotAPageMessage = "追加したmodalViewがITitlePagerViewを継承していません";

    private List<IPagerView> _pages = new();
    private List<GameObject> _copies = new();
    private IInstantiator? _instantiator;
    private int _currentPageIndex = -1;

    /// <summary>The page shown last; -1 when none.</summary>
    public int CurrentPageIndex => _currentPageIndex;

    public IReadOnlyList<IPagerView> Pages => _pages;

    [Inject]
    public void Contract(IInstantiator instantiator) => _instantiator = instantiator;

    public void Initialize() => ClearPages();

    /// <summary>A hidden copy of <paramref name="uiView"/> under the pager, keeping its local placement, with its page index.</summary>
    /// <exception cref="InvalidCastException">The copy holds no <see cref="IPagerView"/>; nothing is added.</exception>
    public (T View, int Index) AddUIView<T>(GameObjectTemplate uiView)
        where T : class
    {
        var copy = CreateNewPage(uiView);
        copy.SetActive(false);
        if (copy.GetComponent<IPagerView>() is not { } page)
        {
            Destroy(copy);
            throw new InvalidCastException(NotAPageMessage);
        }

        var view = copy.GetComponent<T>() ?? throw new InvalidOperationException($"{uiView} holds no {typeof(T).Name}.");
        _pages.Add(page);
        _copies.Add(copy);
        return (view, _pages.Count - 1);
    }

    public GameObject CreateNewPage(GameObjectTemplate source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var instantiator = _instantiator ?? throw new InvalidOperationException($"The pager on '{GameObject.Name}' was not injected.");
        return instantiator.Instantiate(source, Transform);
    }

    /// <summary>
    /// Fades the current page out and, after half of <paramref name="durationSecond"/>, page <paramref name="pageIndex"/>
    /// in; each fade takes half the duration plus half the overlap. The pager's destruction ends it with the index unchanged.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">No such page; nothing fades.</exception>
    public async ValueTask ShowWithAnimation(int pageIndex, float durationSecond, float overlapSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(pageIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(pageIndex, _pages.Count);
        var ct = DestroyCancellationToken;
        WaitHideCurrentPageTask(durationSecond, overlapSecond, ct).Forget();
        if (await Frame.Delay(0.5 * durationSecond, ct).SuppressCancellationThrow())
        {
            return;
        }

        if (await WaitShowNextPageTask(pageIndex, durationSecond, overlapSecond, ct).SuppressCancellationThrow() || ct.IsCancellationRequested)
        {
            return;
        }

        _currentPageIndex = pageIndex;
    }

    /// <summary>Fades the current page out over half of <paramref name="durationSecond"/>, then disposes every page.</summary>
    public async ValueTask HideFadeAnimationWithDispose(float durationSecond)
    {
        var ct = DestroyCancellationToken;
        if (await WaitHideCurrentPageTask(durationSecond, 0f, ct).SuppressCancellationThrow() || ct.IsCancellationRequested)
        {
            return;
        }

        ClearPages();
    }

    public ValueTask WaitHideCurrentPageTask(float durationSecond, float overlapSecond, CancellationToken ct)
        => _currentPageIndex == -1 || _currentPageIndex >= _pages.Count
            ? ValueTask.CompletedTask
            : _pages[_currentPageIndex].WaitFadeAnimationTask(false, Half(durationSecond, overlapSecond), ct);

    public ValueTask WaitShowNextPageTask(int pageIndex, float durationSecond, float overlapSecond, CancellationToken ct)
        => _pages[pageIndex].WaitFadeAnimationTask(true, Half(durationSecond, overlapSecond), ct);

    /// <summary>Forgets the current page and disposes every page, in order; the copies the pager made are destroyed with them.</summary>
    public void ClearPages()
    {
        _currentPageIndex = -1;
        var pages = _pages;
        var copies = _copies;
        _pages = new List<IPagerView>();
        _copies = new List<GameObject>();
        foreach (var page in pages)
        {
            if (page is not Component { IsDestroyed: true })
            {
                page.Dispose();
            }
        }

        foreach (var copy in copies)
        {
            Destroy(copy);
        }
    }

    protected override void OnCloned(Component original)
    {
        _pages = new List<IPagerView>();
        _copies = new List<GameObject>();
        _currentPageIndex = -1;
    }

    private static float Half(float durationSecond, float overlapSecond) => (0.5f * durationSecond) + (0.5f * overlapSecond);
}

/// <summary>Fills a pager with pages; creating it empties the pager.</summary>
public sealed class PlayerModalPagerBuilder
{
    private readonly PlayerModalPager _controller;

    public PlayerModalPagerBuilder(PlayerModalPager controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _controller = controller;
        _controller.ClearPages();
    }

    public PlayerModalPagerBuilder AddUI<T>(GameObjectTemplate uiView, out PlayerModalPagerHandle<T> uiHandle)
        where T : class
    {
        var (view, index) = _controller.AddUIView<T>(uiView);
        uiHandle = new PlayerModalPagerHandle<T>(view, _controller, index);
        return this;
    }

    /// <summary>Puts every page into its starting state, in order.</summary>
    public void Build()
    {
        foreach (var page in _controller.Pages)
        {
            page.InitializeAnimation();
        }
    }

    /// <summary>Fades the current page out over half of <paramref name="durationSecond"/> and disposes all pages.</summary>
    public ValueTask Close(float durationSecond) => _controller.HideFadeAnimationWithDispose(durationSecond);
}

/// <summary>One page of a pager, driven as a view of a modal layer is.</summary>
public sealed class PlayerModalPagerHandle<T> : IPlayerModalHandle<T>, IDisposable
    where T : class
{
    public const float ShowDurationSecond = 0.2f;
    public const float ShowOverlapSecond = 0.1f;

    private readonly PlayerModalPager _pager;
    private readonly int _uiObjectIndex;

    internal PlayerModalPagerHandle(T modalView, PlayerModalPager pager, int uiObjectIndex)
    {
        ModalView = modalView;
        _pager = pager;
        _uiObjectIndex = uiObjectIndex;
    }

    public T ModalView { get; }

    public void Show() => ShowWithAnimation(ShowDurationSecond, ShowOverlapSecond);

    /// <summary>Starts the change to this page without waiting; its errors go to the handler of unobserved errors.</summary>
    public void ShowWithAnimation(float durationSecond, float overlapSecond)
        => _pager.ShowWithAnimation(_uiObjectIndex, durationSecond, overlapSecond).Forget();

    public void Dispose()
    {
    }
}
