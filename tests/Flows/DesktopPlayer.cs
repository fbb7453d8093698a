using System.Numerics;
using App.DevTools;
using App.Dungeons;
using App.Enemies;
using App.Players;
using App.Systems;
using App.Systems.Boot;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Input;
using ScriptedPlayer;

namespace Flows;

/// <summary>
/// A player at the keyboard and mouse of the desktop build, as <c>--debug --dungeon</c> starts it: the development game
/// goes straight into the dungeon, and everything she does goes through the window's keys, buttons and pointer by the
/// binds in <c>content/input/DesktopHeadsetBinds.json</c>, as <c>--press</c> would press them. What she reads of the game
/// is what a player sees on the screen: where the enemies are, her health, the cartridges left.
/// </summary>
internal sealed class DesktopPlayer : IDesktopHands, IDisposable
{
    // A hand on a mouse turns the view this far in a frame at most.
    private const float MaxPixelsPerFrame = 40f;

    private readonly string? _data;
    private Vector2 _pointer = new(640f, 360f);

    /// <summary>At the keyboard and mouse of a game already running on <paramref name="host"/>, which stays its owner's.</summary>
    public DesktopPlayer(GameHost host)
    {
        Host = host;
        Host.Input.MoveMouse(_pointer);
    }

    public DesktopPlayer(string dungeonId, int area = 0)
    {
        _data = Directory.CreateTempSubdirectory("vorlen-desktop-").FullName;
        Host = GameHost.Create(o =>
        {
            o.DataDirectory = _data;
            GameScenes.RegisterAll(o.Scenes);
            o.Installers.Add(new StartupServicesInstaller());
            o.Installers.Add(new DelegateInstaller(b =>
            {
                b.RegisterInstance(new CommandLineOptions { Debug = true }).AsSelf();
                b.RegisterInstance(new DeveloperDungeonRequest(dungeonId, area)).AsSelf();
            }));
        });
        Host.Engine.Console.MessageLogged += e => Log.Add(e);
        Host.Engine.UnobservedException += Failures.Add;
        Host.Engine.Scenes.LoadSceneAsync(ApplicationEntryScene.Name);
        Host.Input.MoveMouse(_pointer);
    }

    public GameHost Host { get; }

    public List<Platform.Logging.LogEntry> Log { get; } = [];

    public List<Exception> Failures { get; } = [];

    public Engine Engine => Host.Engine;

    public PlayerCore Player => Resolve<PlayerCore>();

    public float Health => Player.ParameterManager.CurrentParameter.Health;

    public T Resolve<T>()
        where T : notnull
        => Engine.Scenes.LoadedScenes.Single(s => s.Name == CommonApplicationBaseScene.Name).Context!.Resolve<T>();

    public DungeonAreaManager? Area => Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<DungeonAreaManager>()).FirstOrDefault();

    /// <summary>Steps until the area <paramref name="scene"/> has faded in and given her the battle.</summary>
    public DungeonAreaManager WaitForArea(string scene, int maxFrames = 4000)
    {
        StepUntil(() => Area is { IsInitialized.CurrentValue: true } a && a.GameObject.Scene?.Name == scene, maxFrames);
        return Area!;
    }

    public EnemyCore[] LivingEnemies(DungeonAreaManager area) => FightSight.LivingEnemies(area);

    public void StepUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; !Host.Run(condition); i++)
        {
            if (i >= maxFrames)
            {
                throw new TimeoutException($"Not within {maxFrames} frames. Failures: {string.Join(" | ", Failures.Select(f => f.Message))}");
            }

            Host.Step();
        }
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Hold(Key key) => Host.Input.Press(key);

    public void Release(Key key) => Host.Input.Release(key);

    public void HoldMouse() => Host.Input.PressMouse();

    public void ReleaseMouse() => Host.Input.ReleaseMouse();

    /// <summary>A click: down a frame, up the next.</summary>
    public void Click()
    {
        Host.Input.PressMouse();
        Host.Step();
        Host.Input.ReleaseMouse();
        Host.Step();
    }

    public void Tap(Key key)
    {
        Host.Input.Press(key);
        Host.Step();
        Host.Input.Release(key);
        Host.Step();
    }

    /// <summary>Points the free cursor at the middle of <paramref name="target"/> on its canvas and clicks there, as a hand on the mouse would.</summary>
    public void ClickOn(Component target)
    {
        _pointer = Host.Run(() => MouseLook.ScreenPoint(Engine, target));
        Host.Input.MoveMouse(_pointer);
        Host.Step(20);
        Click();
        Host.Step(3);
    }

    /// <summary>
    /// One frame's turn of the view toward <paramref name="point"/> by moving the mouse, as far as a hand moves it in a
    /// frame; true once the point is within <paramref name="degrees"/> of the screen's centre.
    /// </summary>
    public bool TurnToward(Vector3 point, float degrees = 2f, float maxPixels = MaxPixelsPerFrame)
    {
        var (pixels, within) = MouseLook.Toward(Engine, point, degrees, maxPixels);
        _pointer += pixels;
        Host.Input.MoveMouse(_pointer);
        return within;
    }

    public void Dispose()
    {
        if (_data is null)
        {
            return;
        }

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
