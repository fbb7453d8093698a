/*
 * Shows credit columns page by page in a modal view, as one async loop that holds its state in
 * locals. Each pass draws the selected column's current page, then races one wait per column
 * button, the pager buttons and the cancel input. The winner's integer result says what to do
 * next: a value from zero up selects a column, while negative codes page, leave or mark a
 * cancelled wait. Losing waits are cancelled before the next pass starts new ones.
 */
using App.Localizations;
using App.Localizations.UIStrings;
using App.Systems.Inputs;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.UI.Licenses;

/// <summary>Pages through the credit and licence texts that ship with the game until the cancel action leaves.</summary>
public sealed class LicenseModalController
{
    // What a wait of the page gives besides an owner button's index.
    private const int NextIndex = -1;
    private const int PrevIndex = -2;
    private const int CancelIndex = -3;
    /// <summary>
    /// Returned by a wait whose token was cancelled, so losing waits end normally instead of
    /// throwing.
    /// </summary>
    private const int Cancelled = -4;

    private readonly LicenseLocalizeStringData _licenses;
    private readonly SystemGameInputEventProvider _inputEventProvider;

    public LicenseModalController(UILocalizeStringDataBase localizeStringDataBase, SystemGameInputEventProvider inputEventProvider)
    {
        ArgumentNullException.ThrowIfNull(localizeStringDataBase);
        ArgumentNullException.ThrowIfNull(inputEventProvider);
        _licenses = localizeStringDataBase.Licenses;
        _inputEventProvider = inputEventProvider;
    }

    /// <summary>The page index after paging by <paramref name="pagingAmount"/>, kept within the pages.</summary>
    public static int NextPageIndexBy(int maxPageCount, int currentPageIndex, int pagingAmount)
        => Math.Min(Math.Max(currentPageIndex + pagingAmount, 0), maxPageCount - 1);

    /// <summary>Runs the viewer until the cancel action is held (a held one at once) or <paramref name="ct"/> is cancelled.</summary>
    public async ValueTask LicenseModalTask(LicenseModalView view, CancellationToken ct)
    {
        ArgumentNullException.ThrowIfNull(view);
        var columns = _licenses.CreditColumns;
        view.InitializeDisplayContents(columns);
        // With no columns the page is blanked once here; the loop then skips drawing but still
        // waits for cancel.
        if (columns.Count == 0)
        {
            view.UpdateTextContents(-1, string.Empty);
            view.UpdatePagerContents(string.Empty, canPrev: false, canNext: false);
        }

        var selected = 0;
        var page = 0;
        var paging = 0;
        while (true)
        {
            if (columns.Count > 0)
            {
                var column = columns[selected];
                // With 3 pages, paging by 1 from index 2 gives 3, which is clamped back to 2;
                // paging by -1 from 0 stays at 0.
                page = NextPageIndexBy(column.PageCount, page, paging);
                view.UpdateTextContents(selected, column.BakedContentsStrings[page]);
                view.UpdatePagerContents(
                    LocaleNumbers.Format("{0}/{1}", page + 1, column.PageCount),
                    canPrev: page > 0,
                    canNext: page < column.PageCount - 1);
            }

            using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
            var owners = view.SelectViewContentsButtons.Select(b => b.OwnButton).OfType<Button>().ToArray();
            var waits = new List<Task<int>>();
            // Bounded by both counts, so a winning index is valid for the columns: 5 buttons and 3
            // columns give waits for 0 to 2.
            for (var i = 0; i < owners.Length && i < columns.Count; i++)
            {
                waits.Add(Click(owners[i], i, race.Token));
            }

            if (view.NextContentsPageButton is { } next)
            {
                waits.Add(Click(next, NextIndex, race.Token));
            }

            if (view.PrevContentsPageButton is { } prev)
            {
                waits.Add(Click(prev, PrevIndex, race.Token));
            }

            waits.Add(Cancel(race.Token));
            var first = await Task.WhenAny(waits);
            // Ends the losing waits; otherwise each pass would leave its old ones listening beside
            // the new.
            race.Cancel();
            // Must precede the switch: after outside cancellation the winner may hold -4, which
            // the last case would take as a column index.
            if (ct.IsCancellationRequested)
            {
                return;
            }

            switch (await first)
            {
                case CancelIndex:
                    PlayBackCue();
                    return;
                case NextIndex:
                    paging = 1;
                    break;
                case PrevIndex:
                    paging = -1;
                    break;
                case var owner:
                    selected = owner;
                    page = 0;
                    // Clears the last paging step, or a newly chosen column could open on its
                    // second page.
                    paging = 0;
                    break;
            }
        }
    }

    private static void PlayBackCue() => Systems.Audio.UISoundEffectPlayer.Play(kexo.UI.Cue.btn_down_b_rev);

    private static async Task<int> Click(Button button, int result, CancellationToken ct)
    {
        var (cancelled, _) = await button.OnClick.FirstAsync(ct).SuppressCancellationThrow();
        return cancelled ? Cancelled : result;
    }

    private async Task<int> Cancel(CancellationToken ct)
    {
        // Only a true value finishes the wait; false ones are filtered out.
        var (cancelled, _) = await _inputEventProvider.CancelInput.Where(static held => held).FirstAsync(ct).SuppressCancellationThrow();
        return cancelled ? Cancelled : CancelIndex;
    }
}
