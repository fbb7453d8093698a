/*
 * Tests the pager that shows one modal page at a time: the timing of its cross-fades, the
 * preparing and disposing of pages, and what is left after a failure or an early destruction.
 * Build fills the shared pager with TestPage objects that write their events to the common _log,
 * and most tests compare that log with expected lines. Fade times are relative to the static
 * TestPage.StartedAt, so StartClock must run before the fades to be measured.
 */
using App.UI.Modals;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Tasks;

namespace App.Tests.UI;

public sealed class PagerTests : IDisposable
{
    /// <summary>
    /// With frames of 0.01 s, a StepSeconds(0.3) is about 30 frames and fades can be timed well
    /// within the 0.05 s rounding of the log.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o => o.FrameDelta = 0.01);
    private readonly List<string> _log = new();
    private readonly PlayerModalPager _pager;

    public PagerTests()
    {
        _pager = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Menu");
            var template = GameObjectTemplate.FromBuilder("Pager", static go => go.AddComponent<PlayerModalPager>());
            return _host.Engine.ProjectContext.Resolve<IInstantiator>().Instantiate(template).GetComponent<PlayerModalPager>()!;
        });
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// In the second row page 1 is requested at 0.30: page 0 starts to fade out at once, page 1
    /// starts 0.10 later, and both take 0.15, so they overlap from 0.40 to 0.45. The first page has
    /// nothing to replace but still waits its 0.10. A change lasts 0.25 in all, so it is over
    /// before the next one starts 0.3 s later.
    /// </summary>
    public static TheoryData<string, int[], string[]> Changes => new()
    {
        // pages shown one after another with the handle's 0.2 s and 0.1 s; each fade as "page in|out start-end"
        { "the first page fades in after half the duration", [0], ["0 in 0.10-0.25"] },
        { "the old page fades out while the new one fades in", [0, 1], ["0 in 0.10-0.25", "0 out 0.30-0.45", "1 in 0.40-0.55"] },
        { "the current page fades out and in again", [1, 1], ["1 in 0.10-0.25", "1 out 0.30-0.45", "1 in 0.40-0.55"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_page_change_cross_fades_with_the_overlap(string story, int[] shown, string[] fades)
    {
        var handles = Build(2);
        foreach (var page in shown)
        {
            IPlayerModalHandle<TestPage> handle = handles[page];
            _host.Run(handle.Show);
            _host.StepSeconds(0.3);
        }

        // A fade is logged when it ends, so the rows list fades by their end. The filter drops the
        // "prepared" lines.
        Assert.True(fades.SequenceEqual(_log.Where(static l => l.Contains(" in ") || l.Contains(" out "))), $"{story}: {string.Join(", ", _log)}");
        Assert.Equal(shown[^1], _pager.CurrentPageIndex);
    }

    [Fact]
    public void Building_prepares_every_page_in_order_and_a_new_builder_empties_the_pager()
    {
        Build(3);
        Assert.Equal(["0 prepared", "1 prepared", "2 prepared"], _log);

        // Creating the builder is enough to dispose the old pages; no page is added and Build is
        // not called.
        _host.Run(() => new PlayerModalPagerBuilder(_pager));
        _host.Step();

        Assert.Equal(["0 prepared", "1 prepared", "2 prepared", "0 disposed", "1 disposed", "2 disposed"], _log);
        Assert.Empty(_pager.Pages);
        Assert.Empty(_pager.Transform.Children);
    }

    /// <summary>
    /// With no page shown there is nothing to fade. Otherwise Close(0.5f) fades for half of that,
    /// 0.00-0.25, before the first disposal.
    /// </summary>
    public static TheoryData<bool, string[]> Closes => new()
    {
        { false, ["0 disposed", "1 disposed"] },
        { true, ["1 out 0.00-0.25", "0 disposed", "1 disposed"] },
    };

    [Theory]
    [MemberData(nameof(Closes))]
    public void Closing_fades_the_current_page_out_over_half_the_time_then_disposes_every_page(bool pageShown, string[] after)
    {
        // The builder is made here and handed to Build because Close is called on it later; making
        // another one would empty the pager.
        var builder = _host.Run(() => new PlayerModalPagerBuilder(_pager));
        var handles = Build(2, builder);
        if (pageShown)
        {
            _host.Run(handles[1].Show);
            _host.StepSeconds(0.3);
        }

        // Clearing drops the lines from preparing and showing, and restarting the clock makes the
        // closing fade begin at 0.00.
        _log.Clear();
        StartClock();
        _host.Await(() => builder.Close(0.5f));
        _host.Step();

        Assert.Equal(after, _log);
        Assert.Equal(-1, _pager.CurrentPageIndex);
        Assert.Empty(_pager.Transform.Children);
    }

    [Fact]
    public void A_page_without_the_page_interface_or_a_page_that_is_not_there_fails_and_changes_nothing()
    {
        Build(1);
        var notAPage = GameObjectTemplate.FromBuilder("Plain", static go => go.AddComponent<TestPlain>());

        // The new builder has already removed the page from Build(1), and the refused one is not
        // added, so the pager ends up empty.
        var cast = Assert.Throws<InvalidCastException>(() => _host.Run(() => new PlayerModalPagerBuilder(_pager).AddUI<TestPlain>(notAPage, out _)));
        Assert.Equal(PlayerModalPager.NotAPageMessage, cast.Message);
        Assert.Empty(_pager.Pages);

        Build(1);
        // The pager holds one page, so index 1 is the first out of range.
        Assert.Throws<ArgumentOutOfRangeException>(() => _host.Await(() => _pager.ShowWithAnimation(1, 0.2f, 0.1f)));
        Assert.DoesNotContain(_log, static l => l.Contains(" in ") || l.Contains(" out "));
    }

    [Fact]
    public void A_change_cut_short_by_the_pagers_destruction_keeps_the_index_and_the_pages()
    {
        var handles = Build(2);
        _host.Run(handles[0].Show);
        _host.StepSeconds(0.3);
        _host.Run(handles[1].Show);
        // One frame puts the change to page 1 under way but far from its end, so the destruction
        // below interrupts it.
        _host.Step();

        _host.Run(() => EngineObject.Destroy(_pager.GameObject));
        _host.StepSeconds(0.3);

        // The index still names page 0, so it must not move to the new page before the change has
        // completed.
        Assert.Equal(0, _pager.CurrentPageIndex);
        Assert.DoesNotContain("0 disposed", _log);
    }

    /// <summary>
    /// Adds count numbered pages and returns their handles. Without a builder passed in, it makes a
    /// new one, which first empties the pager.
    /// </summary>
    private PlayerModalPagerHandle<TestPage>[] Build(int count, PlayerModalPagerBuilder? into = null)
    {
        return _host.Run(() =>
        {
            var builder = into ?? new PlayerModalPagerBuilder(_pager);
            var handles = new PlayerModalPagerHandle<TestPage>[count];
            for (var i = 0; i < count; i++)
            {
                builder.AddUI(TestPage.Template(i), out handles[i]);
                // The log has to be set between AddUI and Build: Build prepares the pages, and
                // their "prepared" lines would otherwise go to each page's own list.
                handles[i].ModalView.Log = _log;
            }

            builder.Build();
            StartClock();
            return handles;
        });
    }

    private void StartClock() => TestPage.StartedAt = _host.Engine.Time.Time;

    /// <summary>A page that notes its fades (page, in or out, start and end in seconds since the clock started) and its disposal.</summary>
    private sealed class TestPage : Behaviour, IPagerView
    {
        /// <summary>
        /// Static, so one StartClock call applies to all pages at once.
        /// </summary>
        public static double StartedAt { get; set; }

        public int Number { get; set; }

        public List<string> Log { get; set; } = new();

        public static GameObjectTemplate Template(int number) => GameObjectTemplate.FromBuilder($"Page{number}", go => go.AddComponent<TestPage>().Number = number);

        public ValueTask WaitNextPageButtonDownTask(CancellationToken ct) => ValueTask.CompletedTask;

        public ValueTask WaitPrevPageButtonDownTask(CancellationToken ct) => ValueTask.CompletedTask;

        public async ValueTask WaitFadeAnimationTask(bool toShow, float durationSecond, CancellationToken ct)
        {
            // To the nearest 0.05 s: the waits count from the frame after they start.
            var start = Math.Round((Time.Time - StartedAt) * 20.0) / 20.0;
            // The line is written after the delay, so a fade that is cut short leaves none. Its
            // end is computed as start plus duration, not measured.
            await Frame.Delay(durationSecond, ct);
            Log.Add($"{Number} {(toShow ? "in" : "out")} {start:0.00}-{start + durationSecond:0.00}");
        }

        public void InitializeAnimation() => Log.Add($"{Number} prepared");

        public void Dispose() => Log.Add($"{Number} disposed");
    }

    /// <summary>
    /// A component without IPagerView, for the page the pager must refuse.
    /// </summary>
    private sealed class TestPlain : Behaviour
    {
    }
}
