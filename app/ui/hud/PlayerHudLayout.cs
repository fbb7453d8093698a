using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.UI.HUD;

/// <summary>
/// The HUD's template: a canvas drawn over the world in front of the head, filling the view. The player's health,
/// shield and blinks stand at the lower left; the cartridges, skills, item and ultimate gauge at the lower right; the
/// boss bars at the top; talk lines stack up at the left and system messages at the right; the aim mark at the centre.
/// The explore HUD shows the toasts, the sequence HUD the system messages, the battle HUD everything.
/// </summary>
public static partial class PlayerHudLayout
{
    /// <summary>How far in front of the head the canvas stands, in metres.</summary>
    public const float CanvasDistance = 1.2f;

    /// <summary>Under the modal layers, which stand over the HUD when a menu opens.</summary>
    public const int SortingOrder = 50;

    public const float Margin = 28f;

    public const string HpIcon = "graphics/icons/display/hp";
    public const string DurabilityIcon = "graphics/icons/display/durability";
    public const string UltimateIcon = "graphics/icons/display/ultimate";
    public const string ResurrectionIcon = "graphics/icons/display/resurrection";
    public const string BlinkIcon = "graphics/icons/hud/blink";
    public const string ReloadIcon = "graphics/icons/hud/reload";
    public const string AimIcon = "graphics/icons/hud/aim";

    // Nearly opaque: an enemy's bar or a bright shot behind a panel must not read as drawn over it.
    public static readonly Color PanelColor = new(0.04f, 0.06f, 0.11f, 0.85f);
    public static readonly Color SlotColor = new(0.1f, 0.14f, 0.24f, 0.85f);
    public static readonly Color BarBackColor = new(0.02f, 0.03f, 0.06f, 0.85f);
    public static readonly Color HpColor = new(0.95f, 0.3f, 0.36f);
    public static readonly Color ShieldColor = new(0.38f, 0.8f, 1f);
    public static readonly Color UltimateColor = new(1f, 0.82f, 0.3f);
    public static readonly Color CellColor = new(0.55f, 0.92f, 1f);
    public static readonly Color AccentColor = new(0.55f, 0.86f, 1f);
    public static readonly Color BossColor = new(0.86f, 0.16f, 0.22f);
    public static readonly Color BossTrailColor = new(1f, 0.86f, 0.52f);
    public static readonly Color TextColor = new(1f, 1f, 1f);

    /// <summary>The HUD as a template, for the installer to make a copy of on first request.</summary>
    public static GameObjectTemplate Template() => GameObjectTemplate.FromBuilder("PlayerHUD", root => Build(root));

    /// <summary>The HUD built into <paramref name="root"/>, every component switched off.</summary>
    public static PlayerHUDViewSystem Build(GameObject root)
    {
        ArgumentNullException.ThrowIfNull(root);
        var system = root.AddComponent<PlayerHUDViewSystem>();
        var canvasObject = new GameObject("HUDCanvas", root.Transform);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0f, -CanvasDistance);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Size = new Vector2(1280f, HudCanvasFitter.DesignHeight);
        canvas.Overlay = true;
        canvas.SortingOrder = SortingOrder;

        // The HUD never takes the laser's or the mouse's rays from what lies behind it.
        canvasObject.AddComponent<CanvasGroup>().BlocksRaycasts = false;
        canvasObject.AddComponent<HudCanvasFitter>().Canvas = canvas;

        var status = Corner(canvasObject, "PlayerStatus", new Vector2(0f, 0f), new Vector2(Margin, Margin), new Vector2(430f, 112f));
        var hp = HpGauge(status);
        var shield = ShieldGauge(status);
        var blink = BlinkCounter(status);
        var resurrection = ResurrectionMark(status);

        var weapons = Corner(canvasObject, "Weapons", new Vector2(1f, 0f), new Vector2(-Margin, Margin), new Vector2(460f, 160f));
        var cartridges = MagicPointCounter(weapons);
        var ultimate = UltimateGauge(weapons);
        var skill0 = SkillSlot(weapons, 0, new Vector2(460f - 180f - 12f - 72f - 8f - 72f, 0f));
        var skill1 = SkillSlot(weapons, 1, new Vector2(460f - 180f - 12f - 72f, 0f));
        var selection = SkillSelection(weapons, skill0, skill1);
        var item = ItemSlots(weapons);

        var boss = BossBars(canvasObject);
        var aim = AimMark(canvasObject);
        var questTimer = PlayerHUDQuestTimerComponent.Build(canvasObject, Margin, PanelColor, TextColor);
        var talk = Hidden(UILayout.Fill(canvasObject, nameof(PlayerHUDTalkMessageComponent))).AddComponent<PlayerHUDTalkMessageComponent>();
        var actorToasts = ActorToasts(canvasObject);
        var systemToasts = SystemToasts(canvasObject);

        var explore = root.AddComponent<ExplorePlayerHUDViewController>();
        explore.TargetViewers = [actorToasts, systemToasts, talk];
        var sequence = root.AddComponent<SequencePlayerHUDViewController>();
        sequence.TargetViewers = [systemToasts];
        var battle = root.AddComponent<BattlePlayerHUDViewController>();
        battle.TargetViewers = [hp, shield, blink, resurrection, cartridges, ultimate, skill0, skill1, selection, item, boss, aim, actorToasts, systemToasts, talk, questTimer];
        system.ExplorePlayerHUDViewController = explore;
        system.SequencePlayerHUDViewController = sequence;
        system.BattlePlayerHUDViewController = battle;
        return system;
    }

    // A block pinned to a corner (or edge) of its parent: the anchor is also its pivot.
    private static GameObject Corner(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var go = UILayout.Child(parent, name, anchor, anchor, offset, size);
        go.GetComponent<RectTransform>()!.Pivot = anchor;
        return go;
    }

    // A part of a block, placed by its lower-left corner from the block's lower-left corner.
    private static GameObject Part(GameObject parent, string name, float x, float y, float width, float height)
    {
        var go = UILayout.Child(parent, name, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));
        go.GetComponent<RectTransform>()!.Pivot = Vector2.Zero;
        return go;
    }

    private static Image Picture(GameObject parent, string name, float x, float y, float width, float height, Color color, string? texture = null)
    {
        var image = Part(parent, name, x, y, width, height).AddComponent<Image>();
        image.Color = color;
        image.Texture = texture;
        return image;
    }

    private static Image Bar(GameObject parent, string name, float x, float y, float width, float height, Color color)
    {
        var image = Picture(parent, name, x, y, width, height, color);
        image.FillMethod = FillMethod.Horizontal;
        return image;
    }

    private static Text Words(GameObject parent, string name, float x, float y, float width, float height, float fontSize, TextAlignment alignment, Color? color = null)
        => Part(parent, name, x, y, width, height).AddText(null, fontSize, color ?? TextColor, alignment);

    private static GameObject Hidden(GameObject go)
    {
        go.SetActive(false);
        return go;
    }

    // A dark frame a little larger than the part it sits behind.
    private static void Frame(GameObject parent, float x, float y, float width, float height, float border = 3f)
        => Picture(parent, "Frame", x - border, y - border, width + (2f * border), height + (2f * border), BarBackColor);
}
