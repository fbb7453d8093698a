using App.Dungeons;
using App.Players;
using App.Systems.Boot;
using Autofac;
using Platform.Engine;
using Platform.Input;
using ScriptedPlayer;

namespace FirstQuest;

/// <summary>
/// A player at the keyboard and mouse, one frame at a time: each step of <see cref="Steps"/> is one frame, run at the
/// poll that starts it, so what it reads is the frame before as drawn. It looks at the screen as a player does (where a
/// button is drawn, where the enemies stand, her health) and moves the keys and the pointer of <see cref="Hands"/>.
/// </summary>
internal abstract class Road
{
    /// <summary>The windowed run saves every this many frames (--screenshot-every); a stop is photographed on one of them.</summary>
    public const int ShotEvery = 50;

    // A player's clicks on two buttons are further apart than a double click.
    private const int PauseBeforeClick = 30;

    private IEnumerator<bool>? _steps;

    public RecordedHands Hands { get; set; } = null!;

    public Engine? Engine { get; set; }

    /// <summary>The stops to photograph: a name and the frame it is on the screen.</summary>
    public List<(string Name, int Frame)> Stops { get; } = [];

    /// <summary>Set once the road is played to its end, or has failed with a reason.</summary>
    public bool Done { get; private set; }

    public string? Failure { get; private set; }

    /// <summary>What happened on the way, for the log printed at the end.</summary>
    public List<string> Notes { get; } = [];

    protected Engine Game => Engine ?? throw new InvalidOperationException("The game has not started.");

    protected int Frame => Hands.Frame;

    /// <summary>Runs one frame of the road; the first ones wait for the game to exist.</summary>
    public void Step(int frame)
    {
        if (Done || Engine is null)
        {
            return;
        }

        try
        {
            _steps ??= Steps().GetEnumerator();
            if (!_steps.MoveNext())
            {
                Done = true;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or TimeoutException)
        {
            Failure = $"frame {frame}: {e.Message} ({Describe()})";
            Done = true;
        }
    }

    protected abstract IEnumerable<bool> Steps();

    protected void Note(string what) => Notes.Add($"{Frame}: {what}");

    /// <summary>Notes a stop on this frame, which must be one the windowed run saves.</summary>
    protected void Stop(string name)
    {
        if (Frame % ShotEvery != 0)
        {
            throw new InvalidOperationException($"the stop {name} falls on frame {Frame}, between two saved frames");
        }

        Stops.Add((name, Frame));
        Note($"stop {name}");
    }

    /// <summary>Holds still until the next saved frame and notes the stop there.</summary>
    protected IEnumerable<bool> StopAtShot(string name)
    {
        while (Frame % ShotEvery != 0)
        {
            yield return true;
        }

        Stop(name);
    }

    protected T Resolve<T>()
        where T : notnull
        => Game.Scenes.LoadedScenes.Single(static s => s.Name == CommonApplicationBaseScene.Name).Context!.Resolve<T>();

    protected T? Shown<T>()
        where T : Component
        => Game.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<T>()).FirstOrDefault(static v => !v.IsDestroyed && v.GameObject.ActiveInHierarchy);

    protected PlayerCore Player => Resolve<PlayerCore>();

    protected DungeonAreaManager? Area => Game.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<DungeonAreaManager>()).FirstOrDefault(static a => !a.IsDestroyed);

    protected bool CursorCaptured => Game.GetCursorCapture().IsCaptured;

    /// <summary>What is on the screen: the loaded scenes, the views shown, the player's state.</summary>
    protected string Describe()
    {
        var scenes = string.Join("+", Game.Scenes.LoadedScenes.Select(static s => s.Name));
        var views = Game.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<Behaviour>(includeInactive: false))
            .Where(static b => b.GetType().Name.EndsWith("View", StringComparison.Ordinal) && b.GameObject.ActiveInHierarchy)
            .Select(static b => b.GetType().Name).Distinct();
        var state = Resolve<App.Players.PlayerStateManager>().CurrentState.CurrentValue;
        return $"scenes {scenes}; views {string.Join(",", views)}; state {state}; cursor {(CursorCaptured ? "captured" : "free")}";
    }

    protected static IEnumerable<bool> Wait(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            yield return true;
        }
    }

    protected static IEnumerable<bool> WaitUntil(Func<bool> condition, int maxFrames, string what)
    {
        for (var i = 0; !condition(); i++)
        {
            if (i >= maxFrames)
            {
                throw new TimeoutException($"{what} did not come within {maxFrames} frames");
            }

            yield return true;
        }
    }

    protected IEnumerable<bool> Tap(Key key, int frames = 2)
    {
        Hands.Hold(key);
        foreach (var f in Wait(frames))
        {
            yield return f;
        }

        Hands.Release(key);
        yield return true;
    }

    /// <summary>The pointer onto the middle of <paramref name="target"/> as drawn, a pause, and a click of the left button.</summary>
    protected IEnumerable<bool> Click(Component target)
    {
        if (!target.GameObject.ActiveInHierarchy)
        {
            throw new InvalidOperationException($"'{target.GameObject.Name}' is not shown to click");
        }

        Hands.Pointer = MouseLook.ScreenPoint(Game, target);
        foreach (var f in Wait(PauseBeforeClick))
        {
            yield return f;
        }

        Hands.Pointer = MouseLook.ScreenPoint(Game, target);
        Hands.HoldMouse();
        yield return true;
        yield return true;
        Hands.ReleaseMouse();
        foreach (var f in Wait(4))
        {
            yield return f;
        }
    }
}
