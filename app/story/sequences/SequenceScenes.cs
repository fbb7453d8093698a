using App.Scenes;
using App.Scenes.Sequence;
using App.Scenes.Sequence.Kirunes;
using App.Systems;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;

namespace App.Sequences;

/// <summary>
/// The story sequence scene every sequence route names. It builds the scene of the route being entered: the level
/// <c>levels/story/sequences/&lt;route&gt;</c>, a set with its scenario player. A route without a scene of its own gets
/// an empty stage whose player has nothing to play, so the story goes on at once rather than wait for ever.
/// </summary>
public static class SequenceScenes
{
    public const string Name = "StorySequence";
    public const string LevelFolder = "levels/story/sequences/";

    public static void Register(SceneRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(registry);
        registry.Register(Name, static () => new StorySequenceScene());
    }

    /// <summary>The level of a sequence route's scene.</summary>
    public static string LevelAddressOf(string routeName) => LevelFolder + routeName;
}

/// <summary>Builds the sequence scene of the route the router is entering.</summary>
public sealed class StorySequenceScene : SceneBuilder
{
    public override IReadOnlyList<string> ParentContractNames => [CommonApplicationBaseScene.ContractName];

    public override void Build(SceneBuildContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        context.AddMainSceneManager<SequenceSceneManager>();
        var route = GameMaster.Instance.SceneRouter.LatestLoadSceneRouteRequest?.Name;
        var address = route is null ? null : SequenceScenes.LevelAddressOf(route);
        if (address is null || !context.Engine.Assets.Exists(address))
        {
            context.Engine.Console.LogWarning($"[Sequence] {route ?? "(no route)"}: no scene is written for it; the story goes on.");
            context.CreateObject("EmptySequence").AddComponent<KirunePlayerManager>();
            return;
        }

        // The sets have the dungeons' look: their sky, fog and ambient light, and the sun's shadows.
        new LevelSceneBuilder(address, (c, level, root) =>
        {
            SequenceSceneChecks.Check(root, address);
            App.Dungeons.DungeonAreaScene.ApplyLook(level.Settings, root);

            // A sequence with a fight inside it (an episode's moment) injects its enemies as a dungeon area does.
            if (root.GetComponentsInChildren<App.Enemies.EnemyCore>(includeInactive: true).Length > 0)
            {
                c.AddInstaller(App.Damages.Effects.DamageEffectPoolInstaller.From(App.Damages.Effects.DamageEffectSettings.Load(c.Engine.Assets)));
            }
        }).Build(context);
    }
}
