/*
 * Builds a clickable panel in world space and returns its root object. Build lays out the title,
 * button and count text, then hands the button and the text to a TestSceneClickCounter on the
 * root. From then on the counter does the work: it subscribes to the button in Start and rewrites
 * the text after each click.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.DevTools;

/// <summary>The test scene's world-space panel: a title and a button that lights up under the pointer and counts its clicks.</summary>
public static class TestScenePanel
{
    public static GameObject Build(SceneBuildContext context, Vector3 position, Vector3 facing)
    {
        var root = context.CreateObject("Panel");
        root.Transform.Position = position;

        // Read from the front: the canvas looks away from the viewer, kept upright.
        var away = position - facing;
        // The facing argument is a point to look towards, not a direction. Dropping Y keeps the
        // panel upright, so that point must differ from the position in X or Z, or there is no
        // direction to normalize.
        root.Transform.Forward = Vector3.Normalize(new Vector3(away.X, 0f, away.Z));
        // Canvas units become world units here: 400 × 260 gives a panel 2 wide and 1.3 high.
        root.Transform.LocalScale = new Vector3(0.005f);
        var canvas = root.AddComponent<Canvas>();
        canvas.Size = new Vector2(400f, 260f);
        root.AddComponent<Image>().Color = new Color(0.08f, 0.1f, 0.16f, 0.85f);

        UILayout.Child(root, "Title", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -40f), new Vector2(-24f, 60f))
            .AddText("Test panel", 36f, Color.White);

        var buttonObject = UILayout.Child(root, "Button", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0f, -10f), new Vector2(220f, 64f));
        var buttonImage = buttonObject.AddComponent<Image>();
        buttonImage.Color = new Color(0.25f, 0.45f, 0.85f);
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = buttonImage;
        // Tints above 1 brighten the image's own blue under the pointer.
        button.Colors = new ColorBlock(Color.White, new Color(1.6f, 1.4f, 0.6f), new Color(0.7f, 0.7f, 0.7f), new Color(0.5f, 0.5f, 0.5f, 0.5f));

        UILayout.Fill(buttonObject, "Label").AddText("Click me", 28f, Color.White);

        // Created without text; the counter fills it in when it starts.
        var countText = UILayout.Child(root, "Count", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, 36f), new Vector2(-24f, 48f))
            .AddText(null, 26f, new Color(0.85f, 0.9f, 1f));

        var counter = root.AddComponent<TestSceneClickCounter>();
        counter.Button = button;
        counter.Label = countText;
        return root;
    }
}

/// <summary>Shows how often the panel's button was clicked.</summary>
public sealed class TestSceneClickCounter : Behaviour
{
    private int _clicks;

    public Button? Button { get; set; }

    public Text? Label { get; set; }

    protected override void Start()
    {
        Show();
        // The subscription is tied to this component's destruction, so no click reaches a label
        // that has gone.
        Button?.OnClick.Subscribe(_ =>
        {
            _clicks++;
            Show();
        }).RegisterTo(DestroyCancellationToken);
    }

    private void Show()
    {
        if (Label is not null)
        {
            Label.Content = _clicks == 1 ? "1 click" : $"{_clicks} clicks";
        }
    }
}
