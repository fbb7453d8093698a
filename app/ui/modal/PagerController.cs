namespace App.UI.Modals;

/// <summary>What a pager drives: it shows the page it is told.</summary>
public interface IPagerControlTarget
{
    void OnUpdatePage(int pageIndex);
}

/// <summary>
/// A page index over a fixed number of pages that wraps around at both ends and tells its target which page to show.
/// It starts at page 0; the target shows nothing until the first operation tells it.
/// </summary>
public sealed class PagerController
{
    private readonly int _pageCount;
    private readonly IPagerControlTarget _controlTarget;
    private readonly Lock _updateIndexLock = new();
    private int _currentIndex;

    /// <exception cref="ArgumentOutOfRangeException">Fewer than one page.</exception>
    public PagerController(int pageCount, IPagerControlTarget pagerControlTarget)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(pageCount, 1);
        ArgumentNullException.ThrowIfNull(pagerControlTarget);
        _pageCount = pageCount;
        _controlTarget = pagerControlTarget;
    }

    public int CurrentIndex
    {
        get
        {
            lock (_updateIndexLock)
            {
                return _currentIndex;
            }
        }
    }

    /// <summary>Opens page <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException">There is no such page; the index and the target stay as they were.</exception>
    public void OpenPage(int index)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(index, _pageCount);
        Update(_ => index);
    }

    public void ToNextPage() => Update(index => index + 1 >= _pageCount ? 0 : index + 1);

    public void ToPrevPage() => Update(index => index - 1 < 0 ? _pageCount - 1 : index - 1);

    /// <summary>Tells the target the current page again.</summary>
    public void OnUpdatePage() => Update(index => index);

    private void Update(Func<int, int> next)
    {
        lock (_updateIndexLock)
        {
            _currentIndex = next(_currentIndex);
            _controlTarget.OnUpdatePage(_currentIndex);
        }
    }
}
