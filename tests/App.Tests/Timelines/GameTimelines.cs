using System.Runtime.CompilerServices;
using App.Systems.Audio.Timelines;
using App.Systems.Inputs.Vibrations;
using App.Utilities.Timelines;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Timelines;
using Tolvane.Kirunes.Timelines.PlayableAssets;

namespace App.Tests.Timelines;

/// <summary>Gives a bare test engine the game's timeline kinds and the component types its timeline objects use.</summary>
internal static class GameTimelines
{
    private static readonly ConditionalWeakTable<Engine, object> Taught = new();

    public static void Teach(Engine engine)
    {
        if (Taught.TryGetValue(engine, out _))
        {
            return;
        }

        Taught.Add(engine, new object());

        // A host with the game's start-up installer has them already, and reads them at its first file.
        if (engine.ProjectContext.Resolve<IEnumerable<ITimelineKindSource>>().Any())
        {
            return;
        }

        ITimelineKindSource[] sources = [new CoreTimelineKinds(), new AudioTimelineKinds(), new VibrationTimelineKinds(), new KiruneTimelineKinds(), new Pellira.PelliraTimelineKinds(), new Tolvane.Kirunes.Timelines.AnimatorManagers.PlayableAssets.KiruneOverwriteAnimatorKinds(), new App.Graphics.OverDraws.K2StaticOverDrawTimelineKinds(), new App.Scenes.Cinema.Timelines.CinematicTimelineKinds()];
        foreach (var source in sources)
        {
            source.Register(engine.Timelines.Kinds);
        }

        new TimelinePrefabTypes().Register(engine.Prefabs.Types);
        new Pellira.PelliraPrefabTypes().Register(engine.Prefabs.Types);
        new Tolvane.Kirunes.Timelines.AnimatorManagers.PlayableAssets.KiruneOverwriteAnimatorPrefabTypes().Register(engine.Prefabs.Types);
    }

    /// <summary>A copy of a prefab of the game's content, on the host's thread.</summary>
    public static GameObject Instantiate(GameHost host, string address) => host.Run(() =>
    {
        Teach(host.Engine);
        using var prefab = host.Engine.Assets.Load<Prefab>(address);
        return EngineObject.Instantiate(prefab.Asset);
    });

    public static TimelineAsset Load(GameHost host, string address) => host.Run(() =>
    {
        Teach(host.Engine);
        return host.Engine.Assets.Load<TimelineAsset>(address).Asset;
    });
}
