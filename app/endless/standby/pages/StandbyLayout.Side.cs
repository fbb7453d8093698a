/*
 * Builds ready-made view objects for the standby window in code and leaves filling them with run
 * data to the views. The public builders follow one pattern: create a box, panel or page under the
 * parent, attach the view component, create the child widgets, assign them to the view's
 * properties and return the view. The builders don't depend on one another, but they share the Row
 * and Page helpers and the ClearSprite icon. Positions are offsets from the parent's centre with y
 * pointing up, so a top edge is size.Y / 2. Captions are passed as functions rather than strings,
 * so a label can follow the current language.
 */
using System.Numerics;
using App.Players.UI.ModalViews;
using App.Players.UI.ModalViews.ItemInventoryMenu.Views;
using App.Scenes.Title;
using App.Scenes.Title.Layout;
using App.UI.Menus;
using App.UI.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.EndlessDungeon.UI.Standbys;

// The right-hand column (the points counter, the waves, the description panel) and the run's item list.
internal static partial class StandbyLayout
{
    /// <summary>
    /// Sets both the number of enemy rows built and, through pagingY in Waves, how far down the
    /// enemy paging buttons sit.
    /// </summary>
    public const int EnemySlotsPerPage = 3;
    /// <summary>
    /// The item rows start at y 170 and step down by 66, so six end at y -160, clear of the paging
    /// buttons at y -250. Those buttons have a fixed position and do not move when this number
    /// changes.
    /// </summary>
    public const int ItemSlotsPerPage = 6;

    /// <summary>A box with the points caption on its left and the counter on its right.</summary>
    public static RemainCustomPointView PointCounter(GameObject parent, Func<string, Func<string?>> t, Vector2 position, Vector2 size, float captionSize = 22f, float countSize = 34f)
    {
        var box = MenuLayoutParts.Box(parent, "RemainCustomPointView", position, size);
        var view = box.AddComponent<RemainCustomPointView>();
        // A box narrower than 260 stacks the caption above the counter. Otherwise they sit side by
        // side: at width 300 the caption spans x -140 to -10 and the counter 10 to 140.
        var vertical = size.X < 260f;
        ModalUi.Label(box, "Caption", t("actionPoints"), captionSize, vertical ? new Vector2(0f, size.Y / 4f) : new Vector2(-size.X / 4f, 0f), vertical ? new Vector2(size.X - 8f, size.Y / 2f) : new Vector2((size.X / 2f) - 20f, size.Y - 8f), vertical ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft, ModalUi.DimTextColor);
        view.RemainPointText = ModalUi.Text(box, "RemainPointText", countSize, vertical ? new Vector2(0f, -size.Y / 5f) : new Vector2(size.X / 4f, 0f), vertical ? new Vector2(size.X - 8f, size.Y / 2f) : new Vector2((size.X / 2f) - 20f, size.Y - 8f), vertical ? TextAlignment.MiddleCenter : TextAlignment.MiddleRight);
        return view;
    }

    /// <summary>The waves of the coming battle: the wave and its paging, a page of enemies and its paging, the buff levels.</summary>
    public static EnemyWaveStandbyView Waves(GameObject root, Func<string, Func<string?>> t, Vector2 position, Vector2 size)
    {
        var panel = TitleUi.Panel(root, "EnemyWaveStandbyView", position, size);
        var view = panel.AddComponent<EnemyWaveStandbyView>();
        var top = size.Y / 2f;
        ModalUi.Label(panel, "Heading", t("nextBattle"), 24f, new Vector2(0f, top - 26f), new Vector2(size.X - 30f, 36f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        // The arrows read the same in each language, so they are constant functions instead of key
        // lookups.
        view.PrevPageButton = ModalUi.Button(panel, "PrevPageButton", static () => "<", new Vector2(-(size.X / 2f) + 50f, top - 70f), new Vector2(70f, 40f), 24f);
        view.CurrentWaveText = ModalUi.Text(panel, "CurrentWaveText", 24f, new Vector2(0f, top - 70f), new Vector2(220f, 40f));
        view.NextPageButton = ModalUi.Button(panel, "NextPageButton", static () => ">", new Vector2((size.X / 2f) - 50f, top - 70f), new Vector2(70f, 40f), 24f);
        var slots = new IconWithTextButton[EnemySlotsPerPage];
        for (var i = 0; i < slots.Length; i++)
        {
            // Rows are 48 high and 54 apart, which leaves a gap of 6. Row reserves 180 of its
            // width for the icon, the count and margins, so a 450 wide panel gives rows of 420
            // with 240 left for the name.
            slots[i] = Row(panel, $"EnemyVisual{i}", new Vector2(0f, top - 122f - (i * 54f)), new Vector2(size.X - 30f, 48f), 40f);
            // Rows start hidden, so the new panel shows no blank enemies before it is filled.
            slots[i].Hide();
        }

        view.EnemyVisuals = slots;
        // The last row's centre less 44: with three rows this is top - 274, just under the last
        // row. The buff lines are measured from the bottom edge instead, so a panel lower than 376
        // would make the two groups overlap.
        var pagingY = top - 122f - ((EnemySlotsPerPage - 1) * 54f) - 44f;
        view.PrevEnemyPageButton = ModalUi.Button(panel, "PrevEnemyPageButton", t("prevEnemies"), new Vector2(-60f, pagingY), new Vector2(110f, 34f), 18f);
        view.NextEnemyPageButton = ModalUi.Button(panel, "NextEnemyPageButton", t("nextEnemies"), new Vector2(60f, pagingY), new Vector2(110f, 34f), 18f);
        var buffsY = -(size.Y / 2f) + 40f;
        ModalUi.Label(panel, "BuffCaption", t("enemyLevels"), 18f, new Vector2(0f, buffsY + 32f), new Vector2(size.X - 30f, 26f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        // Builds one caption and value pair around x and returns only the value text, since the
        // caption never changes after this. The pair spans x - 73 to x + 85, so the one at 140
        // ends at 225, the edge of a 450 wide panel.
        Text Level(string name, string caption, float x)
        {
            ModalUi.Label(panel, name + "Caption", t(caption), 19f, new Vector2(x - 38f, buffsY), new Vector2(70f, 30f), TextAlignment.MiddleRight, ModalUi.DimTextColor);
            return ModalUi.Text(panel, name, 19f, new Vector2(x + 45f, buffsY), new Vector2(80f, 30f), TextAlignment.MiddleLeft);
        }

        view.HpBuffText = Level("HpBuffText", "hp", -140f);
        view.AttackBuffText = Level("AttackBuffText", "attack", 0f);
        view.DefenceBuffText = Level("DefenceBuffText", "defence", 140f);
        return view;
    }

    /// <summary>The description panel: a frame with a hint, and over it the requester, shown while it describes an entry.</summary>
    public static MasterDataDescriptionRequester Description(GameObject root, Func<string, Func<string?>> t, Vector2 position, Vector2 size)
    {
        var frame = TitleUi.Panel(root, "DescriptionFrame", position, size);
        var hint = ModalUi.Label(frame, "Hint", t("descriptionHint"), 20f, Vector2.Zero, size - new Vector2(40f, 40f), TextAlignment.MiddleCenter, ModalUi.DimTextColor);
        hint.WordWrap = true;

        // A child of the frame, created after the hint, so it covers the hint while active and
        // uncovers it when switched off.
        var panel = TitleUi.Panel(frame, "MasterDataDescriptionRequester", Vector2.Zero, size);
        var requester = panel.AddComponent<MasterDataDescriptionRequester>();
        var detail = panel.AddComponent<ItemDetailView>();
        var left = -(size.X / 2f) + 60f;
        var top = (size.Y / 2f) - 60f;
        detail.IconImage = MenuLayoutParts.Icon(panel, "IconImage", new Vector2(left, top), 84f);
        // Starts 10 to the right of the 84 wide icon. At width 450 the icon's centre is x -165 and
        // the title runs from -113 to 187.
        detail.Title = MenuLayoutParts.Wrapped(panel, "Title", 24f, new Vector2(left + 42f + 10f + ((size.X - 150f) / 2f), top), new Vector2(size.X - 150f, 80f), TextAlignment.MiddleLeft);
        detail.Title.Color = ModalUi.AccentColor;
        // Fills the space from 10 below the icon to 12 above the panel's bottom edge, so size.Y
        // has to be well over 124.
        detail.Description = MenuLayoutParts.Wrapped(panel, "Description", 18f, new Vector2(0f, -50f), new Vector2(size.X - 36f, size.Y - 124f));
        detail.ClearSprite = ClearSprite;
        // Runs after the icon, both texts and ClearSprite are assigned, so the view is complete
        // when it is cleared.
        detail.Clear();
        requester.DetailView = detail;
        // Only the inner panel is switched off; the frame and its hint stay visible.
        panel.SetActive(false);
        return requester;
    }

    /// <summary>The run's items inside the page frame: the tabs, a page of lines with its paging, a detail box and back.</summary>
    public static ItemCountListModalView ItemList(GameObject frame, MenuDialogStrings strings)
    {
        // Page returns an inactive object, so the list stays hidden until something activates it.
        var page = Page(frame, "ItemCountListModalView");
        var view = page.AddComponent<ItemCountListModalView>();
        ModalUi.Label(page, "Heading", strings.Of("items"), 32f, new Vector2(0f, 305f), new Vector2(PageSize.X - 60f, 50f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        view.ConsumableItemButton = ModalUi.Button(page, "ConsumableItemButton", strings.Of("consumableItems"), new Vector2(-260f, 245f), new Vector2(220f, 50f), 21f);
        view.ImportantItemButton = ModalUi.Button(page, "ImportantItemButton", strings.Of("importantItems"), new Vector2(-30f, 245f), new Vector2(220f, 50f), 21f);
        for (var i = 0; i < ItemSlotsPerPage; i++)
        {
            // Added from top to bottom, so an index in ListItemViews matches the row's place on
            // screen.
            view.ListItemViews.Add(ItemSlot(page, i, new Vector2(-140f, 170f - (i * 66f))));
        }

        // The two paging buttons sit 110 either side of x -140, the centre of the item rows.
        view.PrevButton = ModalUi.Button(page, "PrevButton", static () => "<", new Vector2(-250f, -250f), new Vector2(90f, 50f), 28f);
        view.NextButton = ModalUi.Button(page, "NextButton", static () => ">", new Vector2(-30f, -250f), new Vector2(90f, 50f), 28f);
        var detailBox = MenuLayoutParts.Box(page, "DetailView", new Vector2(260f, 40f), new Vector2(240f, 420f));
        var detail = detailBox.AddComponent<ItemDetailView>();
        detail.IconImage = MenuLayoutParts.Icon(detailBox, "IconImage", new Vector2(0f, 140f), 110f);
        detail.Title = MenuLayoutParts.Wrapped(detailBox, "Title", 22f, new Vector2(0f, 40f), new Vector2(220f, 70f), TextAlignment.MiddleCenter);
        detail.Title.Color = ModalUi.AccentColor;
        detail.Description = MenuLayoutParts.Wrapped(detailBox, "Description", 17f, new Vector2(0f, -110f), new Vector2(220f, 200f));
        detail.ClearSprite = ClearSprite;
        detail.Clear();
        view.DetailView = detail;
        view.BackButton = ModalUi.Button(page, "BackButton", strings.Of("back"), new Vector2(260f, -250f), new Vector2(220f, 56f));
        return view;
    }

    /// <summary>
    /// Makes one item line whose button, column view and canvas group share a single object. Within
    /// its 460 width the icon spans x -223 to -177, the name -170 to 130 and the count 140 to 220.
    /// </summary>
    private static ItemInventoryColumnView ItemSlot(GameObject page, int index, Vector2 position)
    {
        var button = ModalUi.TextButton(page, $"ItemSlot{index}", position, new Vector2(460f, 58f), 18f);
        var slot = button.GameObject.AddComponent<ItemInventoryColumnView>();
        slot.Button = button;
        slot.CanvasGroup = button.GameObject.AddComponent<CanvasGroup>();
        slot.IconImage = MenuLayoutParts.Icon(button.GameObject, "IconImage", new Vector2(-200f, 0f), 46f);
        slot.NameViewText = ModalUi.Text(button.GameObject, "NameViewText", 21f, new Vector2(-20f, 0f), new Vector2(300f, 52f), TextAlignment.MiddleLeft);
        slot.CountViewText = ModalUi.Text(button.GameObject, "CountViewText", 21f, new Vector2(180f, 0f), new Vector2(80f, 52f), TextAlignment.MiddleRight);
        if (button.GetComponent<TitleSelectableLook>() is { } look)
        {
            // Gives the button's look both texts, so they darken together with it. A button
            // without that component is left as it is.
            look.Labels = [slot.NameViewText, slot.CountViewText];
        }

        return slot;
    }
}
