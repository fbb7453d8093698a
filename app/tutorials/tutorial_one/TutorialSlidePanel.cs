using System.Numerics;
using App.Dungeons;
using App.Scenes.Title.Layout;
using Platform.Rendering;
using App.Tutorials;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;
using Platform.XR;

namespace App.Scenes.TutorialOne.Stages;

/// <summary>
/// Builds the pages of the <see cref="SlideShow"/> on its object from a texts file: one page per slide key
/// ("slide00", "slide01", …), each with the heading, its text, a key cap of the first input it names and the OK hint.
/// Inputs are written <c>{bind:Control}</c> and shown as the keyboard key and the gamepad button.
/// </summary>
public sealed class TutorialSlidePanel : Behaviour
{
    public static readonly Vector2 CanvasSize = new(1000f, 560f);

    /// <summary>World metres per canvas unit: the panel is 1.6 m wide, read from about two metres.</summary>
    public const float CanvasScale = 0.0016f;

    public string TextsAddress { get; set; } = "";

    public int PageCount { get; set; }

    /// <summary>Pages that end by what the player does (a walk, a blink, a shot), not by OK: they show no OK hint.</summary>
    public int[] ActionPages { get; set; } = [];

    private BindPromptRefresher? _prompts;

    /// <summary>The device whose inputs are named first: the one the player pressed something on last.</summary>
    public HeadsetDevice LastUsedDevice => _prompts?.Device ?? HeadsetDevice.KeyboardMouse;

    /// <summary>The pages built, in slide order.</summary>
    public IReadOnlyList<GameObject> Pages { get; private set; } = [];

    protected override void Awake()
    {
        var slideShow = GetComponent<SlideShow>() ?? throw new InvalidOperationException($"The slide panel on '{GameObject.Name}' has no slide show beside it.");
        var text = DialogueTexts.Load(Engine.Assets, TextsAddress);
        var names = new HeadsetBindNames(HeadsetBinds.Load(Engine.Assets));

        var container = new GameObject("Container", Transform);
        container.Transform.LocalScale = new Vector3(CanvasScale);
        container.AddComponent<Canvas>().Size = CanvasSize;
        _prompts = container.AddComponent<BindPromptRefresher>();
        var group = container.AddComponent<CanvasGroup>();
        group.Alpha = 0f;
        group.BlocksRaycasts = false;
        var panel = TitleUi.Panel(container, "Panel", Vector2.Zero, CanvasSize);
        TitleUi.Label(panel, "Heading", text("heading"), 34f, new Vector2(0f, 235f), new Vector2(900f, 50f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
        var okHint = text("okHint");
        var hint = TitleUi.Label(panel, "OkHint", () => ActionPages.Contains(slideShow.CurrentPageNum) ? "" : Filled(names, okHint()), 24f, new Vector2(0f, -240f), new Vector2(900f, 40f), TextAlignment.MiddleCenter, TitleUi.DimTextColor);

        var pages = new List<GameObject>(PageCount);
        for (var i = 0; i < PageCount; i++)
        {
            var number = $"{i + 1} / {PageCount}";
            var page = TitleUi.Box(panel, $"Page{i:00}", Vector2.Zero, CanvasSize);
            var body = text($"slide{i:00}");
            var label = TitleUi.Label(page, "Text", () => Filled(names, body()), 32f, new Vector2(0f, 95f), new Vector2(880f, 200f));
            label.WordWrap = true;
            TitleUi.Label(page, "Number", () => number, 22f, new Vector2(400f, 235f), new Vector2(120f, 40f), TextAlignment.MiddleRight, TitleUi.DimTextColor);
            var cap = TitleUi.Panel(page, "Picture", new Vector2(0f, -95f), new Vector2(560f, 150f), TitleUi.ButtonColor);
            TitleUi.Label(cap, "Key", () => FirstBind(names, body()), 40f, Vector2.Zero, new Vector2(540f, 130f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
            page.SetActive(false);
            pages.Add(page);
        }

        Pages = pages;
        container.SetActive(false);
        slideShow.Container = container;
        slideShow.CommonCanvasGroup = group;
        slideShow.Pages = [.. pages];
        slideShow.InputAttentions = [hint.GameObject];
    }

    private string? Filled(HeadsetBindNames names, string? template) => template is null ? null : names.Fill(template, LastUsedDevice);

    // The slide's picture: the input it teaches, as the player presses it; a slide that names none shows the OK button.
    private string? FirstBind(HeadsetBindNames names, string? template)
        => names.Describe(BindPromptRefresher.FirstControl(template), LastUsedDevice);
}
