using System.Numerics;
using App.DevTools;
using App.Players;
using App.Systems;
using App.Systems.Boot;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.UI;

namespace Flows;

/// <summary>
/// The game as "--debug" and a check option start it: the development game is loaded at the title and taken to the
/// check scene at once. What the check shows is read from its scene; clicks go through the window's pointer.
/// </summary>
internal sealed class CheckSceneFlow : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-check-").FullName;

    public CheckSceneFlow(string flag, Action<ContainerBuilder>? bindings = null)
        : this(b =>
        {
            var check = CheckSceneOption.Checks.Single(c => c.Flag == flag);
            b.RegisterInstance(new DeveloperCheckRequest(check.Flag, check.Route)).AsSelf();
            bindings?.Invoke(b);
        })
    {
    }

    /// <summary>The development game with <paramref name="bindings"/> (a developer's request) and no check of its own.</summary>
    public CheckSceneFlow(Action<ContainerBuilder> bindings)
    {
        Host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
            o.Installers.Add(new DelegateInstaller(b =>
            {
                b.RegisterInstance(new CommandLineOptions { Debug = true }).AsSelf();
                bindings(b);
            }));
        });
        Host.Engine.Console.MessageLogged += e => Log.Add(e);
        Host.Engine.UnobservedException += Failures.Add;
        Host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
    }

    public GameHost Host { get; }

    public Engine Engine => Host.Engine;

    public List<Platform.Logging.LogEntry> Log { get; } = [];

    public List<Exception> Failures { get; } = [];

    public PlayerCore Player => Resolve<PlayerCore>();

    public T Resolve<T>()
        where T : notnull
        => Engine.Scenes.LoadedScenes.Single(s => s.Name == CommonApplicationBaseScene.Name).Context!.Resolve<T>();

    public T? TryFind<T>()
        where T : Component
        => Host.Run(() => Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<T>()).FirstOrDefault(static c => !c.IsDestroyed));

    /// <summary>Steps until the condition holds; work on other threads gets real time too, so it fails only once both have run out.</summary>
    public void StepUntil(Func<bool> condition, int maxFrames = 3000)
    {
        var started = Environment.TickCount64;
        for (var i = 0; !Host.Run(condition); i++)
        {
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

    /// <summary>Points the free cursor at the middle of <paramref name="target"/> and clicks there.</summary>
    public void Click(Component target)
    {
        var screen = Host.Run(() =>
        {
            var canvas = target.GetComponentInParent<Canvas>() ?? throw new InvalidOperationException($"'{target.GameObject.Name}' is on no canvas.");
            var rect = target.GetComponent<RectTransform>()!.GetCanvasRect();
            return Engine.Rendering.MainCamera!.WorldToScreenPoint(canvas.CanvasToWorld(rect.Center));
        });
        Host.Input.MoveMouse(new Vector2(screen.X, screen.Y));
        Host.Step(5);
        Host.Input.Click();
        Host.Step(3);
        Host.StepSeconds(Engine.GetUISystem().Mouse.DoublePressSeconds);
    }

    /// <summary>Brings her health to nothing, as a last hit would.</summary>
    public void Kill()
        => Host.Run(() =>
        {
            var parameters = Player.ParameterManager;
            var now = parameters.CurrentParameter;
            parameters.ParameterForceChangeTo(new App.Characters.Parameters.CharacterParameter(0f, now.MoveSpeed, now.RotateSpeed, now.AttackDamageMultiplyValue,
                now.DefenceDamageMultiplyValue, now.MagicChargeSpeedMultiplyValue));
            parameters.OnLowerThanMinHealth();
        });

    public void Dispose()
    {
        Host.Dispose();
        try
        {
            Directory.Delete(_data, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
