/*
 * Checks what damage floors, warp pads, scripted hits and the item exit do to a player. Floors and
 * pads are driven by calling their trigger callbacks directly, so a test controls the exact order
 * of contacts, while the host is stepped only to let game time pass. Results are gathered as hit
 * events, as entries in a RecordingPlayer log, or as "route" entries in the DungeonRig log. The
 * item exit needs a dungeon that has been entered and an area whose scene has been made ready
 * before the exit is built.
 */
using System.Numerics;
using App.Attackers;
using App.Damages;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Dungeons.StageParts.Gimmicks;
using App.Players.Avatars;
using App.Players.Equipments;
using App.Stages;
using App.Systems;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Tests.Dungeons;

/// <summary>Damage floors, warp pads, scripted hits and the item exit: what reaches the player, and when.</summary>
public sealed class HazardAndWarpTests : IDisposable
{
    private readonly StageRig _rig = new();
    /// <summary>
    /// Finds the scene manager behind an area, so that a test can declare that area ready. Area
    /// fills it, and looking up an area built any other way throws.
    /// </summary>
    private readonly Dictionary<DungeonAreaManager, ReadySceneManager> _scenes = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_damage_floor_hurts_at_once_then_once_per_interval_of_game_time_however_many_volumes_stand_in_it()
    {
        // Feet and body touch the floor in each of the 20 frames, yet only three hits are expected
        // in all: one cooldown is shared by the whole floor, not kept per volume. Over 5 s with a
        // 2 s interval they fall at 0, 2 and 4, and the next would be due at 6.
        var (area, _) = DamageFloor(intervalSecond: 2f);
        var (feet, feetHits) = Victim("Feet", LayerNumber.Player);
        var (body, bodyHits) = Victim("Body", LayerNumber.Player);
        var hurtAt = new List<double>();
        using var a = feetHits.Subscribe(_ => hurtAt.Add(_rig.Host.Engine.Time.Time));
        using var b = bodyHits.Subscribe(_ => hurtAt.Add(_rig.Host.Engine.Time.Time));
        // DamageFloor has already run a frame, so hit times are measured from here and not from
        // zero.
        var start = _rig.Host.Engine.Time.Time;

        // Both volumes stay every physics step for 5 s of 0.25 s frames.
        for (var i = 0; i < 20; i++)
        {
            area.OnTriggerStay(feet);
            area.OnTriggerStay(body);
            _rig.Host.Step();
        }

        // Times are rounded to the nearest 0.25 s frame, so that floating-point drift in the clock
        // can't fail the exact comparison.
        Assert.Equal([0d, 2d, 4d], hurtAt.Select(t => Math.Round((t - start) / 0.25) * 0.25));
    }

    /// <summary>
    /// A hit needs both the Player layer and a DamageablePoint; each of the last three rows takes
    /// away just one of the two.
    /// </summary>
    [Theory]
    [InlineData(LayerNumber.Player, true, 1)]
    [InlineData(LayerNumber.Enemy, true, 0)]
    [InlineData(LayerNumber.PlayerEquipment, true, 0)]
    [InlineData(LayerNumber.Player, false, 0)]
    public void A_damage_floor_hurts_only_a_hit_volume_on_the_player_layer(int layer, bool hasPoint, int expectedHits)
    {
        var (area, _) = DamageFloor(intervalSecond: 2f);
        var go = new GameObject("Visitor") { Layer = layer };
        var collider = go.AddComponent<SphereCollider>();
        var hits = 0;
        if (hasPoint)
        {
            go.AddComponent<DamageablePoint>().OnDamaged.Subscribe(_ => hits++);
        }

        area.OnTriggerStay(collider);
        _rig.Host.Step();

        Assert.Equal(expectedHits, hits);
        // A visitor that can't be hurt must not start the cooldown, or it would shield the player
        // who steps in next. After a real hit only 0.25 s of the 2 s has passed, so the floor is
        // still waiting.
        Assert.Equal(expectedHits == 0, area.IsDamageApplicable);
    }

    [Fact]
    public void A_damage_floor_hits_as_the_stage_so_walls_and_mines_can_tell_it_apart()
    {
        var (area, _) = DamageFloor(intervalSecond: 1f);
        var (feet, hits) = Victim("Feet", LayerNumber.Player);
        IAttacker? attacker = null;
        using var _ = hits.Subscribe(h => attacker = h.Damage.Attacker);
        area.OnTriggerStay(feet);
        _rig.Host.Step();
        // IsType accepts this exact class only. The attacker's kind is what a ConflictRule filters
        // on, so another type here would change which gimmicks a floor can damage.
        Assert.IsType<StageAttacker>(attacker);
    }

    /// <summary>
    /// In "+A +B" the second step is the arrival itself, so B holds her and only one move is
    /// logged. Leaving B releases it, which is why the later +B in the third row sends her back to
    /// A. Row four shows that the pad she left is not held: A works again as soon as she re-enters
    /// it.
    /// </summary>
    public static TheoryData<string, string> WarpWalks => new()
    {
        // Steps of the player on pads A and B (+ on, - off); then where she was put.
        { "+A", "B" },
        { "+A +B", "B" },
        { "+A +B -A -B +B", "B A" },
        { "+A -A +A", "B B" },
        { "+A -A +B -B +A", "B B" },
    };

    [Theory]
    [MemberData(nameof(WarpWalks))]
    public void Paired_warp_pads_send_the_player_across_and_the_arrival_pad_holds_her_until_she_steps_off(string walk, string expected)
    {
        var log = new List<string>();
        var player = new RecordingPlayer(log);
        var (padA, detectorA) = Pad("A", new Vector3(0f, 0f, 0f));
        var (padB, detectorB) = Pad("B", new Vector3(10f, 0f, 0f));
        // The partners must be set before Contract, which throws for a pad that has none. Two pads
        // that point at each other can only be linked once both exist, so Pad leaves this to the
        // caller.
        padA.GotoWarpArea = padB;
        padB.GotoWarpArea = padA;
        padA.Contract(player);
        padB.Contract(player);
        var body = StageRig.Body("Body");

        foreach (var step in walk.Split(' '))
        {
            var detector = step[1] == 'A' ? detectorA : detectorB;
            if (step[0] == '+')
            {
                detector.OnTriggerEnter(body);
            }
            else
            {
                detector.OnTriggerExit(body);
            }
        }

        // Positions are turned back into pad letters; any other log entry passes through unchanged
        // and so breaks the comparison.
        Assert.Equal(expected, string.Join(' ', log.Select(static s => s == "placed 0,0,0" ? "A" : s == "placed 10,0,0" ? "B" : s)));
    }

    [Fact]
    public void A_warp_pad_without_a_partner_or_leading_to_itself_is_refused_by_name()
    {
        var player = new RecordingPlayer(new List<string>());
        // GotoWarpArea is left unset for the first refusal. The same pad is then pointed at
        // itself, which shows that each Contract call checks the partner afresh.
        var (pad, _) = Pad("Lonely", Vector3.Zero);
        Assert.Contains("Lonely", Assert.Throws<InvalidOperationException>(() => pad.Contract(player)).Message, StringComparison.Ordinal);
        pad.GotoWarpArea = pad;
        Assert.Contains("itself", Assert.Throws<InvalidOperationException>(() => pad.Contract(player)).Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_scripted_hit_lands_on_every_enable_from_where_it_stands()
    {
        // The target stays at the origin while the trap stands at (2, 1, 0), so the recorded
        // position can only be the trap's.
        var (target, hits) = Victim("Target", LayerNumber.Player);
        var positions = new List<Vector3>();
        using var _ = hits.Subscribe(h => positions.Add(h.Info.Position));
        // Building the trap already causes the first hit, since its fields are set before the
        // object is switched on.
        var applier = StageRig.Build<ForceDamageApplierOnEnabled>("Trap", a =>
        {
            a.DamageablePoint = target.GameObject.GetComponent<DamageablePoint>();
            a.HealthDamage = 30;
            a.Transform.Position = new Vector3(2f, 1f, 0f);
        });
        _rig.Host.Step();

        applier.Enabled = false;
        _rig.Host.Step();
        applier.Enabled = true;
        // Off and on again within one frame still counts as an enable. With the build and the
        // Enabled switch above, that makes three hits.
        applier.GameObject.SetActive(false);
        applier.GameObject.SetActive(true);
        _rig.Host.Step();

        Assert.Equal(3, positions.Count);
        Assert.All(positions, p => Assert.Equal(new Vector3(2f, 1f, 0f), p));
    }

    [Theory]
    [InlineData(true, 0.0)]
    [InlineData(false, 2.0)]
    public void The_item_exit_moves_at_once_for_an_item_held_at_start_else_two_seconds_after_the_first_grab(bool heldAtStart, double delaySecond)
    {
        // Shares this fixture's host, so stepping _rig also advances the dungeon.
        using var rig = new DungeonRig(_rig.Host);
        rig.Master.EnterDungeonTo(DungeonRig.Dungeon(), 0);
        var area = Area(rig);
        _scenes[area].Ready();
        _rig.Host.Step();
        var item = StageRig.Build<GrabbableObject>("Key");
        var hand = new FakeHand();
        if (heldAtStart)
        {
            item.Grab(hand, hand.Transform);
        }

        // Entering the dungeon writes to the same log, so it is emptied to leave only what the
        // exit causes.
        rig.Log.Clear();
        StageRig.Build<GotoOtherAreaOnGrabItem>("KeyExit", e =>
        {
            e.GotoAreaIndex = 1;
            e.DungeonAreaManager = area;
            e.TargetItem = item;
        });
        _rig.Host.Step();
        if (!heldAtStart)
        {
            // Time alone must not open the exit: the delay runs from the grab, not from the moment
            // the exit was built.
            _rig.Host.StepSeconds(3);
            Assert.DoesNotContain(rig.Log, static s => s.StartsWith("route", StringComparison.Ordinal));
            item.Grab(hand, hand.Transform);
            // 1.5 s after the grab, still short of the 2 s delay, so no route may appear yet.
            _rig.Host.StepSeconds(delaySecond - 0.5);
            Assert.DoesNotContain(rig.Log, static s => s.StartsWith("route", StringComparison.Ordinal));
        }

        // In the delayed case this brings the time since the grab to 4.5 s. Assert.Single also
        // rules out a second route. Area index 1 gives Cave_2.
        _rig.Host.StepSeconds(3);
        Assert.Single(rig.Log, static s => s == "route Cave_2 (reload)");
    }

    /// <summary>
    /// The collider is created inside the configure step, because the floor needs it before it
    /// wakes. That step runs during Build, so the variable is set by the time it is returned. One
    /// frame then passes before the caller uses the floor.
    /// </summary>
    private (GimmickDamageArea Area, BoxCollider Collider) DamageFloor(float intervalSecond)
    {
        BoxCollider? collider = null;
        var area = StageRig.Build<GimmickDamageArea>("Floor", f =>
        {
            collider = f.GameObject.AddComponent<BoxCollider>();
            collider.IsTrigger = true;
            f.OwnCollider = collider;
            f.DamageIntervalSecond = intervalSecond;
        }, LayerNumber.Field);
        _rig.Host.Step();
        return (area, collider!);
    }

    /// <summary>
    /// Collider and DamageablePoint sit on the same object. Hits only reshapes the point's events,
    /// so the caller must subscribe before the blow it wants to see.
    /// </summary>
    private static (Collider Collider, Observable<(Damage Damage, DamagedInfo Info)> Hits) Victim(string name, int layer)
    {
        var go = new GameObject(name) { Layer = layer };
        var collider = go.AddComponent<SphereCollider>();
        var point = go.AddComponent<DamageablePoint>();
        return (collider, point.OnDamaged.Select(static h => (h.Damage, h.DamagedInfo)));
    }

    private (WarpArea, PlayerIsInAreaDetector) Pad(string name, Vector3 position)
    {
        var detector = _rig.Detector();
        var pad = StageRig.Build<WarpArea>(name, p =>
        {
            p.PlayerIsInAreaDetector = detector;
            p.Transform.Position = position;
        });
        return (pad, detector);
    }

    /// <summary>
    /// The scene is registered before it is handed to the area, and is not ready until the test
    /// calls Ready on it.
    /// </summary>
    private DungeonAreaManager Area(DungeonRig rig)
    {
        var area = StageRig.Build<DungeonAreaManager>("Area");
        var scene = new ReadySceneManager();
        _scenes[area] = scene;
        area.Contract(rig.Master, scene, rig.Player, rig.Blinder);
        return area;
    }

    /// <summary>
    /// A hand that does nothing when told to grab or let go. The item's own Grab call is therefore
    /// the only thing that changes state, and the hand just supplies the transform to hold it by.
    /// </summary>
    private sealed class FakeHand : IGrabber
    {
        public Transform Transform { get; } = new GameObject("Hand").Transform;

        public IGrabbableObject? GrabbingObject => null;

        public IGrabbableObject? CurrentGrabbableObject => null;

        public IAttacker? OwnerAttacker => null;

        public GauntletType GauntletType => GauntletType.Default;

        public GrabberType GrabberType => GrabberType.RightHand;

        public void Grab(IGrabbableObject grabTarget)
        {
        }

        public void UnGrab(IGrabbableObject unGrabTarget)
        {
        }

        public void UnGrabForce()
        {
        }

        public void UnGrabSameObjectForReGrab(IGrabbableObject unGrabTarget)
        {
        }
    }
}
