/*
 * Drives two PlayerGrabber hands and small sphere items inside a GameHost, and checks which hand
 * holds what, how the body's physics flags change and which hand poses are requested. The
 * constructor builds a scene and both hands; a test then makes items with Item and calls Grab,
 * UnGrabForce or SearchOnce inside _host.Run. Step and StepSeconds move the engine on where a
 * result needs time to show. Both hands log to _poses through one RecordingFacade, so the list
 * keeps the order of calls across hands.
 */
using System.Numerics;
using App.Players.Avatars;
using App.Players.Avatars.Hands;
using App.Systems;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;
using Platform.Rendering;
using R3;

namespace App.Tests.Avatar;

/// <summary>Two hands' grabbers and grabbable objects: grab, hold, pass, release with a throw, and the search.</summary>
public sealed class GrabTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create();
    private readonly List<string> _poses = [];
    private readonly PlayerGrabber _left;
    private readonly PlayerGrabber _right;

    public GrabTests()
    {
        _host.Run(() => _host.Engine.Scenes.CreateScene("Hands"));
        var facade = new RecordingFacade(_poses);
        _left = Hand("Left", GrabberType.LeftHand, new Vector3(-0.3f, 1f, 0f), facade);
        _right = Hand("Right", GrabberType.RightHand, new Vector3(0.3f, 1f, 0f), facade);
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_grabbed_object_is_held_as_a_carried_trigger_that_follows_the_grab_point_with_its_offset()
    {
        var bottle = Item("Bottle", _right.GrabbableObjectParent!.Position);
        _host.Run(() =>
        {
            bottle.GrabAnimationType = GrabAnimationType.Potion;
            bottle.RightHandGrabPositionOffset = new GrabPositionOffset(new Vector3(0f, -0.5f, 0f), Vector3.Zero);
            _right.Grab(bottle);
        });
        _host.Step(2);

        Assert.Same(bottle, _right.GrabbingObject);
        Assert.True(_right.IsGrabbing);
        Assert.Equal((true, true, true), (bottle.IsGrabbing.CurrentValue, bottle.OwnCollider!.IsTrigger, bottle.Rigidbody!.IsKinematic));
        Assert.False(bottle.Rigidbody.UseGravity);
        // The offset's -0.5 shows up as 0.05 below the grab point, a tenth of the given number.
        // The right grab point is (0.3, 1, -0.05), so the bottle is expected at (0.3, 0.95,
        // -0.05).
        Assert.True(Vector3.Distance(_right.GrabbableObjectParent.Position - new Vector3(0f, 0.05f, 0f), _host.Run(() => bottle.Transform.Position)) < 1e-4f);
        Assert.Equal(["request Right GrabPortion lock"], _poses);
    }

    /// <summary>
    /// The second Grab takes the bottle straight from the left hand. OnGrab fires once for each
    /// hand while OnUnGrab stays silent, so a listener that waits for a release hears nothing about
    /// a pass.
    /// </summary>
    [Fact]
    public void Passing_to_the_other_hand_empties_the_first_without_a_release()
    {
        var bottle = Item("Bottle", Vector3.Zero);
        var grabs = 0;
        var releases = 0;
        bottle.OnGrab.Subscribe(_ => grabs++);
        bottle.OnUnGrab.Subscribe(_ => releases++);

        _host.Run(() =>
        {
            _left.Grab(bottle);
            _right.Grab(bottle);
        });

        Assert.Null(_left.GrabbingObject);
        Assert.False(_left.IsGrabbing);
        Assert.Same(bottle, _right.GrabbingObject);
        Assert.Same(_right, bottle.CurrentGrabbedBy);
        Assert.Equal((2, 0), (grabs, releases));
        Assert.Equal(["request Left Default lock", "clear Left", "unlock Left", "request Right Default lock"], _poses);
    }

    /// <summary>
    /// The velocity is handed over while the bottle is still held and takes effect at release, so
    /// SetVelocity comes before UnGrabForce. Grab itself does not ask for reach: the bottle at the
    /// origin is about 1 away from the hand.
    /// </summary>
    [Fact]
    public void A_release_frees_the_body_with_the_throw_it_was_given()
    {
        var bottle = Item("Bottle", Vector3.Zero);
        _host.Run(() =>
        {
            _right.Grab(bottle);
            bottle.SetVelocity(new Vector3(0f, 2f, -4f), new Vector3(0f, 3f, 0f));
            _right.UnGrabForce();
        });

        Assert.Null(_right.GrabbingObject);
        Assert.False(bottle.IsGrabbing.CurrentValue);
        Assert.Equal((false, true, false), (bottle.Rigidbody!.IsKinematic, bottle.Rigidbody.UseGravity, bottle.OwnCollider!.IsTrigger));
        Assert.Equal(new Vector3(0f, 2f, -4f), bottle.Rigidbody.Velocity);
        Assert.Equal(["request Right Default lock", "clear Right", "unlock Right"], _poses);

        var from = _host.Run(() => bottle.Transform.Position);
        _host.StepSeconds(0.25);
        var to = _host.Run(() => bottle.Transform.Position);
        // With gravity of 9.81 the bottle travels about 4 * 0.25 = 1 towards -Z and rises 2 * 0.25
        // - 0.5 * 9.81 * 0.0625 = 0.19. The wait has to stay short, since after about 0.41 s it
        // would be below its start.
        Assert.True(to.Z < from.Z - 0.5f && to.Y > from.Y);
    }

    /// <summary>
    /// A non-finite component leaves the body at zero velocity, yet the release itself still goes
    /// through.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_throw_that_is_not_a_number_is_dropped(float bad)
    {
        var bottle = Item("Bottle", Vector3.Zero);
        _host.Run(() =>
        {
            _right.Grab(bottle);
            bottle.SetVelocity(new Vector3(bad, 0f, 0f), Vector3.Zero);
            _right.UnGrabForce();
        });

        Assert.Equal(Vector3.Zero, bottle.Rigidbody!.Velocity);
        Assert.False(bottle.IsGrabbing.CurrentValue);
    }

    [Fact]
    public void An_object_without_gravity_stays_where_it_was_let_go()
    {
        var card = Item("Card", Vector3.Zero);
        _host.Run(() =>
        {
            // This flag belongs to the grabbable, not to the body, whose own UseGravity was
            // switched on by Item. With it off, the release leaves the body kinematic, so half a
            // second of stepping does not move the card.
            card.UseGravity = false;
            _right.Grab(card);
            _right.UnGrabForce();
        });
        var at = _host.Run(() => card.Transform.Position);
        _host.StepSeconds(0.5);

        Assert.True(card.Rigidbody!.IsKinematic);
        Assert.True(Vector3.Distance(at, _host.Run(() => card.Transform.Position)) < 1e-4f);
    }

    /// <summary>
    /// While CanUnGrabBySelf is true, UnGrabForce leaves the object in the hand. The potion keeps
    /// the flag to the end, so it is its destruction that empties the left hand.
    /// </summary>
    [Fact]
    public void An_object_that_releases_only_itself_ignores_the_player_until_it_allows_it_and_destroying_it_frees_the_hand()
    {
        var sword = Item("Sword", Vector3.Zero);
        _host.Run(() =>
        {
            sword.CanUnGrabBySelf = true;
            _right.Grab(sword);
            _right.UnGrabForce();
        });
        Assert.Same(sword, _right.GrabbingObject);

        _host.Run(() =>
        {
            sword.UpdateCanUnGrabBySelfStatus(false);
            _right.UnGrabForce();
        });
        Assert.Null(_right.GrabbingObject);

        var potion = Item("Potion", Vector3.Zero);
        _host.Run(() =>
        {
            potion.CanUnGrabBySelf = true;
            _left.Grab(potion);
            EngineObject.Destroy(potion.GameObject);
        });
        _host.Step();
        Assert.Null(_left.GrabbingObject);
    }

    /// <summary>
    /// Withdrawing the permission during a hold works as a release, with no UnGrab call. The
    /// refusal is not tied to the hand that held the object, as CanGrabBy is false for the right
    /// one too.
    /// </summary>
    [Fact]
    public void An_object_that_stops_being_grabbable_is_dropped_by_its_hand()
    {
        var injector = Item("Injector", Vector3.Zero);
        _host.Run(() =>
        {
            _left.Grab(injector);
            injector.UpdateCanGrabStatus(false);
        });

        Assert.Null(_left.GrabbingObject);
        Assert.False(injector.IsGrabbing.CurrentValue);
        Assert.False(_host.Run(() => injector.CanGrabBy(_right)));
    }

    [Fact]
    public void Letting_go_of_an_empty_hand_and_grabbing_with_a_full_one_do_nothing()
    {
        var first = Item("First", Vector3.Zero);
        var second = Item("Second", Vector3.Zero);
        _host.Run(() =>
        {
            _right.UnGrabForce();
            _right.UnGrab(first);
            _right.Grab(first);
            _right.Grab(second);
        });

        Assert.Same(first, _right.GrabbingObject);
        Assert.False(second.IsGrabbing.CurrentValue);
    }

    /// <summary>
    /// Reach wins over the pointer. The first item's centre lies 0.02 from the search centre and
    /// its radius is 0.04, so it covers that centre; the other floats 3 ahead along -Z, the way the
    /// pointer looks. The line is on for a pointed candidate, and off for a reached one or none.
    /// </summary>
    [Fact]
    public void The_hand_takes_what_it_reaches_before_what_its_pointer_hits_and_marks_only_a_pointed_one()
    {
        var reached = Item("Reached", _right.SearchGrabbableObjectCenterTransform!.Position + new Vector3(0.02f, 0f, 0f));
        var pointed = Item("Pointed", _right.Transform.Position + new Vector3(0f, 0f, -3f));
        _host.Step();

        _host.Run(_right.SearchOnce);
        Assert.Same(reached, _right.CurrentGrabbableObject);
        Assert.False(_right.LaserPointer!.Enabled);

        _host.Run(() => EngineObject.Destroy(reached.GameObject));
        _host.Step();
        _host.Run(_right.SearchOnce);
        Assert.Same(pointed, _right.CurrentGrabbableObject);
        Assert.True(_right.LaserPointer.Enabled);
        Assert.True(_right.IsFocusingGrabbableObject);

        _host.Run(() =>
        {
            pointed.IgnoreRaycast = true;
            _right.SearchOnce();
        });
        Assert.Null(_right.CurrentGrabbableObject);
        Assert.False(_right.LaserPointer.Enabled);
    }

    /// <summary>
    /// The two ways of searching treat a forbidden hand differently. The pointer skips a
    /// right-hand-only item, while reach still offers it as the left hand's candidate and Grab then
    /// refuses it. Being a candidate therefore does not mean that a grab will succeed.
    /// </summary>
    [Fact]
    public void An_object_for_the_right_hand_only_is_never_the_left_pointer_s_target_and_the_left_hand_cannot_take_it()
    {
        var pointed = Item("Pointed", _left.Transform.Position + new Vector3(0f, 0f, -2f));
        var near = Item("Near", _left.SearchGrabbableObjectCenterTransform!.Position);
        _host.Run(() =>
        {
            pointed.AllowGrabberType = TargetGrabberType.RightHandOnly;
            near.AllowGrabberType = TargetGrabberType.RightHandOnly;
        });
        _host.Step();

        _host.Run(_left.SearchOnce);
        Assert.Same(near, _left.CurrentGrabbableObject);
        _host.Run(() => _left.Grab(near));
        Assert.Null(_left.GrabbingObject);

        _host.Run(() => EngineObject.Destroy(near.GameObject));
        _host.Step();
        _host.Run(_left.SearchOnce);
        Assert.Null(_left.CurrentGrabbableObject);
    }

    [Fact]
    public void A_hand_keeps_its_candidate_while_it_holds_something()
    {
        var bottle = Item("Bottle", _right.SearchGrabbableObjectCenterTransform!.Position);
        _host.Step();
        _host.Run(() =>
        {
            _right.SearchOnce();
            _right.Grab(_right.CurrentGrabbableObject!);
        });
        // The bottle goes far out of reach with no step before the search, so a fresh search would
        // not find it there; a full hand keeps its candidate instead.
        _host.Run(() => bottle.Transform.Position = new Vector3(9f, 9f, 9f));
        _host.Run(_right.SearchOnce);

        Assert.Same(bottle, _right.CurrentGrabbableObject);
    }

    /// <summary>
    /// Builds the chain hand, grabber, grab point, with the point 0.05 ahead along -Z. That point
    /// is both where items are held and the centre of the search, so an item placed at one is also
    /// at the other.
    /// </summary>
    private PlayerGrabber Hand(string side, GrabberType type, Vector3 at, IPlayerHandAnimatorFacade facade) => _host.Run(() =>
    {
        var hand = new GameObject($"{side}Hand");
        hand.Transform.Position = at;
        var grabberObject = new GameObject($"{side}Grabber", hand.Transform);
        var point = new GameObject($"{side}GrabPos", grabberObject.Transform);
        point.Transform.LocalPosition = new Vector3(0f, 0f, -0.05f);
        var laser = grabberObject.AddComponent<LineRenderer>();
        var grabber = grabberObject.AddComponent<PlayerGrabber>();
        grabber.GrabberType = type;
        grabber.GrabbableObjectParent = point.Transform;
        grabber.SearchGrabbableObjectCenterTransform = point.Transform;
        grabber.LaserPointer = laser;
        grabber.Initialize(hand.Transform, null, facade);
        return grabber;
    });

    /// <summary>
    /// The grabbable is given the same collider and body that are added here, which is how tests
    /// read their state through OwnCollider and Rigidbody. No step is run, so tests that search for
    /// the item step first.
    /// </summary>
    private GrabbableObject Item(string name, Vector3 at)
    {
        var item = _host.Run(() =>
        {
            var go = new GameObject(name) { Layer = LayerNumber.Item };
            go.Transform.Position = at;
            var collider = go.AddComponent<SphereCollider>();
            collider.Radius = 0.04f;
            var body = go.AddComponent<Rigidbody>();
            body.UseGravity = true;
            var grabbable = go.AddComponent<GrabbableObject>();
            grabbable.OwnCollider = collider;
            grabbable.Rigidbody = body;
            return grabbable;
        });
        return item;
    }

    /// <summary>
    /// Writes each call as one line into the list it is given. The colour is left out of the text,
    /// so the pose asserts do not cover it.
    /// </summary>
    private sealed class RecordingFacade(List<string> log) : IPlayerHandAnimatorFacade
    {
        public void RequestPlayAnimation(HandAnimationPattern animationPattern, ArmSide armSide, Color? color, bool withLock)
            => log.Add($"request {armSide} {animationPattern}{(withLock ? " lock" : string.Empty)}");

        public void ClearAnimation(ArmSide armSide) => log.Add($"clear {armSide}");

        public void UnLockArmAnimation(ArmSide armSide) => log.Add($"unlock {armSide}");
    }
}
