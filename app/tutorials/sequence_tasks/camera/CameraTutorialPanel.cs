using System.Numerics;
using App.Dungeons;
using App.Scenes.Title.Layout;
using App.Sequences.Tutorials.Tasks.CameraTutorials.Modals;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using App.Tutorials;
using Platform.XR;

namespace App.Sequences.Tutorials.Tasks.CameraTutorials;

/// <summary>
/// Builds the camera tutorial's pages on the <see cref="CameraTutorialModalView"/> beside it from a texts file: one
/// panel per key "page00", "page01", …, with the heading, the text and a key cap of the first input it names, written
/// <c>{bind:Control}</c> and shown as the keyboard key and the gamepad button.
/// </summary>
public sealed class CameraTutorialPanel : Behaviour
{
    public static readonly Vector2 CanvasSize = new(900f, 420f);

    /// <summary>World metres per canvas unit: the panel is 1.1 m wide, read from a little over a metre.</summary>
    public const float CanvasScale = 0.00125f;

    public string TextsAddress { get; set; } = "";

    public int PageCount { get; set; }

    protected override void Awake()
    {
        var view = GetComponent<CameraTutorialModalView>() ?? throw new InvalidOperationException($"The camera tutorial panel on '{GameObject.Name}' has no view beside it.");
        var text = DialogueTexts.Load(Engine.Assets, TextsAddress);
        var names = new HeadsetBindNames(HeadsetBinds.Load(Engine.Assets));
        var container = new GameObject("Container", Transform);
        container.Transform.LocalScale = new Vector3(CanvasScale);
        container.AddComponent<Canvas>().Size = CanvasSize;
        var prompts = container.AddComponent<BindPromptRefresher>();
        var heading = text("heading");
        var pages = new GameObject[PageCount];
        for (var i = 0; i < PageCount; i++)
        {
            var number = $"{i + 1} / {PageCount}";
            var body = text($"page{i:00}");
            var page = TitleUi.Panel(container, $"Page{i:00}", Vector2.Zero, CanvasSize);
            TitleUi.Label(page, "Heading", heading, 32f, new Vector2(0f, 170f), new Vector2(800f, 46f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
            TitleUi.Label(page, "Number", () => number, 22f, new Vector2(370f, 170f), new Vector2(100f, 40f), TextAlignment.MiddleRight, TitleUi.DimTextColor);
            var label = TitleUi.Label(page, "Text", () => prompts.Fill(names, body()), 30f, new Vector2(0f, 55f), new Vector2(820f, 160f));
            label.WordWrap = true;
            var cap = TitleUi.Panel(page, "Picture", new Vector2(0f, -120f), new Vector2(600f, 120f), TitleUi.ButtonColor);
            TitleUi.Label(cap, "Key", () => names.Describe(BindPromptRefresher.FirstControl(body()), prompts.Device), 36f, Vector2.Zero, new Vector2(580f, 110f), TextAlignment.MiddleCenter, TitleUi.AccentColor);
            page.SetActive(false);
            pages[i] = page;
        }

        view.TutorialImages = pages;
    }
}
