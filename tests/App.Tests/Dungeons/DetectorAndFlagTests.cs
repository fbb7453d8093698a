/*
 * Tests the chain from trigger colliders to stage flags. Detectors turn enter and exit calls into
 * observable values, activators turn a detector's value or a magic hit into a flag, and combined
 * flags join several flags into one. The tests call the trigger methods by hand, without moving
 * bodies through physics, and most record the changes an observable sends and compare the whole
 * sequence.
 */
using App.Dungeons.StageParts.Flags;
using App.Stages;
using App.Stages.Flags;
using App.Systems;
using Platform.Physics;
using R3;

namespace App.Tests.Dungeons;

/// <summary>The player detectors and the stage flags with their activators.</summary>
public sealed class DetectorAndFlagTests : IDisposable
{
    private readonly StageRig _rig = new();

    public void Dispose() => _rig.Dispose();

    // Each step: '+' or '-' (enter or exit), then the collider: A and B the player's body, E an enemy.
    [Theory]
    [InlineData("+A -A", "true false")]
    [InlineData("+A +B -A", "true")]
    [InlineData("+A +B -A -B", "true false")]
    [InlineData("+E -E", "")]
    [InlineData("+A +E -E", "true")]
    [InlineData("-A +A", "true")]
    public void The_body_detector_is_in_while_any_player_collider_is_inside(string steps, string expected)
    {
        // The detector tracks the colliders inside, not just the last event. In "+A +B -A" the
        // first entry gives true, the second changes nothing, and B still holds it at true when A
        // leaves. In "-A +A" the stray exit does no harm to the entry after it.
        var detector = _rig.Detector();
        var colliders = new Dictionary<char, Collider>
        {
            ['A'] = StageRig.Body("A"),
            ['B'] = StageRig.Body("B"),
            ['E'] = StageRig.Body("E", LayerNumber.Enemy),
        };
        var heard = new List<bool>();
        // Subscribing sends the current value at once; Skip(1) drops it so that the list holds
        // changes alone.
        using var _ = detector.IsInPlayer.Skip(1).Subscribe(heard.Add);

        foreach (var step in steps.Split(' '))
        {
            // The second character picks the collider, the first says whether it enters or leaves.
            var collider = colliders[step[1]];
            if (step[0] == '+')
            {
                detector.OnTriggerEnter(collider);
            }
            else
            {
                detector.OnTriggerExit(collider);
            }
        }

        // Booleans print as "True" and "False", hence the lower case. No change at all gives an
        // empty string.
        Assert.Equal(expected, string.Join(' ', heard).ToLowerInvariant());
    }

    [Fact]
    public void A_detector_that_does_not_start_itself_hears_nothing_until_initialised_and_keeps_its_value_across_initialise()
    {
        var detector = _rig.Detector(onInitializeStart: false);
        var body = StageRig.Body("Body");

        // Before Initialize an entry is ignored, not stored for later: the same body must enter
        // again below to be noticed.
        detector.OnTriggerEnter(body);
        Assert.False(detector.IsInPlayer.CurrentValue);

        detector.Initialize();
        detector.OnTriggerEnter(body);
        // A second Initialize must not reset the value while the player stands inside.
        detector.Initialize();
        Assert.True(detector.IsInPlayer.CurrentValue);
    }

    [Fact]
    public void The_hand_detector_holds_either_hand_until_both_have_left()
    {
        var detector = StageRig.Build<PlayerHandIsInAreaDetector>("Hands");
        _rig.Host.Step();
        var left = StageRig.Body("L", 0, PlayerHandIsInAreaDetector.LeftHandTag);
        var right = StageRig.Body("R", 0, PlayerHandIsInAreaDetector.RightHandTag);
        var heard = new List<bool>();
        using var _ = detector.IsInHand.Skip(1).Subscribe(heard.Add);

        detector.OnTriggerEnter(left);
        detector.OnTriggerEnter(right);
        detector.OnTriggerExit(left);
        // After the left hand has gone the right one still holds the combined value, so no false
        // has been sent yet.
        Assert.Equal((false, true), (detector.IsInLeftHand.CurrentValue, detector.IsInRightHand.CurrentValue));
        detector.OnTriggerExit(right);
        detector.OnTriggerEnter(StageRig.Body("Other"));

        // Two hands in and two out make just two changes, and the untagged body adds none.
        Assert.Equal([true, false], heard);
    }

    [Fact]
    public void A_combined_flag_is_the_and_of_its_flags_nested_too_and_an_empty_one_never_activates()
    {
        var a = StageRig.Build<Flag>("A");
        var b = StageRig.Build<Flag>("B");
        var c = StageRig.Build<Flag>("C");
        var inner = StageRig.Build<CombineFlag>("Inner", f => f.FlagList = [a, b]);
        var outer = StageRig.Build<CombineFlag>("Outer", f => f.FlagList = [inner, c]);
        var empty = StageRig.Build<CombineFlag>("Empty");
        var heard = new List<bool>();
        using var _ = outer.IsActive.Skip(1).Subscribe(heard.Add);

        a.Activate();
        c.Activate();
        // A and C are on, but the inner flag still lacks B, and so the outer one stays off.
        Assert.False(outer.IsActive.CurrentValue);
        b.Activate();
        b.Activate();
        // The repeated B sends nothing new, while A going off travels through the inner flag and
        // turns the outer one off.
        a.DeActivate();

        Assert.Equal([true, false], heard);
        // A plain "and" over an empty list would be true; a combined flag without parts must stay
        // off instead.
        Assert.False(empty.IsActive.CurrentValue);
    }

    [Fact]
    public void The_entering_player_activator_waits_for_the_area_then_takes_the_detector_value_once()
    {
        var detector = _rig.Detector(onInitializeStart: false);
        var flag = StageRig.Build<Flag>("Flag");
        var activator = StageRig.Build<FlagActivatorByEnterPlayer>("Activator", a =>
        {
            a.AreaManager = _rig.Area;
            a.PlayerIsInAreaDetector = detector;
            a.Flag = flag;
        });
        var body = StageRig.Body("Body");
        detector.Initialize();
        detector.OnTriggerEnter(body);
        _rig.Host.Step();
        // The player is already inside, yet the flag stays off because the area is not
        // initialised.
        Assert.False(flag.IsActive.CurrentValue);

        _rig.Area.MarkInitialized();
        _rig.Host.Step();
        Assert.True(flag.IsActive.CurrentValue);

        // The flag is switched off by hand and the player enters anew. It stays off, so the
        // activator acts once and then lets the flag be.
        flag.DeActivate();
        detector.OnTriggerExit(body);
        detector.OnTriggerEnter(body);
        Assert.False(flag.IsActive.CurrentValue);
        Assert.True(activator.IsGimmickInitialized);
    }

    [Theory]
    [InlineData(false, 3, "true")]
    [InlineData(true, 3, "true false true")]
    public void A_magic_target_toggles_its_flag_on_the_first_hit_or_on_every_hit_when_it_may_toggle(bool canToggle, int hits, string expected)
    {
        var flag = StageRig.Build<Flag>("Flag");
        var target = StageRig.Build<FlagActivatorByHitMagic>("Target", t =>
        {
            t.CanToggle = canToggle;
            t.Flag = flag;
        });
        var heard = new List<bool>();
        using var _ = flag.IsActive.Skip(1).Subscribe(heard.Add);

        // With toggling, three hits give on, off, on; without it the first hit turns the flag on
        // and the other two change nothing.
        for (var i = 0; i < hits; i++)
        {
            target.OnHit(null!);
        }

        Assert.Equal(expected, string.Join(' ', heard).ToLowerInvariant());
        // After three hits the flag is on in both cases, so the result rests on CanHit: a target
        // that toggles can still be hit, a used one cannot. An even number of hits would leave the
        // toggling flag off and break this check.
        Assert.Equal(canToggle, target.CanHit(LayerNumber.Player) && flag.IsActive.CurrentValue);
    }
}
