/*
 * Builds the HUD's parts in code: a method makes an object under the parent it is given, lays out
 * pictures, bars and texts on it, and hands those that change during play to the component it
 * returns. Positions count from the parent's lower-left corner with y upward. Panels and backs are
 * made before what lies over them, so the order of the calls matters. SkillSelection reads the
 * place of finished skill slots, which therefore have to be built first. Boss bars are built
 * through BossList and BossBar, toasts through ToastStack and Toast.
 */
using System.Numerics;
using Platform.Audio;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI.HUD;

public static partial class PlayerHudLayout
{
    /// <summary>How many toasts each stack shows at once.</summary>
    public const int ToastsPerStack = 3;

    /// <summary>
    /// The toast's canvas takes this size and the stacks' offsets use half its width, so a new
    /// width keeps the outer edge at the margin.
    /// </summary>
    public static readonly Vector2 ToastSize = new(460f, 84f);

    /// <summary>
    /// The four status parts each span this whole block, so their coordinates are comparable: the
    /// health bar lies at y 72, the shield bar at 46, and the blink and resurrection icons at 8.
    /// </summary>
    private static readonly Vector2 StatusSize = new(430f, 112f);
    /// <summary>
    /// The magic and ultimate panels take the right 180 of the width, from x 280 on; skills and
    /// items have to end before that.
    /// </summary>
    private static readonly Vector2 WeaponsSize = new(460f, 160f);

    // The health bar fills the status block's panel, over which the other status parts draw.
    private static PlayerHpHUDComponent HpGauge(GameObject status)
    {
        var go = Hidden(Part(status, nameof(PlayerHpHUDComponent), 0f, 0f, StatusSize.X, StatusSize.Y));
        Picture(go, "Panel", 0f, 0f, StatusSize.X, StatusSize.Y, PanelColor);
        Picture(go, "Icon", 12f, 64f, 36f, 36f, TextColor, HpIcon);
        // Frame, back and fill are given the same rectangle; move or resize all three together.
        Frame(go, 56f, 72f, 360f, 20f);
        Picture(go, "Back", 56f, 72f, 360f, 20f, new Color(0.28f, 0.05f, 0.09f, 0.95f));
        var component = go.AddComponent<PlayerHpHUDComponent>();
        component.ParamBarContents = Bar(go, "Fill", 56f, 72f, 360f, 20f, HpColor);
        return component;
    }

    /// <summary>
    /// Makes no panel and relies on the one HpGauge lays behind it. The icon, 30 wide at x 15, is
    /// centred at x 30 like the health icon, 36 wide at 12, and both bars start at x 56.
    /// </summary>
    private static PlayerShieldHUDComponent ShieldGauge(GameObject status)
    {
        var go = Hidden(Part(status, nameof(PlayerShieldHUDComponent), 0f, 0f, StatusSize.X, StatusSize.Y));
        Picture(go, "Icon", 15f, 38f, 30f, 30f, TextColor, DurabilityIcon);
        Frame(go, 56f, 46f, 300f, 12f);
        Picture(go, "Back", 56f, 46f, 300f, 12f, new Color(0.04f, 0.13f, 0.22f, 0.95f));
        var component = go.AddComponent<PlayerShieldHUDComponent>();
        component.ParamBarContents = Bar(go, "Fill", 56f, 46f, 300f, 12f, ShieldColor);
        return component;
    }

    private static PlayerHUDBlinkCounterComponent BlinkCounter(GameObject status)
    {
        var go = Hidden(Part(status, nameof(PlayerHUDBlinkCounterComponent), 0f, 0f, StatusSize.X, StatusSize.Y));
        var component = go.AddComponent<PlayerHUDBlinkCounterComponent>();
        component.BlinkImage = Picture(go, "Icon", 15f, 8f, 30f, 30f, TextColor, BlinkIcon);
        // The count ends at x 92, which leaves 8 before the resurrection icon at 100 in the same
        // row.
        component.BlinkCount = Words(go, "Count", 52f, 6f, 40f, 34f, 26f, TextAlignment.MiddleLeft);
        return component;
    }

    private static PlayerHUDResurrectionComponent ResurrectionMark(GameObject status)
    {
        var go = Hidden(Part(status, nameof(PlayerHUDResurrectionComponent), 0f, 0f, StatusSize.X, StatusSize.Y));
        var component = go.AddComponent<PlayerHUDResurrectionComponent>();
        component.ResurrectionImage = Picture(go, "Icon", 100f, 8f, 30f, 30f, TextColor, ResurrectionIcon);
        return component;
    }

    // The primary magic at the lower right: its icon, the count of cartridges (the reload mark while reloading) and a cell per cartridge.
    private static PlayerHUDMagicPointCounterComponent MagicPointCounter(GameObject weapons)
    {
        var go = Hidden(Part(weapons, nameof(PlayerHUDMagicPointCounterComponent), WeaponsSize.X - 180f, 0f, 180f, 100f));
        Picture(go, "Panel", 0f, 0f, 180f, 100f, PanelColor);
        var component = go.AddComponent<PlayerHUDMagicPointCounterComponent>();
        // 72 square at (100, 14) against the icon's 64 at (104, 18), so it stands out as a rim of
        // 4 on each side.
        component.AvailableImage = Picture(go, "Available", 100f, 14f, 72f, 72f, CellColor with { A = 0.35f });
        Picture(go, "IconBack", 104f, 18f, 64f, 64f, SlotColor);
        component.MagicImage = Picture(go, "MagicIcon", 104f, 18f, 64f, 64f, TextColor);
        component.CounterText = Words(go, "Count", 8f, 34f, 88f, 58f, 46f, TextAlignment.MiddleCenter);
        // Lies over the count: its centre is (53, 63) and that of the count's box (52, 63), so
        // both shown together would overlap.
        component.ReloadImage = Picture(go, "Reload", 30f, 40f, 46f, 46f, CellColor, ReloadIcon);
        // Cell i starts at 10 + 14i and is 10 wide, which leaves gaps of 4. The sixth spans 80 to
        // 90; a seventh would span 94 to 104 and run into the available picture at 100.
        var cells = new Image?[6];
        for (var i = 0; i < cells.Length; i++)
        {
            Picture(go, "CellBack" + i, 10f + (i * 14f), 10f, 10f, 18f, BarBackColor);
        }

        // The cells cover their backs exactly, and only the cells go to the component, so a cell
        // that is switched off leaves its back in view.
        for (var i = 0; i < cells.Length; i++)
        {
            cells[i] = Picture(go, "Cell" + i, 10f + (i * 14f), 10f, 10f, 18f, CellColor);
        }

        component.CellImages = cells;
        return component;
    }

    private static PlayerHUDUltimateAbilityPointComponent UltimateGauge(GameObject weapons)
    {
        // Starts at y 108, which is 8 above the top of the magic panel, and ends at 140 within the
        // block's 160.
        var go = Hidden(Part(weapons, nameof(PlayerHUDUltimateAbilityPointComponent), WeaponsSize.X - 180f, 108f, 180f, 32f));
        Picture(go, "Panel", 0f, 0f, 180f, 32f, PanelColor);
        Picture(go, "Icon", 4f, 4f, 24f, 24f, TextColor, UltimateIcon);
        var component = go.AddComponent<PlayerHUDUltimateAbilityPointComponent>();
        // Reaches 3 past the bar's back on each side: 98 by 16 at (30, 8) round 92 by 10 at (33,
        // 11).
        component.ContentsViewMaxImage = Picture(go, "Max", 30f, 8f, 98f, 16f, UltimateColor with { A = 0.6f });
        Picture(go, "Back", 33f, 11f, 92f, 10f, BarBackColor);
        component.ContentsViewImage = Bar(go, "Fill", 33f, 11f, 92f, 10f, UltimateColor);
        component.ContentsViewLabel = Words(go, "Percent", 126f, 0f, 50f, 32f, 18f, TextAlignment.MiddleRight);
        return component;
    }

    /// <summary>
    /// The index goes into the object's name, which keeps the slots apart, and into
    /// TargetEmitterIndex, which ties the component to its emitter. The position is in the weapons
    /// block's coordinates.
    /// </summary>
    private static PlayerHUDSkillCoolTimeComponent SkillSlot(GameObject weapons, int index, Vector2 position)
    {
        var go = Hidden(Part(weapons, nameof(PlayerHUDSkillCoolTimeComponent) + index, position.X, position.Y, 72f, 72f));
        Picture(go, "Panel", 0f, 0f, 72f, 72f, PanelColor);
        var component = go.AddComponent<PlayerHUDSkillCoolTimeComponent>();
        component.TargetEmitterIndex = index;
        // The slot fills from the bottom as the next charge recovers.
        var progress = Picture(go, "Progress", 3f, 3f, 66f, 66f, CellColor with { A = 0.45f });
        progress.FillMethod = FillMethod.Vertical;
        component.ProgressImage = progress;
        // Covers the middle 48 of the 66 wide progress picture, so the progress is seen mainly in
        // the band of 9 round the icon.
        Picture(go, "IconBack", 12f, 12f, 48f, 48f, SlotColor);
        component.SkillIcon = Picture(go, "Icon", 12f, 12f, 48f, 48f, TextColor);

        // A slot without a skill is an empty box: its icon and progress show once a skill fills it.
        progress.Enabled = false;
        component.SkillIcon.Enabled = false;
        Picture(go, "CountBack", 46f, 2f, 24f, 22f, BarBackColor);
        component.RemainCountText = Words(go, "Count", 46f, 1f, 24f, 22f, 18f, TextAlignment.MiddleCenter);
        return component;
    }

    /// <summary>
    /// Spans the whole weapons block from (0, 0), so that a slot's x can be used here unchanged.
    /// Both slots must already be in their final place, as the marks do not follow them later.
    /// </summary>
    private static PlayerHUDSkillSelectionComponent SkillSelection(GameObject weapons, PlayerHUDSkillCoolTimeComponent left, PlayerHUDSkillCoolTimeComponent right)
    {
        var go = Hidden(Part(weapons, nameof(PlayerHUDSkillSelectionComponent), 0f, 0f, WeaponsSize.X, WeaponsSize.Y));
        var component = go.AddComponent<PlayerHUDSkillSelectionComponent>();
        component.ShiftLeftImage = SelectionMark(go, "ShiftLeft", left);
        component.ShiftRightImage = SelectionMark(go, "ShiftRight", right);
        return component;

        static Image SelectionMark(GameObject parent, string name, PlayerHUDSkillCoolTimeComponent slot)
        {
            // Only x comes from the slot: a mark 56 wide set in by 8 is centred on the slot's 72.
            // Its y is fixed at 77, which is 5 above a slot standing at y 0; slots placed higher
            // need another value.
            var x = slot.GetComponent<RectTransform>()!.AnchoredPosition.X;
            return Picture(parent, name, x + 8f, 77f, 56f, 5f, CellColor);
        }
    }

    // The selected item above the skills, with the next one at its left.
    private static PlayerHUDItemComponent ItemSlots(GameObject weapons)
    {
        var go = Hidden(Part(weapons, nameof(PlayerHUDItemComponent), 116f, 94f, 152f, 62f));
        var component = go.AddComponent<PlayerHUDItemComponent>();

        // Two empty boxes say nothing to a player who carries no item: the slots show only once she has one.
        var slots = UILayout.Fill(go, "Slots");
        component.Slots = slots;
        Picture(slots, "NextSlot", 38f, 10f, 42f, 42f, PanelColor);
        // The picture for no item and the icon share one centre, here (59, 31) and in the current
        // slot (119, 31), so either can stand in the box.
        component.NextItemNothingImage = Picture(slots, "NextNothing", 42f, 14f, 34f, 34f, new Color(1f, 1f, 1f, 0.08f));
        component.NextItemIconImage = Picture(slots, "NextIcon", 43f, 15f, 32f, 32f, new Color(1f, 1f, 1f, 0.75f));
        Picture(slots, "CurrentSlot", 88f, 0f, 62f, 62f, PanelColor);
        component.CurrentItemNothingImage = Picture(slots, "CurrentNothing", 94f, 6f, 50f, 50f, new Color(1f, 1f, 1f, 0.08f));
        component.CurrentItemIconImage = Picture(slots, "CurrentIcon", 95f, 7f, 48f, 48f, TextColor);
        component.CurrentItemCountTextMesh = Words(slots, "Count", 112f, 0f, 36f, 22f, 18f, TextAlignment.LowerRight);
        return component;
    }

    private static PlayerHUDBossHpViewComponent BossBars(GameObject canvas)
    {
        var go = Hidden(Corner(canvas, nameof(PlayerHUDBossHpViewComponent), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(900f, 56f)));
        var component = go.AddComponent<PlayerHUDBossHpViewComponent>();
        // Each pair is a bar's x and width within the 900 wide part. One bar is centred, 110 + 680
        // + 110; two span 20 to 440 and 460 to 880; three are 280 wide with gaps of 30.
        component.BossHpViewListFor1Person = BossList(go, "For1Person", [(110f, 680f)]);
        component.BossHpViewListFor2Person = BossList(go, "For2Person", [(20f, 420f), (460f, 420f)]);
        component.BossHpViewListFor3Person = BossList(go, "For3Person", [(0f, 280f), (310f, 280f), (620f, 280f)]);
        return component;
    }

    /// <summary>
    /// A bar's place in the array is the BossIndex by which the list later finds it, so reordering
    /// the pairs changes which boss moves which bar.
    /// </summary>
    private static PlayerHUDBossHPViewList BossList(GameObject parent, string name, (float X, float Width)[] bars)
    {
        var go = Hidden(UILayout.Fill(parent, name));
        var list = go.AddComponent<PlayerHUDBossHPViewList>();
        var views = new PlayerHUDBossHpView?[bars.Length];
        for (var i = 0; i < bars.Length; i++)
        {
            views[i] = BossBar(go, "Bar" + i, bars[i].X, bars[i].Width, centred: bars.Length == 1);
        }

        list.Views = views;
        return list;
    }

    private static PlayerHUDBossHpView BossBar(GameObject parent, string name, float x, float width, bool centred)
    {
        var go = Hidden(Part(parent, name, x, 0f, width, 56f));
        var view = go.AddComponent<PlayerHUDBossHpView>();
        view.RootObject = go;
        view.CanvasGroup = go.AddComponent<CanvasGroup>();
        view.CanvasGroup.Alpha = 0f;
        // Reaches 10 past the bar on both sides, so neighbouring bars need a gap of at least 20:
        // with two bosses the panels just meet at x 450.
        Picture(go, "Panel", -10f, -6f, width + 20f, 62f, PanelColor with { A = 0.4f });
        view.BossNameText = Words(go, "Name", 2f, 24f, width - 4f, 30f, 22f, centred ? TextAlignment.MiddleCenter : TextAlignment.MiddleLeft);
        Picture(go, "Frame", 0f, 0f, width, 22f, BarBackColor);
        Picture(go, "Back", 3f, 3f, width - 6f, 16f, new Color(0.16f, 0.03f, 0.05f, 0.95f));
        // Trail and front share one rectangle and the front is made last, so the trail stands out
        // where it is filled further than the front.
        view.BackHpImage = Bar(go, "Trail", 3f, 3f, width - 6f, 16f, BossTrailColor);
        view.FrontHpImage = Bar(go, "Front", 3f, 3f, width - 6f, 16f, BossColor);
        return view;
    }

    private static PlayerHUDAimMarkComponent AimMark(GameObject canvas)
    {
        var go = Hidden(Corner(canvas, nameof(PlayerHUDAimMarkComponent), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f)));
        // The anchor is the canvas's middle, and the pivot has to be the mark's middle too; with a
        // corner as pivot the 30 wide mark would sit 15 off centre.
        go.GetComponent<RectTransform>()!.Pivot = new Vector2(0.5f, 0.5f);
        go.AddComponent<Image>().Texture = AimIcon;
        go.GetComponent<Image>()!.Color = new Color(1f, 1f, 1f, 0.85f);
        return go.AddComponent<PlayerHUDAimMarkComponent>();
    }

    // Talk lines at the left, pushing the older ones up.
    private static ActorToastMessageViewerComponent ActorToasts(GameObject canvas)
    {
        var go = Hidden(UILayout.Fill(canvas, nameof(ActorToastMessageViewerComponent)));
        var component = go.AddComponent<ActorToastMessageViewerComponent>();
        // The offset places a toast's middle, hence half its width on top of the margin; the
        // right-hand stack mirrors this with negative signs.
        component.ToastMessageViewList = ToastStack(go, new Vector2(0f, 0.5f), new Vector2(Margin + (ToastSize.X / 2f), -60f));
        var voice = go.AddComponent<AudioSource>();
        // A talk voice belongs to no place in the world, so it must not change with the distance
        // or direction of the HUD's object.
        voice.Use3DPositioning = false;
        component.VoiceSource = voice;
        return component;
    }

    // System messages at the right.
    private static SystemToastMessageViewerComponent SystemToasts(GameObject canvas)
    {
        var go = Hidden(UILayout.Fill(canvas, nameof(SystemToastMessageViewerComponent)));
        var component = go.AddComponent<SystemToastMessageViewerComponent>();
        component.ToastMessageViewList = ToastStack(go, new Vector2(1f, 0.5f), new Vector2(-Margin - (ToastSize.X / 2f), -60f));
        return component;
    }

    /// <summary>
    /// The list component goes on the owner, beside the viewer that uses it, while the toasts hang
    /// under a separate pinned child.
    /// </summary>
    private static ToastMessageViewList ToastStack(GameObject owner, Vector2 anchor, Vector2 offset)
    {
        var list = owner.AddComponent<ToastMessageViewList>();
        var stack = new GameObject("Stack", owner.Transform);
        var pin = stack.AddComponent<HudCanvasAnchor>();
        pin.Anchor = anchor;
        pin.Offset = offset;
        // Anchor and Offset have to be set before this call, which places the stack for a canvas
        // 1280 wide at the design height.
        pin.Apply(new Vector2(1280f, HudCanvasFitter.DesignHeight));
        var views = new ToastMessageView?[ToastsPerStack];
        for (var i = 0; i < views.Length; i++)
        {
            // The toasts all start at the stack's own place; nothing here spreads them out.
            views[i] = Toast(stack, "Toast" + i);
        }

        list.ToastMessageViews = views;
        return list;
    }

    // A toast is a canvas of its own, so that it can move and shrink as a whole.
    private static ToastMessageView Toast(GameObject stack, string name)
    {
        var go = new GameObject(name, stack.Transform);
        var canvas = go.AddComponent<Canvas>();
        canvas.Size = ToastSize;
        canvas.Overlay = true;
        // One above the layout's own order, so that toasts draw over canvases of that order.
        canvas.SortingOrder = SortingOrder + 1;
        var view = go.AddComponent<ToastMessageView>();
        view.CanvasGroup = go.AddComponent<CanvasGroup>();
        view.CanvasGroup.Alpha = 0f;
        Picture(go, "Panel", 0f, 0f, ToastSize.X, ToastSize.Y, new Color(0.03f, 0.05f, 0.1f, 0.84f));
        view.ColorImage = Picture(go, "Strip", 0f, 0f, 6f, ToastSize.Y, AccentColor);
        view.IconFrame = Picture(go, "IconBack", 16f, 14f, 56f, 56f, SlotColor);
        view.IconImage = Picture(go, "Icon", 16f, 14f, 56f, 56f, TextColor);
        // Text starts at 84, 12 past the icon's end at 72, and its width of 460 - 96 = 364 leaves
        // 12 at the right. The title's lower edge and the contents' upper edge meet at y 52.
        view.TitleText = Words(go, "Title", 84f, 52f, ToastSize.X - 96f, 26f, 20f, TextAlignment.MiddleLeft, AccentColor);
        var contents = Words(go, "Contents", 84f, 6f, ToastSize.X - 96f, 46f, 17f, TextAlignment.UpperLeft);
        contents.WordWrap = true;
        view.ContentsText = contents;
        // Inactive as well as transparent at first, so both the object and its alpha have to
        // change before the toast can be seen.
        go.SetActive(false);
        return view;
    }
}
