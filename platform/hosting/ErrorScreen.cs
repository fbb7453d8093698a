/*
 * Builds the scene that replaces a game stopped by a failure, and handles the player's answer to
 * it. EngineFailures calls Show once, at the end of a frame; Show clears the old scenes, makes a
 * new one active and has Build lay out the text and buttons from the report. Build hands the
 * buttons to an ErrorScreenController, which turns clicks, keys and gamepad buttons into a request
 * on the engine's lifetime. Nothing here ends or restarts the game itself: the runner acts on the
 * flags.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Input;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace Platform.Hosting;

/// <summary>
/// The screen a stopped game shows: what failed and what to do, where the crash report and log are, and Quit (with Retry
/// when trying again can help). It is built from engine parts alone, so it works whatever of the game was up.
/// </summary>
public static class ErrorScreen
{
    public const string SceneName = "ErrorScreen";
    public const string Heading = "The game cannot go on";
    public const string QuitLabel = "Quit";
    public const string RetryLabel = "Try again";

    private static readonly Vector2 CanvasSize = new(1280f, 720f);
    private const float CanvasDistance = 2f;
    /// <summary>
    /// Counted in characters, for the 24 and 26 unit text; the smaller path lines wrap at 96
    /// instead.
    /// </summary>
    private const int WrapColumns = 70;

    /// <summary>Replaces every scene (kept ones too) by the error screen of <paramref name="report"/>.</summary>
    internal static void Show(Engine.Engine engine, FailureReport report)
    {
        // Closing the game's scenes may throw, as the game has already failed; the exception is
        // only logged, so the error screen still gets built.
        try
        {
            engine.Scenes.UnloadAll();
            // Flushes the queued destruction now, before the new scene's objects are made.
            engine.Objects.ProcessDestroyQueue();
        }
        catch (Exception e)
        {
            engine.Console.LogException(e, "closing the scenes for the error screen");
        }

        var scene = engine.Scenes.CreateScene(SceneName);
        engine.Scenes.SetActiveScene(scene);
        // Build names no scene for its root object, so this scope decides where it lands.
        using (engine.Scenes.TargetNewObjectsAt(scene))
        {
            Build(engine, report);
        }
    }

    private static void Build(Engine.Engine engine, FailureReport report)
    {
        var root = new GameObject(SceneName) { Tag = Camera.MainCameraTag };
        var camera = root.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.08f, 0.07f, 0.09f);
        camera.Depth = 100f;

        var canvasObject = new GameObject("Canvas", root.Transform);
        canvasObject.Transform.LocalPosition = new Vector3(0f, 0f, -CanvasDistance);
        // Height of the camera's view at the canvas distance, from half the field of view (degrees
        // * PI / 360 is the half angle in radians). Dividing it by 720 makes the canvas fill the
        // view vertically: 60 degrees would give 2 * 2 * tan(30°) = 2.31, a scale of about 0.0032.
        var height = 2f * CanvasDistance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        canvasObject.Transform.LocalScale = new Vector3(height / CanvasSize.Y);
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.Size = CanvasSize;
        var panel = canvasObject;

        // A cursor running down the canvas, whose middle is 0; each Line call lowers it.
        var y = 250f;
        Line(panel, "Heading", Heading, 44f, ref y, new Color(1f, 0.62f, 0.5f), 20f);
        foreach (var line in PlainTextWrap.Lines(report.What, WrapColumns))
        {
            Line(panel, "What", line, 26f, ref y, Color.White);
        }

        y -= 10f;
        foreach (var line in PlainTextWrap.Lines(report.Advice, WrapColumns))
        {
            Line(panel, "Advice", line, 24f, ref y, new Color(0.95f, 0.88f, 0.6f));
        }

        y -= 18f;
        if (report.CrashReportPath is { } crash)
        {
            PathLines(panel, "Crash report", crash, ref y);
        }

        if (report.LogFilePath is { } log)
        {
            PathLines(panel, "Log", log, ref y);
        }

        // The controller subscribes to its buttons once, in Start, so they must be assigned before
        // that runs.
        var controller = root.AddComponent<ErrorScreenController>();
        controller.CanRetry = report.CanRetry;
        // Side by side, 240 wide buttons centred at 150 and -150 leave a gap of 60; Quit alone
        // sits in the middle.
        controller.QuitButton = ButtonAt(panel, QuitLabel, report.CanRetry ? 150f : 0f);
        if (report.CanRetry)
        {
            controller.RetryButton = ButtonAt(panel, RetryLabel, -150f);
        }

        var hint = report.CanRetry ? "Enter or Esc: quit    R: try again" : "Enter or Esc: quit";
        // A cursor of its own pins the hint near the bottom, however far the text above has run.
        var hintY = -318f;
        Line(panel, "Keys", hint, 18f, ref hintY, new Color(0.6f, 0.6f, 0.65f));

        var ui = engine.GetUISystem();
        ui.SetPointerSources([ui.Mouse]);
    }

    private static void PathLines(GameObject panel, string label, string path, ref float y)
    {
        var lines = PlainTextWrap.Lines(label + ": " + path, 96);
        foreach (var line in lines)
        {
            Line(panel, label, line, 18f, ref y, new Color(0.7f, 0.72f, 0.78f), 2f);
        }
    }

    private static void Line(GameObject parent, string name, string content, float fontSize, ref float y, Color color, float gapAfter = 6f)
    {
        UILayout.Child(parent, name, new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0f, y), new Vector2(-80f, fontSize * 1.4f))
            .AddText(content, fontSize, color);
        // Moves down by the line's height plus the gap: the heading takes 44 * 1.4 + 20 = 81.6, so
        // the next line is placed at 168.4.
        y -= (fontSize * 1.4f) + gapAfter;
    }

    private static Button ButtonAt(GameObject parent, string label, float x)
    {
        var go = UILayout.Child(parent, label, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(x, -250f), new Vector2(240f, 60f));
        var image = go.AddComponent<Image>();
        image.Color = new Color(0.25f, 0.24f, 0.3f);
        var button = go.AddComponent<Button>();
        button.TargetGraphic = image;
        UILayout.Fill(go, "Label").AddText(label, 26f, Color.White);
        return button;
    }
}

/// <summary>The error screen's keys and buttons: quit, or start the game again.</summary>
public sealed class ErrorScreenController : Behaviour
{
    private readonly CompositeDisposable _subscriptions = new();

    public bool CanRetry { get; set; }

    public Button? QuitButton { get; set; }

    public Button? RetryButton { get; set; }

    protected internal override void Start()
    {
        QuitButton?.OnClick.Subscribe(_ => Quit()).AddTo(_subscriptions);
        // RetryButton stays null when the report allows no retry, and then nothing is subscribed.
        RetryButton?.OnClick.Subscribe(_ => Retry()).AddTo(_subscriptions);
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        // Quit is tested first, so it wins when both are pressed in one frame.
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Escape) || input.GetGamepadButtonDown(GamepadButton.East))
        {
            Quit();
        }
        else if (CanRetry && (input.GetKeyDown(Key.R) || input.GetGamepadButtonDown(GamepadButton.South)))
        {
            Retry();
        }
    }

    protected internal override void OnDestroy() => _subscriptions.Dispose();

    private void Quit() => Engine.Lifetime.Quit();

    private void Retry()
    {
        // Retry also ends the current run; this flag, set before quitting, is what makes the
        // runner start the game again.
        Engine.Failures.RetryRequested = true;
        Engine.Lifetime.Quit();
    }
}
