/*
 * Covers the small widgets that other screens share: the pager, the option row with its ring of
 * choices, the slide show and the icon button. The pager is plain logic and is driven directly,
 * with PageTarget recording what it reports. The other widgets are built from game objects in the
 * scene owned by _game, whose host runs the frames that presses and fades need. Row and IconButton
 * do that building, and ModalScene.Press finds a button by its object name.
 */
using System.Numerics;
using App.UI.Modals;
using App.UI.Options;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.Tests.UI;

public sealed class CommonComponentsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so every case gets its own scene
    /// and Dispose ends it.
    /// </summary>
    private readonly ModalScene _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Paging starts at 0 and the constructor reports nothing, so the first entry is already the
    /// result of the first operation. With a single page both directions wrap onto 0, and the
    /// target is still told each time. In the last row, opening 2 and going next wraps to 0, then
    /// two steps back give 2 and 1.
    /// </summary>
    [Theory]
    // page count, operations (n next, p previous, o<k> open k) -> the pages the target was told
    [InlineData(3, "n,n,n", "1,2,0")]
    [InlineData(3, "p,p", "2,1")]
    [InlineData(1, "n,p", "0,0")]
    [InlineData(3, "o2,n,p,p", "2,0,2,1")]
    public void The_pager_wraps_at_both_ends_and_tells_its_target_each_page(int pages, string operations, string told)
    {
        var target = new PageTarget();
        var pager = new PagerController(pages, target);

        foreach (var op in operations.Split(','))
        {
            switch (op[0])
            {
                case 'n':
                    pager.ToNextPage();
                    break;
                case 'p':
                    pager.ToPrevPage();
                    break;
                default:
                    // Everything after the leading letter is the index, so "o2" opens page 2.
                    pager.OpenPage(int.Parse(op[1..], System.Globalization.CultureInfo.InvariantCulture));
                    break;
            }
        }

        Assert.Equal(told, string.Join(",", target.Pages));
    }

    /// <summary>
    /// Index 3 is the first one past the end of three pages, and -1 lies just below the start.
    /// </summary>
    [Theory]
    [InlineData(3, 3)]
    [InlineData(3, 7)]
    [InlineData(3, -1)]
    public void Opening_a_page_the_pager_does_not_have_is_refused_and_changes_nothing(int pages, int index)
    {
        var target = new PageTarget();
        var pager = new PagerController(pages, target);
        // Moves off the starting page first, so a refused call that reset the index to 0 would
        // show up below.
        pager.OpenPage(1);

        Assert.Throws<ArgumentOutOfRangeException>(() => pager.OpenPage(index));

        Assert.Equal(1, pager.CurrentIndex);
        Assert.Equal([1], target.Pages);
        // A pager needs at least one page; a count of zero is refused at construction.
        Assert.Throws<ArgumentOutOfRangeException>(() => new PagerController(0, target));
    }

    /// <summary>
    /// The second and third rows cross the ends: back from A lands on C, and forward from C lands
    /// on A.
    /// </summary>
    [Theory]
    // presses on the row (n next, p previous) -> the labels shown after each, and how often the row told of a change
    [InlineData(0, "n,n,n", "B,C,A", 3)]
    [InlineData(0, "p", "C", 1)]
    [InlineData(2, "n", "A", 1)]
    public void An_option_row_steps_its_ring_on_a_press_shows_the_label_and_tells_of_each_change(int start, string presses, string labels, int changes)
    {
        var (row, ring) = Row(["A", "B", "C"]);
        // The choice is made before the row receives the ring, so the row has to show the current
        // label on assignment, without a press.
        ring.SelectOption(start);
        row.SetSelectableOptions(ring);
        Assert.Equal(ring.CurrentOptionLabel, row.SelectedOptionText!.Content);
        var told = 0;
        // Subscribed after the ring is assigned, so the count covers presses only.
        using var subscription = row.SelectedOptionChangedEvent.Subscribe(_ => told++);

        var seen = new List<string?>();
        foreach (var press in presses.Split(','))
        {
            _game.Press(row, press == "n" ? "Next" : "Previous");
            seen.Add(row.SelectedOptionText.Content);
        }

        Assert.Equal(labels, string.Join(",", seen));
        Assert.Equal(changes, told);
    }

    [Fact]
    public void A_row_without_a_ring_ignores_presses_and_a_single_entry_ring_stays_but_still_tells()
    {
        // The ring is discarded, which leaves the row with nothing to step through.
        var (row, _) = Row(["only"]);
        var told = 0;
        using var subscription = row.SelectedOptionChangedEvent.Subscribe(_ => told++);
        _game.Press(row, "Next");
        Assert.Equal(0, told);
        Assert.Null(row.SelectedOptionText!.Content);

        var single = new SelectableOptions<int>([new(5, "five")]);
        row.SetSelectableOptions(single);
        _game.Press(row, "Previous");
        // Stepping a ring of one lands on the same entry, so value and label stay, yet the change
        // event still fires once. Listeners cannot take the event as proof of a new value.
        Assert.Equal((1, 5, "five"), (told, single.CurrentOptionValue, row.SelectedOptionText.Content));

        // SelectOption looks for a value, not a position: position 1 would give "x". Value 1 is
        // held by both the first and the third entry, and the earlier one wins.
        var twins = new SelectableOptions<int>([new(1, "first"), new(2, "x"), new(1, "second")]);
        twins.SelectOption(1);
        Assert.Equal("first", twins.CurrentOptionLabel);
    }

    [Fact]
    public void The_slide_show_fades_in_and_out_steps_round_its_slides_and_a_show_cuts_a_hide_short()
    {
        var root = new GameObject("SlideShow");
        var show = root.AddComponent<SlideShow>();
        show.Container = new GameObject("Container", root.Transform);
        show.CommonCanvasGroup = show.Container.AddComponent<CanvasGroup>();
        show.Pages = [new GameObject("Slide0", show.Container.Transform), new GameObject("Slide1", show.Container.Transform)];
        show.InputAttentions = [new GameObject("Hint", show.Container.Transform)];
        // Initialization switches off the pages and the hint, which were created active, so Show
        // starts from a blank state.
        _game.Host.Await(() => show.InitializeSetActiveTask(CancellationToken.None));
        Assert.False(show.Pages[0].ActiveSelf || show.Pages[1].ActiveSelf || show.InputAttentions[0].ActiveSelf);

        _game.Host.Await(() => show.Show());
        Assert.Equal((1f, true, true), (show.CommonCanvasGroup.Alpha, show.Pages[0].ActiveSelf, show.InputAttentions[0].ActiveSelf));

        // Hide is started but not awaited, and three frames later Show breaks into the fade while
        // it is still running.
        var hide = _game.Host.Run(() => show.Hide().AsTask());
        _game.Host.Step(3);
        var again = _game.Host.Run(() => show.Show().AsTask());
        // The interrupted hide must still finish, or whoever awaits it would hang, and it must not
        // switch off the container that Show has taken over.
        _game.Host.Await(hide);
        Assert.True(show.Container.ActiveSelf);
        _game.Host.Await(again);

        // Two steps forward over two slides go 0, 1, 0 and so pass the end once.
        _game.Host.Await(() => show.SlideToNext());
        _game.Host.Await(() => show.SlideToNext());
        Assert.Equal((0, true, false), (show.CurrentPageNum, show.Pages[0].ActiveSelf, show.Pages[1].ActiveSelf));
        // Going back from 0 wraps to 1. No frame is run before the assert, so the switch of slides
        // has to happen within the call.
        show.SlideToPrev();
        Assert.Equal((1, false, true), (show.CurrentPageNum, show.Pages[0].ActiveSelf, show.Pages[1].ActiveSelf));
    }

    [Fact]
    public void An_icon_button_keeps_its_count_text_when_given_none_and_copies_another_whole()
    {
        var a = IconButton("A");
        a.Initialize("icons/potion", "Potion", "x3");
        // Leaving out the count keeps "x3" from the first call, while icon and label are replaced.
        // A caller that reuses a button has to pass a count to get rid of the old one.
        a.Initialize("icons/ether", "Ether");
        Assert.Equal(("icons/ether", "Ether", "x3"), (a.Icon!.Texture, a.Text!.Content, a.SubText!.Content));

        var b = IconButton("B");
        b.CopyVisualBy(a);
        b.Disable();
        Assert.Equal(("icons/ether", "Ether", "x3", false), (b.Icon!.Texture, b.Text!.Content, b.SubText!.Content, b.Button!.Interactable));
    }

    /// <summary>
    /// Builds a row on a canvas in the world: 600 by 200 units at scale 0.004 is 2.4 by 0.8, placed
    /// 2 units along negative Z. Each option's value equals its index, which lets a test pass a
    /// start position to SelectOption. The ring is returned unattached, so a test can also try the
    /// row without one.
    /// </summary>
    private (OptionSelectorPanelView Row, SelectableOptions<int> Ring) Row(string[] labels)
    {
        var canvas = new GameObject("RowCanvas");
        canvas.Transform.Position = new Vector3(0f, 0f, -2f);
        canvas.Transform.LocalScale = new Vector3(0.004f);
        canvas.AddComponent<Canvas>().Size = new Vector2(600f, 200f);
        var row = ModalUi.OptionRow(canvas, "Row", Vector2.Zero, 500f);
        // Press looks buttons up by these names.
        row.PreviousButton!.GameObject.Name = "Previous";
        row.NextButton!.GameObject.Name = "Next";
        _game.Host.Step();
        return (row, new SelectableOptions<int>(labels.Select((l, i) => new OptionEntry<int>(i, l)).ToArray()));
    }

    private static IconWithTextButton IconButton(string name)
    {
        var go = new GameObject(name);
        var button = go.AddComponent<IconWithTextButton>();
        button.Button = go.AddComponent<Button>();
        button.Icon = new GameObject("Icon", go.Transform).AddComponent<Image>();
        button.Text = new GameObject("Text", go.Transform).AddComponent<Text>();
        button.SubText = new GameObject("Count", go.Transform).AddComponent<Text>();
        return button;
    }

    /// <summary>
    /// Keeps every reported page in order, so repeated and missing reports both show.
    /// </summary>
    private sealed class PageTarget : IPagerControlTarget
    {
        public List<int> Pages { get; } = [];

        public void OnUpdatePage(int pageIndex) => Pages.Add(pageIndex);
    }
}
