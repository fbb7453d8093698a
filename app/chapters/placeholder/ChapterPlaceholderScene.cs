/*
 * Builds a chapter scene in code: localized texts, a manager, a simple lit room, and a
 * world-placed canvas with a message, a dungeon outcome line and a button. Build wires everything
 * once and then hands the button and outcome text to ChapterPlaceholderView, which does the
 * waiting and the return to the title. Texts are passed to the labels as functions, not strings,
 * so the locale, chapter index and outcome are read when a label evaluates its source.
 * ChapterPlaceholderSceneManager puts the player at the origin, and the layout here is arranged
 * around that spot.
 */
using System.Numerics;
using App.Localizations;
using App.Players.Cameras;
using App.Scenes;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Boot;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.Chapters;

/// <summary>
/// Where a chapter starts while the story is not built: a lit room with a panel in front of the player that says which
/// chapter's story is missing, and a button back to the title.
/// </summary>
public sealed class ChapterPlaceholderScene : SceneBuilder
{
    public const string Name = "ChapterPlaceholder";
    public const string RouteAddress = "routes/ChapterPlaceholder";
    public const string TextsAddress = "localization/chapters/ChapterPlaceholderTexts";

    /// <summary>
    /// Sets both how far away the canvas stands and how large it is scaled, so changing it keeps
    /// the panel's apparent size: at 3 instead of 2 the canvas is 1.5 times as large.
    /// </summary>
    private const float CanvasDistance = 2f;
    private static readonly Vector2 CanvasSize = new(1280f, 720f);
    private static readonly Color PanelColor = new(0.05f, 0.07f, 0.12f, 0.9f);
    private static readonly Color ButtonColor = new(0.17f, 0.25f, 0.42f);
    private static readonly Color TextColor = new(0.95f, 0.95f, 0.98f);
    private static readonly ColorBlock ButtonTints = new(
        Color.White, new Color(1.45f, 1.35f, 1.05f), new Color(0.75f, 0.75f, 0.75f), new Color(0.5f, 0.5f, 0.5f, 0.55f));

    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var assets = context.Engine.Assets;
        // Registered before the load below, which needs the type information to read the text
        // collection from JSON.
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        LocalizeStringCollection texts;
        using (var handle = assets.Load<LocalizeStringCollection>(TextsAddress))
        {
            texts = handle.Asset;
        }

        // The entries are looked up once, but each label asks its entry for the current locale's
        // string inside its lambda, so a language change needs no rebuild.
        var storyNotInBuild = texts["storyNotInBuild"];
        var backToTitle = texts["backToTitle"];
        var cleared = texts["dungeonCleared"];
        var defeated = texts["dungeonDefeated"];

        context.AddMainSceneManager<ChapterPlaceholderSceneManager>();
        BuildRoom(context);

        var canvasObject = context.CreateObject("ChapterPlaceholderCanvas");
        // The scene manager stands the player at the origin with no rotation, so this is straight
        // ahead of her along negative Z, at eye height.
        canvasObject.Transform.Position = new Vector3(0f, PCMainCameraRig.EyeHeight, -CanvasDistance);
        // The height visible at that distance in a 60 degree vertical view, 30 degrees each side
        // of the centre: 2 * 2 * tan(30°) ≈ 2.31 units. Dividing by 720 gives about 0.0032 units
        // per canvas unit, so the canvas fills that height and is about 4.11 units wide.
        var viewHeight = 2f * CanvasDistance * MathF.Tan(30f * MathF.PI / 180f);
        canvasObject.Transform.LocalScale = new Vector3(viewHeight / CanvasSize.Y);
        canvasObject.AddComponent<Canvas>().Size = CanvasSize;

        var panel = Box(canvasObject, "Panel", new Vector2(0f, -40f), new Vector2(1180f, 330f));
        panel.AddComponent<Image>().Color = PanelColor;
        var view = canvasObject.AddComponent<ChapterPlaceholderView>();
        // Reads the view's outcome late, since the view only learns it on injection. No outcome
        // gives an empty line.
        var outcome = Label(panel, "DungeonOutcome", () => view.Outcome switch
        {
            Dungeons.DungeonOutcome.Cleared => cleared.GetCurrentLocaleString(),
            Dungeons.DungeonOutcome.Defeated => defeated.GetCurrentLocaleString(),
            _ => string.Empty,
        }, 34f, new Vector2(0f, 125f), new Vector2(1140f, 60f));
        Label(panel, "Message", () => LocalizedText.Format(storyNotInBuild.GetCurrentLocaleString(), GameMaster.Instance.CurrentChapterIndex, GameMaster.Instance.CurrentLocale), 30f, new Vector2(0f, 60f), new Vector2(1140f, 80f));

        var buttonObject = Box(panel, "BackToTitleButton", new Vector2(0f, -70f), new Vector2(420f, 84f));
        var image = buttonObject.AddComponent<Image>();
        image.Color = ButtonColor;
        var button = buttonObject.AddComponent<Button>();
        button.TargetGraphic = image;
        button.Colors = ButtonTints;
        Label(buttonObject, "Label", () => backToTitle.GetCurrentLocaleString(), 30f, Vector2.Zero, new Vector2(420f, 84f));

        // The view throws on start without its button, and it hides or colours the outcome line
        // during injection only if that text is already set.
        view.BackToTitleButton = button;
        view.OutcomeText = outcome;
    }

    // A warm-lit room so the player stands somewhere rather than in the void.
    private static void BuildRoom(SceneBuildContext context)
    {
        var room = context.CreateObject("Room");
        var light = new GameObject("Light", room.Transform);
        // Points down and towards the back wall, the way the player looks; normalized because the
        // components are not exactly of length 1.
        light.Transform.Forward = Vector3.Normalize(new Vector3(0.3f, -0.85f, -0.45f));
        var sun = light.AddComponent<Light>();
        sun.Color = new Color(1f, 0.9f, 0.78f);
        sun.Intensity = 0.9f;

        Shape(room, "Floor", Mesh.Plane, new Vector3(0f, 0f, -4f), new Vector3(2f, 1f, 2f), new Color(0.3f, 0.26f, 0.22f));
        Shape(room, "BackWall", Mesh.Box, new Vector3(0f, 2.5f, -7f), new Vector3(14f, 5f, 0.3f), new Color(0.42f, 0.38f, 0.34f));
        Shape(room, "LeftWall", Mesh.Box, new Vector3(-6f, 2.5f, -3f), new Vector3(0.3f, 5f, 8f), new Color(0.36f, 0.33f, 0.3f));
        Shape(room, "Ceiling", Mesh.Box, new Vector3(0f, 5f, -3f), new Vector3(12.3f, 0.3f, 8.3f), new Color(0.33f, 0.3f, 0.27f));
        Shape(room, "RightWall", Mesh.Box, new Vector3(6f, 2.5f, -3f), new Vector3(0.3f, 5f, 8f), new Color(0.36f, 0.33f, 0.3f));
    }

    private static void Shape(GameObject parent, string name, Mesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var go = new GameObject(name, parent.Transform);
        go.Transform.Position = position;
        go.Transform.LocalScale = scale;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        // Each shape has its own material, so recolouring one leaves the others alone.
        renderer.SharedMaterial = new Material { Name = name, Color = color };
    }

    /// <summary>
    /// Both vectors are the middle, so a position is an offset from the parent's centre: the
    /// button's label at zero with the button's own size covers it exactly.
    /// </summary>
    private static GameObject Box(GameObject parent, string name, Vector2 position, Vector2 size)
        => UILayout.Child(parent, name, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), position, size);

    // A text that follows the language.
    private static Text Label(GameObject parent, string name, Func<string?> source, float fontSize, Vector2 position, Vector2 size)
    {
        var go = Box(parent, name, position, size);
        // Created without text; the LocalizedLabel added next supplies it from the source.
        var text = go.AddText(null, fontSize, TextColor);
        var label = go.AddComponent<LocalizedLabel>();
        label.Target = text;
        label.Source = source;
        return text;
    }
}
