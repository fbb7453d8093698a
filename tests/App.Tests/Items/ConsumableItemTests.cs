/*
 * Plays consumable items through a player's hands and checks what they leave behind in the
 * inventory, the character's parameters, the enemies and the scene. A test usually owns a count of
 * an item, spawns its template, takes it from the inventory line, then touches colliders or
 * squeezes the index finger and steps the engine before asserting. Taking an item through its line
 * lowers the count, while a plain grab involves no line, which is why the fuse, burst and sword
 * tests own nothing. Calls into the items go through the host's Run, and time passes only when the
 * host is stepped.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Enchants;
using App.Items.ConsumableItems.Entities.Grenades;
using App.Items.ConsumableItems.Entities.Injectors;
using App.Items.ConsumableItems.Entities.MagicSwords;
using App.Items.ConsumableItems.Entities.Potions;
using App.Items.Vevevads;
using App.Items.Vevevads.Data;
using App.Players.Items.Inventories.Columns;
using App.Systems;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Tests.Items;

/// <summary>The items in the hand, on the game's templates: taken, used or given back, broken, injected, armed and burst.</summary>
public sealed class ConsumableItemTests : IDisposable
{
    /// <summary>
    /// These ids have to exist in the authored item database, because the rig uses the same number
    /// to stock the inventory and to spawn the template.
    /// </summary>
    private const int SmallPotion = 101;
    private const int AttackInjector = 201;
    private const int BlastGrenade = 301;
    private const int SwordGenerator = 311;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so inventory, hands and health
    /// start fresh and no case sees another's items.
    /// </summary>
    private readonly ItemRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The count runs 2, 1 when taken, 2 when given back, 1 when taken again, and stays 1 after the
    /// drink: returning a consumed potion gives nothing back. The grab after the second release
    /// arms the potion once more, yet two touches of the mouth still count as one drink.
    /// </summary>
    [Fact]
    public void A_potion_taken_let_go_taken_again_and_drunk_spends_one_item_and_heals_once_however_many_grabs_armed_it()
    {
        var line = _rig.Own(SmallPotion, 2);
        var potion = _rig.Spawn<Potion>(SmallPotion);
        var drinks = 0;
        using var watch = _rig.Mouth.OnApply.Subscribe(_ => drinks++);
        // Health is lowered by 50 beforehand so that a heal can show in the figure of 80 checked
        // at the end.
        _rig.Host.Run(() => _rig.Parameters.ApplyToCurrentParameter(CharacterParameter.HealthOnlyParameter(50), CalculateMethodType.Minus, out _));

        _rig.Take(potion, line);
        Assert.Equal(1, line.Count);
        _rig.LetGo();
        _rig.Host.Run(potion.ReturnToInventory);
        Assert.Equal((2, true), (line.Count, potion.IsReturned));
        _rig.Take(potion, line);
        _rig.LetGo();
        _rig.Grab(potion);
        // The body is touched before the mouth to show that contact with another part of the
        // player neither drinks the potion nor spoils the drink that follows.
        _rig.Touch(potion, _rig.Body);
        _rig.Touch(potion, _rig.Mouth.GetComponent<Collider>()!);
        _rig.Touch(potion, _rig.Mouth.GetComponent<Collider>()!);
        _rig.Host.Step(2);
        _rig.Host.Run(potion.ReturnToInventory);

        Assert.True(potion.IsConsumed);
        Assert.Equal(1, line.Count);
        Assert.Equal(80f, _rig.Parameters.CurrentParameter.Health);
        Assert.Equal(1, drinks);
        Assert.False(potion.Transform.Find("Liquid")!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A grab is good for one attempt at the mouth. The blocked touch uses it up, so touching again
    /// after the block is lifted does nothing until the potion is let go and grabbed anew.
    /// </summary>
    [Fact]
    public void A_potion_touched_while_parameter_changes_are_blocked_stays_full_and_a_new_grab_lets_it_be_drunk()
    {
        var line = _rig.Own(SmallPotion, 1);
        var potion = _rig.Spawn<Potion>(SmallPotion);
        var mouth = _rig.Mouth.GetComponent<Collider>()!;

        _rig.Take(potion, line);
        GlobalParameterEffectBlocker.IsBlocking = true;
        _rig.Touch(potion, mouth);
        Assert.False(potion.IsConsumed);
        // The flag is static and outlives the rig, so it has to be lowered again; left raised, it
        // would also block the drink that this test expects at its end.
        GlobalParameterEffectBlocker.IsBlocking = false;
        _rig.Touch(potion, mouth);
        Assert.False(potion.IsConsumed);

        _rig.LetGo();
        _rig.Grab(potion);
        _rig.Touch(potion, mouth);

        Assert.True(potion.IsConsumed);
        // With the single potion drunk, its column disappears from the inventory and is not kept
        // at a count of 0.
        Assert.Empty(_rig.Inventory.Columns);
    }

    /// <summary>
    /// Each row gives what the bottle touches, whether it shatters, and how many damages the enemy
    /// receives. The wall row separates the two outcomes: the bottle breaks there but the enemy
    /// gets nothing.
    /// </summary>
    public static TheoryData<string, bool, int> Breakers => new()
    {
        { "enemy", true, 1 },
        { "wall", true, 0 },
        { "body", false, 0 },
        { "item", false, 0 },
    };

    [Theory]
    [MemberData(nameof(Breakers))]
    public void A_drained_potion_shatters_on_anything_but_the_player_and_items_and_deals_1_health_to_a_hit_volume(string what, bool breaks, int damages)
    {
        var line = _rig.Own(SmallPotion, 1);
        var potion = _rig.Spawn<Potion>(SmallPotion);
        var enemy = _rig.Enemy("Crab");
        var other = _rig.Spawn<Potion>(SmallPotion);
        _rig.Take(potion, line);
        // The bottle is emptied and released first, since the subject here is a consumed potion
        // outside the hand; an unused one follows the rules of giving back.
        _rig.Touch(potion, _rig.Mouth.GetComponent<Collider>()!);
        _rig.LetGo();

        _rig.Touch(potion, what switch
        {
            "enemy" => enemy.GetComponent<Collider>()!,
            "wall" => _rig.Wall,
            "body" => _rig.Body,
            _ => other.GrabbableObject.OwnCollider!,
        });
        _rig.Host.Step(2);

        Assert.Equal(breaks, potion.IsDestroyed);
        Assert.Equal(damages, enemy.Damages.Count);
        // Assert.All passes on an empty list, so this check and the one on the amount bear only on
        // the enemy row; the count above keeps that row from passing with no damage at all.
        Assert.All(enemy.Damages, d => Assert.Same(_rig.Attacker, d.Attacker));
        Assert.Equal(breaks && what == "enemy" ? 1 : 0, enemy.Hits);
        // The loss may be written as 1 with Minus or as -1 with another method, so the sign is
        // folded in before comparing: 1 with Minus gives 1 * -1 = -1, and -1 otherwise gives -1 *
        // 1 = -1.
        Assert.All(enemy.Damages, d => Assert.Equal(-1f, d.ParameterEffects[0].CalculateParameterData.Parameter.Health * (d.ParameterEffects[0].CalculateParameterData.CalculateMethodType == CalculateMethodType.Minus ? -1f : 1f)));
    }

    /// <summary>
    /// Three bottles are taken, bringing the count from 3 to 0. The drained one survives removal
    /// and returns nothing, while the other two each return one, which makes 2. The second bottle
    /// stays in the left hand until it is removed, so the test also shows that the hand ends up
    /// empty.
    /// </summary>
    [Fact]
    public void Removing_leaves_a_drained_bottle_to_itself_gives_back_an_unused_one_s_item_and_an_unused_one_destroyed_in_the_hand_gives_it_back_too()
    {
        var line = _rig.Own(SmallPotion, 3);
        var drained = _rig.Spawn<Potion>(SmallPotion);
        var untouched = _rig.Spawn<Potion>(SmallPotion);
        var dropped = _rig.Spawn<Potion>(SmallPotion);
        _rig.Take(drained, line);
        _rig.Touch(drained, _rig.Mouth.GetComponent<Collider>()!);
        _rig.Take(untouched, line, _rig.Left);
        _rig.LetGo();
        _rig.Take(dropped, line);
        Assert.Equal(0, line.Count);

        _rig.Host.Run(() =>
        {
            drained.RemoveIfNotConsumed();
            untouched.RemoveIfNotConsumed();
            // This bottle is destroyed directly, without RemoveIfNotConsumed, so its item can come
            // back only through what the potion does upon its own destruction.
            EngineObject.Destroy(dropped.GameObject);
        });
        _rig.Host.Step(2);

        Assert.Equal((false, true, true), (drained.IsDestroyed, untouched.IsDestroyed, dropped.IsDestroyed));
        Assert.Equal(2, line.Count);
        Assert.Null(_rig.Left.GrabbingObject);
    }

    /// <summary>
    /// Time since the injection decides what is allowed. Just after it the injector cannot be
    /// grabbed, after about 0.8 seconds it can, after about 2.9 it no longer can, and by about 3.5
    /// it is destroyed. The steps below land inside those phases, so a change to the animation or
    /// the grace period must keep them there.
    /// </summary>
    [Fact]
    public void An_injector_stuck_into_the_arm_grants_its_effect_once_for_the_hand_s_owner_then_fades_after_its_grace_period()
    {
        var line = _rig.Own(AttackInjector, 1);
        var injector = _rig.Spawn<Injector>(AttackInjector);
        var arm = _rig.Arm.GetComponent<Collider>()!;
        _rig.Take(injector, line);
        _rig.LetGo();
        _rig.Grab(injector);

        _rig.Touch(injector, arm);
        _rig.Touch(injector, arm);
        _rig.Host.Step(2);

        Assert.True(injector.IsConsumed);
        Assert.Equal([EnchantType.InjectorAttack], _rig.Enchants.GrantedEnchantTypes);
        Assert.Same(_rig.Attacker, injector.Enchant.Attacker);
        // Sticking the injector in takes it out of the hand and hangs it under the arm, so it
        // follows the arm from here on.
        Assert.Null(_rig.Right.GrabbingObject);
        Assert.Same(_rig.Arm.Transform, injector.Transform.Parent);
        Assert.Empty(_rig.Inventory.Columns);

        // Riding on the arm while its animation plays: it cannot be taken yet.
        _rig.Grab(injector, _rig.Left);
        Assert.Null(_rig.Left.GrabbingObject);
        _rig.Host.StepSeconds(0.8);
        Assert.True(injector.GrabbableObject.CanGrab);
        _rig.Host.StepSeconds(2.1);
        Assert.False(injector.GrabbableObject.CanGrab);
        _rig.Host.StepSeconds(0.6);
        Assert.True(injector.IsDestroyed);
    }

    /// <summary>
    /// Pulling the injector out at 0.8 seconds stops the fading: 3 more seconds make 3.8, past the
    /// 3.5 at which an untouched one is gone. A second touch of the arm grants nothing further, and
    /// the wall then breaks it like any used item.
    /// </summary>
    [Fact]
    public void An_injector_pulled_out_in_its_grace_period_never_fades_and_shatters_at_the_next_wall()
    {
        var line = _rig.Own(AttackInjector, 1);
        var injector = _rig.Spawn<Injector>(AttackInjector);
        _rig.Take(injector, line);
        _rig.Touch(injector, _rig.Arm.GetComponent<Collider>()!);
        _rig.Host.StepSeconds(0.8);

        _rig.Grab(injector, _rig.Left);
        Assert.Same(injector.GrabbableObject, _rig.Left.GrabbingObject);
        _rig.Host.StepSeconds(3);
        Assert.False(injector.IsDestroyed);
        _rig.Touch(injector, _rig.Arm.GetComponent<Collider>()!);
        _rig.Touch(injector, _rig.Wall);
        _rig.Host.Step(2);

        Assert.True(injector.IsDestroyed);
        Assert.Single(_rig.Enchants.GrantedEnchantTypes);
    }

    /// <summary>
    /// The squeeze spends the grenade, and the fuse starts at whichever release comes first, the
    /// finger's or the hand's. Both orders have to end in the same state, so the assertions after
    /// the branches are shared.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_grenade_is_spent_by_the_index_squeeze_and_its_pin_comes_out_at_the_finger_s_release_or_the_hand_s(bool fingerFirst)
    {
        var line = _rig.Own(BlastGrenade, 1);
        var grenade = _rig.Spawn<Grenade>(BlastGrenade);
        var pin = grenade.Transform.Find("Pin")!;
        _rig.Take(grenade, line);

        _rig.Host.Run(grenade.GrabbableObject.GripByIndexFinger);
        Assert.True(grenade.IsConsumed);
        // The item leaves the inventory at the squeeze already, before the timer runs, so a primed
        // grenade cannot be given back.
        Assert.Empty(_rig.Inventory.Columns);
        if (fingerFirst)
        {
            _rig.Host.Run(grenade.GrabbableObject.UnGripByIndexFinger);
            Assert.True(grenade.IsStartTimer);
            _rig.LetGo();
        }
        else
        {
            _rig.LetGo();
            Assert.True(grenade.IsStartTimer);
            _rig.Host.Run(grenade.GrabbableObject.UnGripByIndexFinger);
        }

        // The pin is detached from the grenade and left without a parent, and the grenade itself
        // is again a solid body moved by physics once the hand has opened.
        Assert.Null(pin.Parent);
        Assert.False(grenade.GrabbableObject.Rigidbody!.IsKinematic);
        Assert.False(grenade.GrabbableObject.OwnCollider!.IsTrigger);
    }

    /// <summary>
    /// Without the squeeze, letting go starts no timer. The 6 seconds outlast the 5 second fuse, so
    /// a timer started by mistake would have burst the grenade before the checks.
    /// </summary>
    [Fact]
    public void A_grenade_let_go_without_the_squeeze_is_not_spent()
    {
        var line = _rig.Own(BlastGrenade, 1);
        var grenade = _rig.Spawn<Grenade>(BlastGrenade);
        _rig.Take(grenade, line);
        _rig.LetGo();
        _rig.Host.Run(grenade.ReturnToInventory);
        _rig.Host.StepSeconds(6);

        Assert.False(grenade.IsConsumed);
        Assert.False(grenade.IsStartTimer);
        Assert.False(grenade.IsDestroyed);
        Assert.Equal(1, line.Count);
    }

    /// <summary>
    /// The fuse lasts 5 seconds, and its blinking states begin at its thirds: 0, 5/3 = 1.7 and 10/3
    /// = 3.3 after rounding. The burst comes at 5.0, and the grenade is destroyed about a second
    /// later, near 6.
    /// </summary>
    [Fact]
    public void A_fuse_blinks_three_times_over_its_time_bursts_once_per_character_in_reach_and_is_gone_a_second_later()
    {
        var grenade = _rig.Spawn<Grenade>(BlastGrenade);
        var crab = Guid.NewGuid();
        // Claw, Shell and Leg share one character id and must take a single damage between them,
        // whichever of the three is hit. Other is given no shared id and takes its own.
        var volumes = new[] { _rig.Enemy("Claw", crab), _rig.Enemy("Shell", crab), _rig.Enemy("Leg", crab), _rig.Enemy("Other") };
        var far = _rig.Enemy("Far");
        _rig.Host.Run(() =>
        {
            foreach (var volume in volumes)
            {
                volume.Transform.Position = new Vector3(0.5f, 1f, -0.3f);
            }

            far.Transform.Position = new Vector3(20f, 1f, 0f);
        });
        var blinks = new List<double>();
        _rig.Grab(grenade);
        _rig.Host.Run(grenade.GrabbableObject.GripByIndexFinger);
        _rig.Host.Run(grenade.GrabbableObject.UnGripByIndexFinger);
        // A kinematic body is not moved by gravity or collisions, so the distances to the volumes
        // hold until the burst.
        _rig.Host.Run(() => grenade.GrabbableObject.Rigidbody!.IsKinematic = true);
        var animator = grenade.GetComponent<Animator>()!;

        var seconds = 0.0;
        // The limit of 8 seconds ends the loop if the grenade never goes; the range check on the
        // seconds then fails and the test does not hang.
        while (!grenade.IsDestroyed && seconds < 8)
        {
            // Read before the step, so that the burst is noted once, on the frame where the
            // damages go from none to some.
            var struck = volumes.Any(v => v.Damages.Count > 0);
            _rig.Host.Step();
            seconds += 1.0 / 60.0;
            // The number of entries so far names the next state to wait for: with one entry the
            // loop looks for Blinking2. A state that lasts many frames is thus recorded only at
            // its start.
            if (blinks.Count < 3 && animator.GetCurrentStateInfo(0).IsName($"Blinking{blinks.Count + 1}"))
            {
                blinks.Add(Math.Round(seconds, 1));
            }

            if (!struck && volumes.Any(v => v.Damages.Count > 0))
            {
                // The burst goes into the same list as a negative number, so one comparison checks
                // both the times and that the burst follows the third blink.
                blinks.Add(-Math.Round(seconds, 1));
            }
        }

        Assert.Equal(1, volumes[0].Damages.Count + volumes[1].Damages.Count + volumes[2].Damages.Count);
        Assert.Single(volumes[3].Damages);
        Assert.Empty(far.Damages);
        Assert.Equal([0.0, 1.7, 3.3, -5.0], blinks);
        Assert.InRange(seconds, 5.9, 6.2);
    }

    /// <summary>
    /// All 120 volumes sit at the grenade's own position, so distance excludes none and only the
    /// capacity limits the result. Burst is called directly, without the fuse, and the count takes
    /// volumes with exactly one damage.
    /// </summary>
    [Fact]
    public void A_burst_among_more_than_a_hundred_colliders_reaches_the_first_hundred()
    {
        var grenade = _rig.Spawn<Grenade>(BlastGrenade);
        var volumes = Enumerable.Range(0, 120).Select(i => _rig.Enemy("Volume" + i)).ToArray();
        _rig.Host.Run(() =>
        {
            foreach (var volume in volumes)
            {
                volume.Transform.Position = grenade.Transform.Position;
            }
        });
        _rig.Grab(grenade);
        _rig.Host.Step();

        _rig.Host.Run(() => grenade.Burst(grenade.Transform.Position));

        Assert.Equal(Grenade.BurstColliderCapacity, volumes.Count(v => v.Damages.Count == 1));
    }

    /// <summary>
    /// The blade's life is BodyEnduranceTime, and NormallyDurationTime is the length of its
    /// weakened phase at the end, whatever its name suggests. The waits are 1 second, then the
    /// difference of the two, then the weakened phase, so each check falls about a second after its
    /// change. At the end a free sword is destroyed at once, while a held one stays in the hand
    /// until it is let go and hits something.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_sword_s_blade_forms_at_the_pin_weakens_for_its_last_phase_and_breaks_in_the_hand_or_lying_free(bool held)
    {
        var sword = _rig.Spawn<MagicSwordGenerator>(SwordGenerator);
        var blade = sword.Transform.Find("Blade")!.GetComponent<Animator>()!;
        var broken = sword.Transform.Find("BrokenBlade")!.GameObject;
        _rig.Grab(sword);
        _rig.Host.Run(sword.GrabbableObject.GripByIndexFinger);
        _rig.Host.Run(sword.GrabbableObject.UnGripByIndexFinger);
        if (!held)
        {
            _rig.LetGo();
            // Kinematic again, so that the released sword stays in place and does not fall against
            // something while its time runs.
            _rig.Host.Run(() => sword.GrabbableObject.Rigidbody!.IsKinematic = true);
        }

        _rig.Host.StepSeconds(1);
        Assert.True(blade.GetCurrentStateInfo(0).IsName("OnActive"));
        Assert.NotNull(sword.AttackSystem);
        _rig.Host.StepSeconds(sword.BodyEnduranceTime - sword.NormallyDurationTime);
        Assert.True(blade.GetCurrentStateInfo(0).IsName("LowAmount"));
        _rig.Host.StepSeconds(sword.NormallyDurationTime);

        Assert.Null(sword.AttackSystem);
        Assert.Equal(!held, sword.IsDestroyed);
        Assert.Equal(!held, broken.ActiveSelf);
        if (held)
        {
            Assert.True(blade.GetCurrentStateInfo(0).IsName("Broken"));
            _rig.LetGo();
            _rig.Touch(sword, _rig.Wall);
            _rig.Host.Step(2);
            Assert.True(sword.IsDestroyed);
        }
    }

    [Fact]
    public void A_sword_whose_weakened_phase_outlasts_its_blade_is_refused_when_its_template_loads()
    {
        // The random part of the name keeps runs side by side from sharing a folder.
        var scratch = Path.Combine(Path.GetTempPath(), "vorlen-sword-" + Guid.NewGuid().ToString("N"));
        try
        {
            var content = Path.Combine(AppContext.BaseDirectory, "content");
            foreach (var folder in new[] { "input", "animation/Items" })
            {
                Directory.CreateDirectory(Path.Combine(scratch, folder));
                foreach (var file in Directory.GetFiles(Path.Combine(content, folder)))
                {
                    File.Copy(file, Path.Combine(scratch, folder, Path.GetFileName(file)));
                }
            }

            var items = Path.Combine(scratch, "prefabs", "items");
            Directory.CreateDirectory(items);
            // The replacement matches the exact text, including the space and the value 4. If the
            // template is retuned or reformatted, nothing is replaced, the prefab loads and the
            // expected exception is missing.
            var text = File.ReadAllText(Path.Combine(content, "prefabs", "items", "sword_generator.json"))
                .Replace("\"normallyDurationTime\": 4", "\"normallyDurationTime\": 13", StringComparison.Ordinal);
            File.WriteAllText(Path.Combine(items, "sword_generator.json"), text);
            // Declared inside the try block, the host is disposed before the finally block deletes
            // the folder it reads from.
            using var other = Platform.Hosting.GameHost.Create(o =>
            {
                o.ContentRoot = scratch;
                o.Installers.Add(new App.Systems.Boot.StartupServicesInstaller());
            });

            var error = Assert.ThrowsAny<Exception>(() => other.Run(() => other.Engine.Assets.Load<Prefab>("prefabs/items/sword_generator").Dispose()));

            Assert.Contains("normallyDurationTime", error.Message, StringComparison.Ordinal);
            Assert.Contains("bodyEnduranceTime", error.Message, StringComparison.Ordinal);
        }
        finally
        {
            Directory.Delete(scratch, recursive: true);
        }
    }

    /// <summary>
    /// The cup is the random drink 407, but the buff has to keep the id of the drink that was
    /// poured, one of 401 to 405, so that the same effect can be found again.
    /// </summary>
    [Fact]
    public void A_random_cup_pours_one_of_its_drinks_whose_id_the_save_keeps_and_a_cup_stands_its_bottom_on_a_spot()
    {
        var cup = _rig.Host.Run(() =>
        {
            using var prefab = _rig.Host.Engine.Assets.Load<Prefab>(_rig.Drinks.GetVevevadById(407)!.VevevadTemplate!);
            var copy = EngineObject.Instantiate(prefab.Asset).GetComponent<Vevevad>()!;
            // Contract ties the cup to the drinks database and comes before any grab or sip, since
            // the cup takes its drink from there.
            copy.Contract(_rig.Drinks);
            return copy;
        });
        var spot = _rig.Host.Run(() => new GameObject("Counter") { Transform = { Position = new Vector3(2f, 1f, 0f) } });
        _rig.Host.Run(() => _rig.Right.Grab(cup.GrabbableObject!));

        _rig.Touch(cup, _rig.Mouth.GetComponent<Collider>()!);
        _rig.Host.Run(() => cup.MoveTo(spot.Transform));

        Assert.True(cup.IsConsumed);
        Assert.Contains(_rig.Buff.ApplyingVevevadBuffId, new[] { 401, 402, 403, 404, 405 });
        Assert.IsType<ParameterEffectVevevadMasterData>(_rig.Buff.ApplyingBuffVevevadData);
        Assert.False(cup.Transform.Find("Liquid")!.GameObject.ActiveSelf);
        // The spot lies at height 1 and the cup ends at 1.05: MoveTo puts the bottom on the spot,
        // and the cup's origin is 0.05 above its bottom.
        Assert.Equal(1.05f, cup.Transform.Position.Y, 3);
    }
}
