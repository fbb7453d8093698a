/*
 * Checks which enter, stay and exit callbacks physics sends for solid contacts and triggers, to
 * whom and in what order. The tests build a small scene, put ContactLog behaviours on the objects
 * of interest, step the host and compare the recorded entries with the expected sequence. Folded
 * shows a run of repeated entries once, so tests that care about repeats also use Count or the raw
 * Entries. Changes made between steps, such as disabling, deactivating or destroying, are heard
 * once the host steps again.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

public sealed class CallbackTests : PhysicsScene
{
    /// <summary>
    /// Runs with the floor made before the box and after it, since the callbacks and the direction
    /// of the normals must not depend on which collider came first.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_landing_body_enters_stays_and_exits_once_when_the_floor_is_disabled(bool floorFirst)
    {
        // Assigned in exactly one of the two branches below, before its first use.
        BoxCollider floor = null!;
        if (floorFirst)
        {
            floor = AddFloor();
        }

        var box = Place("box", new Vector3(0f, 1.5f, 0f));
        box.AddComponent<BoxCollider>();
        box.AddComponent<Rigidbody>();
        var boxLog = box.AddComponent<ContactLog>();
        if (!floorFirst)
        {
            floor = AddFloor();
        }

        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        Host.StepSeconds(2);

        Assert.Equal(["enter:floor", "stay:floor"], boxLog.Folded());
        Assert.Equal(["enter:box", "stay:box"], floorLog.Folded());
        // Seen from the box, the floor pushes up; seen from the floor, the box pushes down.
        Assert.InRange(boxLog.EnterNormal.Y, 0.99f, 1.01f);
        Assert.InRange(floorLog.EnterNormal.Y, -1.01f, -0.99f);
        // The enter event carries contact details as well: at least one contact point, an upward
        // impulse on the box and the speed of the fall.
        Assert.True(boxLog.EnterContacts > 0);
        Assert.True(boxLog.EnterImpulse.Y > 0f);
        Assert.True(boxLog.EnterRelativeVelocity.Y < -1f, "the box was falling onto the floor");

        // Disabling the collider, not the object, ends the contact while leaving the floor's
        // ContactLog active, so both sides can hear the exit.
        floor.Enabled = false;
        Host.Step(10);

        // The box had gone to sleep on the floor; with the floor gone it wakes and falls.
        Assert.True(box.Transform.Position.Y < 0.4f, $"the box should fall, it is at {box.Transform.Position}");

        Assert.Equal(["enter:floor", "stay:floor", "exit:floor"], boxLog.Folded());
        // Folded would hide an exit sent twice in a row, so the exits are counted on both sides.
        Assert.Equal(1, boxLog.Count("exit:floor"));
        Assert.Equal(1, floorLog.Count("exit:box"));
    }

    /// <summary>
    /// Six equal boxes dropped from one height reach the floor together. The floor's log must list
    /// them from box0 to box5, whichever way round they were woken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Bodies_landing_in_the_same_step_are_heard_in_the_order_of_their_colliders(bool wokenInReverse)
    {
        var floor = AddFloor();
        var floorLog = floor.GameObject.AddComponent<ContactLog>();
        var boxes = new List<GameObject>();
        for (var i = 0; i < 6; i++)
        {
            var box = Place("box" + i, new Vector3((i - 3) * 1.5f, 1.5f, 0f));
            // Made inactive first, so that the order in which the colliders are created and the
            // order in which they enter the world can differ.
            box.SetActive(false);
            box.AddComponent<BoxCollider>();
            box.AddComponent<Rigidbody>();
            boxes.Add(box);
        }

        // The world meets them in the order they are woken; the handlers hear them in their colliders' order all the same.
        foreach (var box in wokenInReverse ? Enumerable.Reverse(boxes) : boxes)
        {
            box.SetActive(true);
        }

        Host.StepSeconds(2);

        // Keeps only the enters, as stays from the resting boxes would otherwise be mixed in.
        var enters = floorLog.Entries.Where(e => e.StartsWith("enter:", StringComparison.Ordinal)).ToList();
        Assert.Equal(boxes.Select(b => "enter:" + b.Name), enters);
    }

    /// <summary>
    /// A kinematic body is moved through its transform, so physics sees a series of placements.
    /// Sixty moves of 0.1 m take it from x = -3 to 3, well past the zone on the far side, which
    /// leaves time for the exit.
    /// </summary>
    [Fact]
    public void A_kinematic_body_passing_through_a_trigger_enters_stays_and_exits_on_both_sides()
    {
        var zone = AddBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var hand = Place("hand", new Vector3(-3f, 0f, 0f));
        hand.AddComponent<SphereCollider>().Radius = 0.25f;
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        var handLog = hand.AddComponent<ContactLog>();

        for (var i = 0; i < 60; i++)
        {
            hand.Transform.Position += new Vector3(0.1f, 0f, 0f);
            Host.Step();
        }

        Assert.Equal(["trigger-enter:hand", "trigger-stay:hand", "trigger-exit:hand"], zoneLog.Folded());
        Assert.Equal(["trigger-enter:zone", "trigger-stay:zone", "trigger-exit:zone"], handLog.Folded());
        // Inside from x = -1.25 to 1.25: 25 steps of 0.1 m, the first an enter.
        Assert.InRange(zoneLog.Count("trigger-stay:hand"), 22, 26);
        // Trigger entries start with "trigger-", so this prefix matches solid contacts only: a
        // trigger must not report one.
        Assert.DoesNotContain(handLog.Entries, e => e.StartsWith("enter:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The exit has to come from the deactivation itself, as the hand never moves out of the zone.
    /// </summary>
    [Fact]
    public void Deactivating_an_object_inside_a_trigger_sends_one_exit_to_the_other_side()
    {
        var zone = AddBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var hand = Place("hand", Vector3.Zero);
        hand.AddComponent<SphereCollider>();
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        var handLog = hand.AddComponent<ContactLog>();
        Host.Step(3);

        hand.SetActive(false);
        Host.Step(3);

        Assert.Equal(["trigger-enter:hand", "trigger-stay:hand", "trigger-exit:hand"], zoneLog.Folded());
        Assert.Equal(1, zoneLog.Count("trigger-exit:hand"));
        // The deactivated side's behaviours are asleep and hear nothing more.
        Assert.Equal(["trigger-enter:zone", "trigger-stay:zone"], handLog.Folded());

        // Coming back inside the zone counts as a new visit, so the next step sends an enter and
        // not another stay.
        hand.SetActive(true);
        Host.Step();
        Assert.Equal("trigger-enter:hand", zoneLog.Entries[^1]);
    }

    /// <summary>
    /// When the next step runs, the sphere is enabled and in the same place as before, yet the
    /// switch must still end the old overlap and begin a new one.
    /// </summary>
    [Fact]
    public void A_collider_switched_off_and_on_between_two_steps_exits_and_enters_again()
    {
        var zone = AddBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var hand = Place("hand", Vector3.Zero);
        var sphere = hand.AddComponent<SphereCollider>();
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        Host.Step(2);

        sphere.Enabled = false;
        sphere.Enabled = true;
        Host.Step(2);

        // Uses the raw entries, because the exact sequence matters: enter and stay from the first
        // two steps, then exit and enter together in the third, and stay in the fourth.
        Assert.Equal(["trigger-enter:hand", "trigger-stay:hand", "trigger-exit:hand", "trigger-enter:hand", "trigger-stay:hand"], zoneLog.Entries);
    }

    [Fact]
    public void Destroying_an_object_inside_a_trigger_sends_one_exit_and_nothing_after()
    {
        var zone = AddBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var bolt = Place("bolt", Vector3.Zero);
        bolt.AddComponent<SphereCollider>();
        // Without gravity the bolt stays in the zone, so only its destruction can cause the exit.
        bolt.AddComponent<Rigidbody>().UseGravity = false;
        Host.Step(2);

        EngineObject.Destroy(bolt);
        Host.Step(5);

        Assert.Equal(["trigger-enter:bolt", "trigger-stay:bolt", "trigger-exit:bolt"], zoneLog.Folded());
        Assert.Equal(1, zoneLog.Count("trigger-exit:bolt"));
        // The pair itself must be gone too, not merely silent.
        Assert.Equal(0, Physics.ContactPairCount);
    }

    /// <summary>
    /// The collider sits on the child and the rigid body on the parent. Both objects hear the same
    /// contact, and the parent's event names the child "foot" as the collider that touched.
    /// </summary>
    [Fact]
    public void A_child_collider_reports_to_its_own_object_and_to_its_rigid_body_object()
    {
        AddFloor();
        var root = Place("root", new Vector3(0f, 2f, 0f));
        root.AddComponent<Rigidbody>();
        var rootLog = root.AddComponent<ContactLog>();
        var foot = new GameObject("foot", root.Transform);
        foot.AddComponent<BoxCollider>();
        var footLog = foot.AddComponent<ContactLog>();

        Host.StepSeconds(2);

        Assert.Equal(["enter:floor", "stay:floor"], rootLog.Folded());
        Assert.Equal(["enter:floor", "stay:floor"], footLog.Folded());
        Assert.Equal("foot", rootLog.EnterThisCollider);
    }

    /// <summary>
    /// The two boxes overlap fully but neither has a rigid body, and such a pair sends no trigger
    /// callbacks.
    /// </summary>
    [Fact]
    public void Static_geometry_in_a_static_trigger_reports_nothing()
    {
        var zone = AddBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        AddBox("pillar", Vector3.Zero, Vector3.One);

        Host.Step(5);

        Assert.Empty(zoneLog.Entries);
    }

    [Fact]
    public void Triggers_on_layers_that_do_not_collide_report_nothing()
    {
        var zone = AddBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), layer: 4, trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var hand = Place("hand", Vector3.Zero, layer: 6);
        hand.AddComponent<SphereCollider>();
        hand.AddComponent<Rigidbody>().IsKinematic = true;
        // Set before the first step, so the overlap that exists from the start is never reported
        // while the layers ignore each other.
        Physics.LayerCollisions.IgnoreLayerCollision(4, 6);

        Host.Step(5);
        Assert.Empty(zoneLog.Entries);

        // Lifting the rule is enough: the hand has not moved, and the overlap already there is
        // reported as an enter at the next step.
        Physics.LayerCollisions.IgnoreLayerCollision(4, 6, ignore: false);
        Host.Step();
        Assert.Equal(["trigger-enter:hand"], zoneLog.Entries);
    }

    /// <summary>
    /// An exception in one handler must neither escape the step nor keep the log on the same object
    /// from hearing the event. The console message has to contain the handler's type name.
    /// </summary>
    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_hear()
    {
        var zone = AddBox("zone", Vector3.Zero, new Vector3(2f, 2f, 2f), trigger: true);
        zone.GameObject.AddComponent<ThrowingHandler>();
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var errors = new List<string>();
        // Subscribed before the step, since the message is logged while the step runs.
        Host.Engine.Console.MessageLogged += m => errors.Add(m.ToString()!);
        var hand = Place("hand", Vector3.Zero);
        hand.AddComponent<SphereCollider>();
        hand.AddComponent<Rigidbody>().IsKinematic = true;

        Host.Step();

        Assert.Equal(["trigger-enter:hand"], zoneLog.Entries);
        Assert.Contains(errors, e => e.Contains("ThrowingHandler", StringComparison.Ordinal));
    }

    private sealed class ThrowingHandler : Behaviour, ITriggerEnterHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }
}
