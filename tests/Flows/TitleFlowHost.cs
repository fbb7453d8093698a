using System.Numerics;
using App.Scenes.Title;
using App.Scenes.Title.UI;
using App.Systems;
using App.Systems.Boot;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Input;
using Platform.Logging;
using Platform.Rendering;
using Platform.UI;
using Platform.XR;

namespace Flows;

/// <summary>
/// The game booted headless from its entry scene to the title screen, driven by the mouse: buttons, toggles and sliders
/// are aimed at through the main camera and clicked. Installers given to <see cref="Boot"/> are added to the application
/// base after its own, so their bindings replace the game's there.
/// </summary>
internal sealed class TitleFlowHost : IDisposable
{
    private readonly string? _ownedDataDirectory;

    private TitleFlowHost(GameHost host, string? ownedDataDirectory)
    {
        Host = host;
        _ownedDataDirectory = ownedDataDirectory;
        host.Engine.UnobservedException += Failures.Add;
        host.Engine.Console.MessageLogged += Log.Add;
    }

    public GameHost Host { get; }

    public List<Exception> Failures { get; } = [];

    public List<LogEntry> Log { get; } = [];

    public Engine Engine => Host.Engine;

    public TitleUIManager Title => Find<TitleUIManager>();

    /// <summary>The application base's context, where the long-lived services are bound.</summary>
    public SceneContext ApplicationBase => Engine.Scenes.LoadedScenes.Single(s => s.Name == CommonApplicationBaseScene.Name).Context!;

    /// <summary>A data folder whose device has done the first-run set-up, optionally with stored options.</summary>
    public static string DeviceAfterSetUp()
    {
        var folder = Directory.CreateTempSubdirectory("vorlen-title-").FullName;
        File.WriteAllText(Path.Combine(folder, Platform.Storage.SaveFileStore.DefaultFile), $$"""{ "{{TitleUIManager.InitialSetUpDoneKey}}": "{{TitleUIManager.InitialSetUpDoneSetValue}}" }""");
        return folder;
    }

    /// <summary>Boots, then waits for the root menu.</summary>
    public static TitleFlowHost BootToRootMenu(string dataDirectory, Action<ContainerBuilder>? applicationBaseOverrides = null)
    {
        var flow = Boot(dataDirectory, applicationBaseOverrides);
        flow.StepUntil(() => Shown(flow.Title.RootUIContainer));
        return flow;
    }

    /// <summary>Goes through the first-run set-up with what it offers and accepts it.</summary>
    public void AcceptFirstRunSetUp()
    {
        var setUp = Title.InitialSetUpViewManager!;
        StepUntil(() => Shown(setUp.LanguageViewContainer));
        Click(setUp.LanguageSettingView!.NextButton!);
        StepUntil(() => Shown(setUp.PostureViewContainer));
        Click(setUp.PostureSettingView!.NextButton!);
        StepUntil(() => Shown(setUp.ConfirmViewContainer));
        Click(setUp.ConfirmView!.AcceptButton!);
    }

    /// <summary>Boots to the title scene and waits until its flow has started.</summary>
    public static TitleFlowHost Boot(string? dataDirectory = null, Action<ContainerBuilder>? applicationBaseOverrides = null)
    {
        var owned = dataDirectory is null ? Path.Combine(Path.GetTempPath(), "vorlen-title-" + Guid.NewGuid().ToString("N")) : null;
        var data = dataDirectory ?? owned!;
        var host = GameHost.Create(o =>
        {
            o.DataDirectory = data;
            var game = new SceneRegistry();
            GameScenes.RegisterAll(game);
            foreach (var scene in game.All)
            {
                var create = scene.CreateBuilder;
                if (scene.Name == CommonApplicationBaseScene.Name && applicationBaseOverrides is not null)
                {
                    o.Scenes.Register(scene.Name, () => new WithInstaller(create(), new DelegateInstaller(applicationBaseOverrides)), scene.Address);
                }
                else
                {
                    o.Scenes.Register(scene.Name, create, scene.Address);
                }
            }

            o.Installers.Add(new StartupServicesInstaller());
        });
        var flow = new TitleFlowHost(host, owned);
        host.Engine.Scenes.LoadSceneAsync(App.Systems.Boot.ApplicationEntryScene.Name);
        flow.StepUntil(() => flow.TryFind<TitleUIManager>() is { Flow: not null }, 3000);
        return flow;
    }

    public T Find<T>()
        where T : Component
        => TryFind<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} is loaded.");

    public T? TryFind<T>()
        where T : Component
        => Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<T>()).FirstOrDefault();

    /// <summary>
    /// Steps until the condition holds. Work the game does on other threads (reading ahead, files) is given real time as
    /// well as frames, so the call fails only once both the frames and ten seconds have run out.
    /// </summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 600)
    {
        var started = Environment.TickCount64;
        for (var i = 0; !Host.Run(condition); i++)
        {
            if (ReadsSequences && i % 18 == 0 && EpisodeMoments.Assist(this))
            {
                // A moment of the sequence (a name to type, an item to take) done as a player would.
                continue;
            }

            if (ReadsSequences && i % 18 == 9 && IsSequenceLineShown())
            {
                // Reads a story sequence on as a player would: Enter a few times a second.
                Host.Input.Press(Key.Enter);
                Host.Step();
                Host.Input.Release(Key.Enter);
            }

            if (i >= maxFrames && Environment.TickCount64 - started > 60_000)
            {
                throw new TimeoutException($"The condition did not hold within {maxFrames} frames. Failures: {string.Join(" | ", Failures.Select(f => f.Message))}");
            }

            Host.Step();
            if (i % 32 == 31)
            {
                Thread.Sleep(1);
            }
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Whether <see cref="StepUntil"/> presses Enter while a sequence scene shows a line; a test that reads them itself turns it off.</summary>
    public bool ReadsSequences { get; set; } = true;

    /// <summary>Whether a sequence scene's dialogue window shows a line now.</summary>
    public bool IsSequenceLineShown()
        => Host.Run(() => Engine.Scenes.LoadedScenes.Any(static s => s.FindAll<App.Scenes.Sequence.Kirunes.KirunePlayerManager>().Any(static p => p.Ending is null && p.DialogueSystem is { IsOpen: true })));

    /// <summary>Moves the mouse onto the middle of <paramref name="target"/>'s rect and clicks there (down, then up).</summary>
    public void Click(Component target) => Click(target.GameObject, new Vector2(0.5f, 0.5f));

    /// <summary>Clicks at a point of <paramref name="target"/>'s rect, given as fractions of its width and height from the top-left.</summary>
    public void Click(GameObject target, Vector2 within)
    {
        Aim(target, within);
        PauseAsAPlayerWould();
        Host.Input.Click();
        Host.Step(3);
    }

    /// <summary>A player's clicks on different buttons are further apart than a double click.</summary>
    public void PauseAsAPlayerWould() => Host.StepSeconds(Engine.GetUISystem().Mouse.DoublePressSeconds);

    /// <summary>Presses and releases the ok action (Enter, A), two frames each.</summary>
    public void PressOk()
    {
        Host.Input.Press(Key.Enter);
        Host.Step(2);
        Host.Input.Release(Key.Enter);
        Host.Step(2);
    }

    /// <summary>Presses and releases the cancel action (Escape), a frame each.</summary>
    public void Cancel()
    {
        Host.Input.Press(Key.Escape);
        Host.Step(2);
        Host.Input.Release(Key.Escape);
        Host.Step(2);
    }

    public void Aim(GameObject target, Vector2 within)
    {
        Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not shown.");
        var screen = Host.Run(() =>
        {
            var canvas = target.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{target.Name}' is on no canvas.");
            var rect = target.GetComponent<RectTransform>()!.GetCanvasRect();
            var point = new Vector2(rect.X + (rect.Width * within.X), rect.Y + (rect.Height * within.Y));
            var camera = Engine.Rendering.MainCamera ?? throw new InvalidOperationException("There is no main camera.");
            return camera.WorldToScreenPoint(canvas.CanvasToWorld(point));
        });
        Host.Input.MoveMouse(screen.X, screen.Y);
        Host.Step();
    }

    /// <summary>
    /// Points the right hand's laser at the middle of <paramref name="target"/> with the gamepad's right stick, as a
    /// player would: pushing toward it until the laser is on it, then letting the stick go.
    /// </summary>
    public void AimWithGamepad(Component target)
    {
        Assert.True(target.GameObject.ActiveInHierarchy, $"'{target.GameObject.Name}' is not shown.");
        Host.Input.ConnectGamepad();
        var ui = Engine.GetUISystem();
        var headset = Engine.GetDesktopHeadset();
        for (var frame = 0; ; frame++)
        {
            var hovered = ui.GetHoverTarget(MousePointerSource.MousePointerId);
            if (hovered is not null && hovered.Transform.IsChildOf(target.Transform))
            {
                break;
            }

            Assert.True(frame < 600, $"The laser did not reach '{target.GameObject.Name}'; it is on '{hovered?.Name}'.");
            var goal = Host.Run(() =>
            {
                var canvas = target.GetComponentInParent<Canvas>()!;
                var world = canvas.CanvasToWorld(target.GetComponent<RectTransform>()!.GetCanvasRect().Center);
                var screen = Engine.Rendering.MainCamera!.WorldToScreenPoint(world);
                return new Vector2(screen.X, screen.Y);
            });

            // Full tilt when far, gently when near; past the stick's dead zone either way. Screen y grows downwards.
            var toGoal = goal - headset.AimScreenPoint;
            var push = toGoal.Length() < 1f ? Vector2.Zero : Vector2.Normalize(toGoal) * Math.Clamp(toGoal.Length() / 60f, 0.2f, 1f);
            Host.Input.SetAxis(GamepadAxis.RightX, push.X);
            Host.Input.SetAxis(GamepadAxis.RightY, -push.Y);
            Host.Step();
        }

        Host.Input.SetAxis(GamepadAxis.RightX, 0f);
        Host.Input.SetAxis(GamepadAxis.RightY, 0f);
        Host.Step();
    }

    /// <summary>Presses and releases a gamepad button, a frame each, after a player's pause.</summary>
    public void PressGamepad(GamepadButton button)
    {
        PauseAsAPlayerWould();
        Host.Input.TapGamepad(button);
        Host.Step(3);
    }

    /// <summary>Whether the object is shown in the window now.</summary>
    public static bool Shown(GameObject? gameObject) => gameObject is { ActiveInHierarchy: true };

    public void Dispose()
    {
        Host.Dispose();
        if (_ownedDataDirectory is not null && Directory.Exists(_ownedDataDirectory))
        {
            try
            {
                Directory.Delete(_ownedDataDirectory, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A scene builder that adds one more installer after the scene's own.</summary>
    private sealed class WithInstaller(SceneBuilder inner, Installer extra) : SceneBuilder
    {
        public override IReadOnlyList<string> ContractNames => inner.ContractNames;

        public override IReadOnlyList<string> ParentContractNames => inner.ParentContractNames;

        public override void Build(SceneBuildContext context)
        {
            inner.Build(context);
            context.AddInstaller(extra);
        }

        // Spread over frames as the inner build is, so the flows load the scene as the game does.
        public override IEnumerable<SceneBuildYield> BuildInSteps(SceneBuildContext context)
        {
            foreach (var step in inner.BuildInSteps(context))
            {
                yield return step;
            }

            context.AddInstaller(extra);
        }
    }
}
