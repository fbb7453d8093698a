using App.UI.Modals;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;

namespace App.EndlessDungeon.Rankings;

/// <summary>
/// The rules of the Endless Dungeon, page by page. Each time the dialogue shows it starts at its first page; the page
/// loop of the last showing is stopped then, so showings never stack loops.
/// </summary>
public sealed class EndlessDungeonDescriptionDialog : Behaviour, IConfirmModalView
{
    private CancellationTokenSource? _cts;

    public Button? PrevButton { get; set; }

    public Button? NextButton { get; set; }

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The pages in reading order; at least one.</summary>
    public GameObject[] Pages { get; set; } = [];

    /// <summary>The page shown, from 0.</summary>
    public int CurrentPageIndex { get; private set; }

    /// <summary>How many page loops were started; only the last is running.</summary>
    public int StartedPageLoops { get; private set; }

    protected override void OnEnable()
    {
        base.OnEnable();
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        StartedPageLoops++;
        UpdatePageTask(_cts.Token).Forget();
    }

    public async ValueTask UpdatePageTask(CancellationToken ct)
    {
        if (Pages.Length == 0)
        {
            throw new InvalidOperationException($"The description '{GameObject.Name}' has no page.");
        }

        var index = 0;
        var last = Pages.Length - 1;
        var next = NextButton ?? throw new InvalidOperationException($"The description '{GameObject.Name}' has no next button.");
        var prev = PrevButton ?? throw new InvalidOperationException($"The description '{GameObject.Name}' has no previous button.");
        while (true)
        {
            OnChangePage(index);
            next.Interactable = index < last;
            prev.Interactable = index > 0;
            var pressed = await UGuiTask.FirstPressed(skipNonInteractable: true, ct, next, prev);
            if (ct.IsCancellationRequested || pressed < 0)
            {
                return;
            }

            index = pressed == 0 ? Math.Min(index + 1, last) : Math.Max(index - 1, 0);
        }
    }

    /// <summary>Shows page <paramref name="page"/> alone.</summary>
    public void OnChangePage(int page)
    {
        foreach (var each in Pages)
        {
            each.SetActive(false);
        }

        Pages[page].SetActive(true);
        CurrentPageIndex = page;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _cts = null;
        StartedPageLoops = 0;
    }

    protected override void OnDestroy()
    {
        _cts?.Cancel();
        _cts?.Dispose();
        _cts = null;
        base.OnDestroy();
    }
}
