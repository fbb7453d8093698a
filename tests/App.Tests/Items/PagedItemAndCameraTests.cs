/*
 * Checks how books, papers and the photo camera answer to being held, squeezed and let go, and how
 * the camera holder makes, keeps and brings back its camera. Each test has its own ItemRig, since
 * xUnit creates the class anew for each test. Items are spawned from their templates and driven
 * through their GrabbableObject: GripByIndexFinger is a squeeze and UpdateGrabbingStickInput moves
 * the stick. Waits and glides are measured by stepping the host, so they follow frame time; only
 * saving a photo also needs real time.
 */
using System.Numerics;
using App.Items.ConsumableItems.Entities.Books;
using App.Items.ConsumableItems.Entities.Papers;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Items.ImportantItems.MasterData;
using App.Localizations;
using App.Players.Items;
using App.Players.Items.Inventories.Holders;
using App.Systems;
using Platform.Engine;

namespace App.Tests.Items;

/// <summary>The books, papers and the photo camera on the game's templates, and the holder that keeps the camera.</summary>
[Collection(App.Tests.Core.TimeStampCounter.Name)]
public sealed class PagedItemAndCameraTests : IDisposable
{
    /// <summary>
    /// These ids must be in the item data the rig loads, and Spawn needs a template whose object
    /// carries the requested component.
    /// </summary>
    private const int BookMeigian = 501;
    private const int BookStoryOfQuessel = 502;
    private const int PaperNotice = 511;
    private const int PaperMemo = 512;
    private const int SnapCameraItem = 601;
    /// <summary>
    /// Another item in the data that the holder's lookup must not take for its camera.
    /// </summary>
    private const int GiftCameraItem = 602;

    private readonly ItemRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(BookMeigian)]
    [InlineData(BookStoryOfQuessel)]
    public void Each_squeeze_opens_the_book_turns_a_page_and_after_the_last_closes_it_a_release_closes_it_at_page_1(int id)
    {
        var line = _rig.Own(id, 1);
        var book = _rig.Spawn<Book>(id);
        _rig.Host.Step();
        var pages = book.TextMesh!.PageCount;
        // The expected list is built from this count, so a book without text would still match it.
        // The floor of six makes sure real pages are being turned.
        Assert.True(pages >= 6, $"the book has {pages} pages");
        _rig.Take(book, line);

        var seen = new List<string>();
        // Two squeezes more than there are pages: with 6 pages, squeezes 1 to 6 show pages 1 to 6,
        // the seventh closes the book and the eighth opens it again at page 1.
        for (var i = 0; i < pages + 2; i++)
        {
            _rig.Host.Run(book.GrabbableObject.GripByIndexFinger);
            seen.Add(book.IsOpen ? $"open {book.PageToDisplay}" : "closed");
        }

        string[] expected = [.. Enumerable.Range(1, pages).Select(p => $"open {p}"), "closed", "open 1"];
        Assert.Equal(expected, seen);
        Assert.True(book.Transform.Find("Opened")!.GameObject.ActiveSelf);
        Assert.False(book.Transform.Find("Closed")!.GameObject.ActiveSelf);

        // The loop ends on page 1, so one more squeeze moves on to page 2. Without it the check
        // that a release goes back to page 1 would prove nothing.
        _rig.Host.Run(book.GrabbableObject.GripByIndexFinger);
        _rig.LetGo();
        Assert.Equal((false, 1), (book.IsOpen, book.PageToDisplay));
        Assert.True(book.Transform.Find("Closed")!.GameObject.ActiveSelf);
        Assert.False(book.Transform.Find("Attention")!.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(PaperNotice)]
    [InlineData(PaperMemo)]
    public void A_paper_of_three_pages_cycles_them_and_hides_its_text_when_let_go(int id)
    {
        var line = _rig.Own(id, 1);
        var paper = _rig.Spawn<Paper>(id);
        _rig.Host.Step();
        var text = paper.Transform.Find("Text")!.GameObject;
        Assert.False(text.ActiveSelf);
        _rig.Take(paper, line);
        Assert.True(text.ActiveSelf);
        Assert.True(paper.Transform.Find("Attention")!.GameObject.ActiveSelf);

        // Unlike a book, a paper shows page 1 as soon as it is taken and has no closed step. The
        // first entry is therefore read before any squeeze, and four squeezes give 2, 3, 1, 2.
        // Ending on page 2 makes the reset on release visible.
        var seen = new List<int> { paper.PageToDisplay };
        for (var i = 0; i < 4; i++)
        {
            _rig.Host.Run(paper.GrabbableObject.GripByIndexFinger);
            seen.Add(paper.PageToDisplay);
        }

        Assert.Equal([1, 2, 3, 1, 2], seen);
        _rig.LetGo();
        Assert.False(text.ActiveSelf);
        Assert.Equal(1, paper.PageToDisplay);
    }

    [Fact]
    public void A_one_page_paper_shows_no_hint_when_taken()
    {
        var line = _rig.Own(PaperMemo, 1);
        var paper = _rig.Spawn<Paper>(PaperMemo);
        // Replaces the memo's three pages with a single text, given in eight languages. It has to
        // happen before Take, because the hint is checked as taking leaves it.
        _rig.Host.Run(() => paper.TextMesh!.Configure(null, [new LocalizeLargeStringTable("一", "one", "一", "일", "un", "eins", "uno", "uno")]));
        _rig.Take(paper, line);

        Assert.False(paper.Transform.Find("Attention")!.GameObject.ActiveSelf);
        _rig.Host.Run(paper.GrabbableObject.GripByIndexFinger);
        Assert.Equal(1, paper.PageToDisplay);
    }

    [Theory]
    [InlineData(LocaleType.Japanese, "メイギアン")]
    [InlineData(LocaleType.English, "Meigian")]
    [InlineData(LocaleType.Korean, "메이기안")]
    [InlineData(LocaleType.German, "Fibel")]
    public void A_book_s_pages_read_in_the_current_language(LocaleType locale, string part)
    {
        var book = _rig.Spawn<Book>(BookMeigian);
        // The language changes after the book has been copied, so the text has to follow the
        // current setting and not the one in force when it was spawned. Page numbers start at 1.
        _rig.Host.Run(() => GameMaster.Instance.ChangeLocaleTo(locale));

        Assert.Contains(part, book.TextMesh!.PageText(1), StringComparison.Ordinal);
    }

    [Fact]
    public void The_camera_held_shows_its_finder_zooms_with_the_stick_and_a_squeeze_while_saving_is_ignored()
    {
        var camera = _rig.Spawn<SnapCamera>(SnapCameraItem);
        _rig.Host.Step();
        var controller = camera.CameraController;
        Assert.False(controller.Camera!.Enabled);
        _rig.Grab(camera);
        Assert.True(controller.Camera.Enabled);
        Assert.True(camera.Transform.Find("Root")!.GameObject.ActiveInHierarchy);

        for (var i = 0; i < 12; i++)
        {
            _rig.Host.Run(() => camera.GrabbableObject.UpdateGrabbingStickInput(new Vector2(0f, 1f)));
        }

        Assert.Equal(10f, controller.Camera.FieldOfView, 4);
        // Both cameras are checked, because a shot camera that did not follow the zoom would save
        // a different view from the one in the finder.
        Assert.Equal(10f, controller.ShotCamera!.FieldOfView, 4);

        _rig.Host.Run(camera.GrabbableObject.GripByIndexFinger);
        Assert.True(controller.IsSavingTexture);
        // Pressed while the first picture is still being saved. That it was ignored shows below,
        // where exactly one photo is found.
        _rig.Host.Run(camera.GrabbableObject.GripByIndexFinger);
        // The picture is written on a worker: frames go at about a game's pace so a loaded machine cannot run the save's
        // five seconds of frame time out first.
        for (var frame = 0; frame < 300 && controller.IsSavingTexture; frame++)
        {
            Thread.Sleep(10);
            _rig.Host.Step();
        }

        var photos = Directory.GetFiles(Path.Combine(_rig.Host.Engine.Paths.Pictures, "VorlenQuessel"), "SnapShot_*.jpg");
        Assert.Single(photos);

        _rig.LetGo();
        Assert.False(controller.Camera.Enabled);
        Assert.False(camera.Transform.Find("Root")!.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Only_an_important_item_whose_template_is_exactly_the_camera_counts_for_the_holder()
    {
        var assets = _rig.Host.Engine.Assets;
        // The gift camera is owned first and stays owned, so a lookup that settled for the first
        // line would fail both checks.
        _rig.Own(GiftCameraItem, 1);
        Assert.Null(PlayerCameraHolderManager.FindCameraItemBy(_rig.Inventory.Columns, a => PlayerCameraHolderManager.IsSnapCameraTemplate(assets, a)));

        _rig.Own(SnapCameraItem, 1);
        var found = PlayerCameraHolderManager.FindCameraItemBy(_rig.Inventory.Columns, a => PlayerCameraHolderManager.IsSnapCameraTemplate(assets, a));
        Assert.Equal(SnapCameraItem, found!.Id);
    }

    [Fact]
    public void The_holder_makes_one_camera_while_it_is_owned_and_none_once_it_is_not()
    {
        var holder = Holder();
        var item = (ImportantItemMasterData)_rig.Items.GetItemById(SnapCameraItem)!;
        _rig.Host.Run(() => holder.UpdateCameraModel(item));
        var camera = holder.CurrentSnapCamera;
        Assert.IsType<SnapCamera>(camera);
        Assert.Same(holder.Transform, camera.Transform.Parent);

        // The same item a second time must keep the existing camera; the count of components below
        // shows that no second one was added.
        _rig.Host.Run(() => holder.UpdateCameraModel(item));
        Assert.Same(camera, holder.CurrentSnapCamera);
        Assert.Single(holder.GetComponentsInChildren<SnapCamera>());

        // Null means that no camera is owned. The step after it gives the destruction a frame to
        // take effect before it is checked.
        _rig.Host.Run(() => holder.UpdateCameraModel(null));
        _rig.Host.Step();
        Assert.True(camera.IsDestroyed);
        _rig.Host.Run(() => holder.UpdateCameraModel(item));
        Assert.NotSame(camera, holder.CurrentSnapCamera);
        Assert.False(holder.CurrentSnapCamera!.IsDestroyed);
    }

    [Fact]
    public void Let_go_the_camera_stays_a_second_then_glides_onto_the_holder_in_half_a_second_and_a_grab_stops_it()
    {
        var holder = Holder();
        _rig.Host.Run(() => holder.UpdateCameraModel((ImportantItemMasterData)_rig.Items.GetItemById(SnapCameraItem)!));
        var camera = holder.CurrentSnapCamera!;
        var moved = camera.GrabbableObject.Transform;

        // Grabbed again during the wait: it is not brought back.
        var away = new Vector3(0.6f, 1.5f, -0.6f);
        _rig.Grab(camera);
        _rig.LetGo();
        // Letting go leaves the camera near the hand, so it is put at a known spot about 1.1 from
        // the holder.
        _rig.Host.Run(() => moved.Position = away);
        _rig.Host.StepSeconds(0.5);
        _rig.Grab(camera);
        // The second grab comes 0.5 s into the wait. Another 1.5 s passes the point where an
        // unstopped return would have ended, 1.5 s after release. The right hand is about 0.55
        // from the holder, so a held camera also passes the 0.3 limit.
        _rig.Host.StepSeconds(1.5);
        Assert.False(holder.IsReturning);
        Assert.True(Vector3.Distance(holder.Transform.Position, moved.Position) > 0.3f);

        _rig.LetGo();
        _rig.Host.Run(() => moved.Position = away);
        // Just short of the one-second wait: IsReturning is already true although the camera has
        // not moved, so the flag covers the wait as well as the glide.
        _rig.Host.StepSeconds(0.95);
        Assert.True(holder.IsReturning);
        var waited = Vector3.Distance(holder.Transform.Position, moved.Position);
        Assert.True(waited > 0.3f, "the camera was brought back before its second was up");
        // Now 1.25 s after release, halfway through the glide. The range only asks that the camera
        // is nearer but not there, so it does not depend on the curve of the movement. The next
        // 0.4 s reach 1.65 s, past the end at 1.5 s.
        _rig.Host.StepSeconds(0.3);
        var between = Vector3.Distance(holder.Transform.Position, moved.Position);
        Assert.InRange(between, 0.001f, waited * 0.9f);
        _rig.Host.StepSeconds(0.4);

        Assert.True(Vector3.Distance(holder.Transform.Position, moved.Position) < 1e-4f);
        Assert.False(holder.IsReturning);
    }

    private PlayerCameraHolder Holder() => _rig.Host.Run(() =>
    {
        var go = new GameObject("CameraHolder");
        // Kept apart from the right hand, so that a camera brought back can be told from one still
        // held.
        go.Transform.Position = new Vector3(-0.2f, 0.93f, -0.07f);
        return go.AddComponent<PlayerCameraHolder>();
    });
}
