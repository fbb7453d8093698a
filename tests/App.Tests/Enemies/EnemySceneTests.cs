/*
 * Runs enemies inside whole scenes, stepping the host and then looking at what the engine holds.
 * The first test uses an EnemyRig field and a hand-made enemy to watch a deactivator start a tree
 * and hide its object. The second builds the gallery scene in a host of its own, collects console
 * errors from before loading, and records the animator states met over a run of frames.
 */
using App.DevTools;
using App.Enemies;
using App.Systems.Boot;
using Platform.Animation;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;

namespace App.Tests.Enemies;

/// <summary>Enemies placed in scenes: the one that starts its trees and hides, and the developer's gallery of every kind.</summary>
public sealed class EnemySceneTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_deactivator_starts_the_trees_below_it_then_hides_its_enemy_a_frame_later_unless_it_goes_in_its_first_frame(bool destroyedAtOnce)
    {
        using var rig = new EnemyRig();
        var enemy = rig.Spawn(EnemyRig.Data());
        var tree = enemy.GetComponent<BehaviourTree>()!;
        // Switched off first, so finding the tree enabled later shows that the deactivator did it.
        tree.Enabled = false;
        var deactivator = enemy.GameObject.AddComponent<EnemyDeActivatorOnStart>();
        if (destroyedAtOnce)
        {
            EngineObject.Destroy(deactivator);
        }

        rig.Host.Step(3);

        // The tree is expected to run in both cases; destroying the deactivator at once cancels
        // just the hiding.
        Assert.True(tree.Enabled);
        Assert.Equal(destroyedAtOnce, enemy.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_gallery_sets_up_every_kind_with_its_name_in_the_saved_language_and_steps_them_through_their_states_without_an_error()
    {
        using var host = GameHost.Create(o =>
        {
            o.FrameDelta = 0.25;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(EnemyGallery.Name, EnemyGallery.Build);
        });
        var errors = new List<string>();
        // Subscribed before the scene loads, so errors logged while the gallery is being built
        // count too.
        host.Engine.Console.MessageLogged += e =>
        {
            if (e.Type >= Platform.Logging.LogType.Error)
            {
                errors.Add(e.Message);
            }
        };
        var scene = host.LoadScene(EnemyGallery.Name);
        var enemies = scene.FindAll<EnemyCore>();
        var seen = enemies.ToDictionary(e => e, _ => new HashSet<int>());
        // 48 frames of 0.25 s give 12 seconds, in which each enemy has to pass through all four
        // states checked below.
        for (var frame = 0; frame < 48; frame++)
        {
            host.Step();
            foreach (var (enemy, states) in seen)
            {
                states.Add(enemy.GetComponent<Animator>()!.GetCurrentStateInfo(0).ShortNameHash);
            }
        }

        // The gallery must hold as many enemies as EnemiesType has values, so a new value there
        // needs a gallery entry.
        Assert.Equal(Enum.GetValues<EnemiesType>().Length, enemies.Count);
        Assert.All(enemies, e => Assert.True(e.IsInitialized));
        var names = scene.FindAll<TextMesh>().Select(t => t.Text).ToHashSet();

        // A fresh device has no saved language: the system's, as the title starts in.
        var language = App.Localizations.LocaleTypeExtension.GetLocaleTypeBySystemLanguage();
        Assert.All(enemies, e => Assert.Contains(language == App.Localizations.LocaleType.Japanese ? e.DataReference!.EnemyName.Japanese : e.DataReference!.EnemyName.English, names));
        Assert.Empty(errors);
        // Superset takes the required states first and allows further ones, so an enemy may also
        // visit states not listed.
        Assert.All(seen.Values, states => Assert.Superset(new[] { "Idle", "Move", "Attack", "Hit" }.Select(Animator.StringToHash).ToHashSet(), states));
    }
}
