/*
 * Throws the molotov loaded from the game's content and checks that its pooled copies are reused
 * whole, from controller to bottle to fire areas. Each test builds a PlacedCaster on the shared
 * rig, casts, and steps frames until a state is reached. Reuse is proved by comparing object sets
 * taken before and after, since an area made anew would be a different object. The rig also
 * gathers failures, which must be empty at the end of a test.
 */
using System.Numerics;
using App.Magics;
using App.Magics.Entities.MolotovCocktailMagics;
using Platform.Engine;
using static App.Tests.Magic.Placed.PlacedMagicTemplates;

namespace App.Tests.Magic.Placed;

/// <summary>
/// The game's own molotov, thrown twice from one emitter: the controller, its bottle and the bottle's fire areas come
/// back once the last area has burnt out, so the second throw must burst, burn and end as the first did, with no area
/// made anew and nothing of the first throw left burning.
/// </summary>
public sealed class AuthoredMolotovReuseTests : IDisposable
{
    private static readonly Vector3 Hand = new(0f, 1f, 0f);
    private static readonly Vector3 Drop = new(0f, 0f, -3f);

    private readonly MagicRig _rig = new(withContent: true);
    private readonly MagicDatabase _database;
    private readonly HitLog _log = new();

    public AuthoredMolotovReuseTests()
    {
        // The database reads through the engine's assets, so the rig must exist first; Dispose
        // releases them in the opposite order.
        _database = MagicDatabase.Load(_rig.Host.Engine.Assets, MagicFamilies.CreateRegistry());
        Floor(Vector3.Zero);
    }

    public void Dispose()
    {
        _database.Dispose();
        _rig.Dispose();
    }

    [Fact]
    public void A_second_throw_bursts_and_burns_from_the_first_throw_s_copies_as_often_for_the_same_damage()
    {
        // A wide hit volume whose top the bottle meets just above the floor; wherever the areas land, they burn in it.
        _rig.Volume(new Vector3(0f, -9.4f, -1.5f), radius: 10f, log: _log);
        var caster = new PlacedCaster(_rig, Data(), _rig.Player, Hand, Drop);
        var pool = ((BaseChargeMagicEmitter<MolotovCocktailMagicController>)caster.Emitter).MagicPool;

        caster.Cast();
        var first = caster.Last<MolotovCocktailMagicController>();
        var bottle = first.EmittedMagic!;
        StepUntil(() => first.IsAlreadyBurst, "the first bottle never burst");
        // Taken once the bottle has burst, and kept to show that the second throw uses the same
        // areas.
        var areas = AreasOf(bottle);
        Assert.NotEmpty(areas);
        StepUntil(() => MagicRig.HasEnded(first), "the first throw never ended");
        // A copy, because the log keeps growing; its length later marks where the second throw's
        // hits begin.
        var firstHits = _log.Hits.ToArray();
        Assert.True(firstHits.Length > 1, "the first throw burnt nothing");
        Assert.Equal(1, pool.IdleCount);
        Assert.Equal(0, first.BurningTargetCount);

        caster.Cast();
        var second = caster.Last<MolotovCocktailMagicController>();
        Assert.Same(first, second);
        Assert.Same(bottle, second.EmittedMagic);
        // From here to the next burst the reused copy must look unthrown: not burst, armed, owned
        // by the caster and with its areas switched off.
        Assert.False(second.IsAlreadyBurst);
        Assert.True(bottle.IsArmed);
        Assert.Same(_rig.Player, bottle.Attacker);
        Assert.All(areas, a => Assert.False(a.GameObject.ActiveSelf));
        StepUntil(() => second.IsAlreadyBurst, "the second bottle never burst");
        Assert.Equal(areas.ToHashSet(), AreasOf(bottle).ToHashSet());
        // Checked at the burst, before the areas can come down: one that already counts as landed
        // or burning would have kept its state from the first throw.
        Assert.All(AreasOf(bottle).Where(a => a.GameObject.ActiveSelf), a => Assert.False(a.IsLanded || a.IsBurning));
        StepUntil(() => MagicRig.HasEnded(second), "the second throw never ended");

        var secondHits = _log.Hits.Skip(firstHits.Length).ToArray();
        // Compares the damage hit by hit, so both the number of burns and their amounts must
        // repeat.
        Assert.Equal(firstHits.Select(h => h.Health), secondHits.Select(h => h.Health));
        Assert.All(secondHits, h => Assert.Same(_rig.Player, h.Attacker));
        Assert.Equal(1, pool.IdleCount);
        Assert.Empty(_rig.Failures);
    }

    [Fact]
    public void A_pooled_copy_makes_every_level_s_fire_areas_before_its_first_throw_so_a_charged_throw_later_makes_none()
    {
        // The centre is at y = -9.4 and the radius is 10, so the top of the volume reaches y =
        // 0.6.
        _rig.Volume(new Vector3(0f, -9.4f, -1.5f), radius: 10f, log: _log);
        var caster = new PlacedCaster(_rig, Data(), _rig.Player, Hand, Drop);

        caster.Cast();
        var first = caster.Last<MolotovCocktailMagicController>();
        StepUntil(() => first.IsAlreadyBurst, "the plain bottle never burst");

        // Three areas for the plain bottle and five for the charged one, though only the plain one has been thrown.
        var made = AllAreas();
        Assert.Equal(3 + 5, made.Count);
        StepUntil(() => MagicRig.HasEnded(first), "the plain throw never ended");

        // A hold of 1.5 s reaches the charged level, whose five areas must already be among the
        // eight counted above.
        caster.Cast(heldSeconds: 1.5);
        var second = caster.Last<MolotovCocktailMagicController>();
        Assert.Same(first, second);
        StepUntil(() => second.IsAlreadyBurst, "the charged bottle never burst");
        Assert.Equal(5, AreasOf(second.EmittedMagic!).Count(a => a.GameObject.ActiveSelf));
        // The areas need time to come down and catch fire before one of them can be seen burning.
        _rig.Seconds(1.5);
        Assert.Contains(AreasOf(second.EmittedMagic!), a => a.IsBurning);
        Assert.Equal(made, AllAreas());
        StepUntil(() => MagicRig.HasEnded(second), "the charged throw never ended");
        Assert.Empty(_rig.Failures);
    }

    [Fact]
    public void A_pool_warmed_for_overlapping_throws_makes_their_fire_areas_ahead_and_throws_that_deep_copy_nothing()
    {
        _rig.Volume(new Vector3(0f, -9.4f, -1.5f), radius: 10f, log: _log);
        var caster = new PlacedCaster(_rig, Data(), _rig.Player, Hand, Drop);
        var pool = ((BaseChargeMagicEmitter<MolotovCocktailMagicController>)caster.Emitter).MagicPool;

        // Warming must come before the first cast: four copies with eight areas each give the 32
        // counted below, with nothing thrown yet.
        caster.Emitter.WarmFor([caster.Muzzle], 4);
        var copies = AllControllers();
        var areas = AllAreas();
        Assert.Equal(4, copies.Count);
        Assert.Equal(4 * (3 + 5), areas.Count);
        Assert.All(areas, a => Assert.False(a.GameObject.ActiveInHierarchy));

        // A throw every second and a half burns on through the next two: three are out at once, then a copy comes home.
        for (var i = 0; i < 10; i++)
        {
            // Every third throw is charged, those with i at 2, 5 and 8, so both levels draw on the
            // warmed copies while others are still out.
            caster.Cast(heldSeconds: i % 3 == 2 ? 1.5 : 0.05);
            _rig.Seconds(1.5);
        }

        // Guards the test itself: if one copy had served each throw in turn, the sets below would
        // match without testing any overlap.
        Assert.True(caster.Emitted.Distinct().Count() > 1, "no two throws were out at once");
        Assert.Equal(copies, AllControllers());
        Assert.Equal(areas, AllAreas());
        // No throw may have ended without bursting, which is what a copy taken back too early
        // would show.
        Assert.All(caster.Emitted, m => Assert.True(((MolotovCocktailMagicController)m).IsAlreadyBurst || !MagicRig.HasEnded(m)));
        StepUntil(() => caster.Emitted.All(MagicRig.HasEnded), "the throws never ended");
        Assert.Equal(4, pool.IdleCount);
        Assert.Empty(_rig.Failures);
    }

    [Fact]
    public void A_scene_that_unloads_mid_burn_takes_the_controller_its_bottle_and_its_areas_with_it()
    {
        var battle = _rig.Host.Engine.Scenes.CreateScene("Battle");
        PlacedCaster caster;
        // The caster is built while new objects go to the battle scene, so what it creates belongs
        // there; the cast comes after this scope, and its magic must still go down with that
        // scene.
        using (_rig.Host.Engine.Scenes.TargetNewObjectsAt(battle))
        {
            caster = new PlacedCaster(_rig, Data(), _rig.Player, Hand, Drop);
        }

        caster.Cast();
        var controller = caster.Last<MolotovCocktailMagicController>();
        StepUntil(() => controller.IsAlreadyBurst, "the bottle never burst");
        _rig.Seconds(0.5);
        var areas = AreasOf(controller.EmittedMagic!);
        Assert.NotEmpty(areas);

        // The unload is not awaited; the frames stepped next carry it through.
        _ = _rig.Host.Engine.Scenes.UnloadSceneAsync(battle);
        _rig.Frames(3);

        Assert.True(controller.IsDestroyed);
        Assert.All(areas, a => Assert.True(a.IsDestroyed));
        // Looks through the scenes still loaded for a magic or area that had strayed out of the
        // battle scene and so outlived it.
        foreach (var scene in _rig.Host.Engine.Scenes.LoadedScenes)
        {
            Assert.Empty(scene.FindAll<BaseMagic>());
            Assert.Empty(scene.FindAll<MolotovCocktailDamageArea>());
        }

        Assert.Empty(_rig.Failures);
    }

    /// <summary>
    /// Inactive areas are included because they are switched off between throws and would otherwise
    /// be missed.
    /// </summary>
    private static MolotovCocktailDamageArea[] AreasOf(MolotovCocktailMagic bottle) => bottle.GetComponentsInChildren<MolotovCocktailDamageArea>(includeInactive: true);

    /// <summary>
    /// Destroyed areas are left out, and a set is returned so that two snapshots compare by object
    /// whatever order the scenes list them in.
    /// </summary>
    private HashSet<MolotovCocktailDamageArea> AllAreas()
        => _rig.Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<MolotovCocktailDamageArea>()).Where(a => !a.IsDestroyed).ToHashSet();

    private HashSet<MolotovCocktailMagicController> AllControllers()
        => _rig.Host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<MolotovCocktailMagicController>()).Where(c => !c.IsDestroyed).ToHashSet();

    /// <summary>
    /// Item 11 must be molotov data, or the cast throws.
    /// </summary>
    private MolotovCocktailMagicMasterData Data() => (MolotovCocktailMagicMasterData)_database.GetItemById(11)!;

    /// <summary>
    /// Steps one frame at a time for at most 72 * 25 = 1800 frames. The condition is read before
    /// each step and once more at the end, so one that already holds costs no frame and one met on
    /// the last frame still passes.
    /// </summary>
    private void StepUntil(Func<bool> done, string failure)
    {
        for (var i = 0; i < 72 * 25 && !done(); i++)
        {
            _rig.Frames(1);
        }

        Assert.True(done(), failure);
    }
}
