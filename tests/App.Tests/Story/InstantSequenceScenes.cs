using App.Sequences;
using App.Systems;
using App.Tests.Startup;
using Platform.Engine;

namespace App.Tests.Story;

/// <summary>
/// The game's scenes for rigs that test what calls a sequence, not the sequence: the story sequence scene is one that
/// raises the play-end signal as soon as it starts, so a chapter or quest under test goes on at once.
/// </summary>
internal static class InstantSequenceScenes
{
    /// <summary>Every scene of the game into <paramref name="target"/>, in build order, the sequence scene replaced.</summary>
    public static void RegisterAll(SceneRegistry target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var game = new SceneRegistry();
        GameScenes.RegisterAll(game);
        foreach (var scene in game.All)
        {
            if (scene.Name == SequenceScenes.Name)
            {
                target.Register(scene.Name, static context => context.CreateObject("InstantEnd").AddComponent<InstantEnd>(), scene.Address);
            }
            else
            {
                target.Register(scene.Name, scene.CreateBuilder, scene.Address);
            }
        }
    }

    /// <summary>Gives the game master's router the bookkeeping fakes a route needs.</summary>
    public static void BindRouter()
    {
        var log = new StepLog();
        GameMaster.Instance.SceneRouter.BindServices(new CountingCueSheets(log), new RecordingCrashReporter(log));
    }

    private sealed class InstantEnd : Behaviour
    {
        protected override void Start() => KiruneSequencePlayer.Global.NotifyPlayEnd();
    }
}
