/*
 * Exercises the character controller against floors, steps, walls, slopes, ceilings, ignored
 * layers and triggers. Stand builds a walker and normally lands it, and Walk calls Move repeatedly
 * without stepping the host, so those tests depend only on the moves and the colliders already in
 * place. Where engine frames matter, as in a fall or with triggers, the SimpleWalker behaviour
 * drives the controller from its Update while the host steps. Expected stopping places are worked
 * out from box faces, Radius and Skin, with a frame of 1/60 s.
 */
using System.Numerics;
using Platform.Engine;
using Platform.Physics;

namespace Platform.Tests.Physics;

/// <summary>
/// A 2 m capsule of radius 0.3 whose object stands at its feet, walked as the game walks it: each frame the walking
/// displacement plus a full gravity step straight down, which the floor stops.
/// </summary>
public sealed class CharacterControllerTests : PhysicsScene
{
    private const float Radius = 0.3f;
    /// <summary>
    /// The gap is kept sideways as well as below: a wall face at x = 2 stops the capsule's centre
    /// at 2 - 0.3 - 0.02 = 1.68.
    /// </summary>
    private const float Skin = 0.02f;

    // The feet rest the skin (and the contact offset) above the ground.
    private const float Rest = Skin + 0.001f;

    /// <summary>
    /// Used in two ways: times Step it is a small push of about 0.16 m, while added whole to a move
    /// it asks for 9.81 m downwards, far more than the thickness of the thin floors used here.
    /// </summary>
    private static readonly Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// The step's near face is at x = 1. In 80 frames at 1.5 m/s the walk covers 2 m, which ends on
    /// top of the step if it is climbed. Stand does not set the step offset, so the controller's
    /// default decides; raising it past 0.45 would break the last row.
    /// </summary>
    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.29f, true)]
    [InlineData(0.45f, false)]
    public void Walking_climbs_a_step_up_to_the_step_offset_and_is_stopped_by_a_higher_one(float stepHeight, bool climbs)
    {
        AddFloor();
        AddBox("step", new Vector3(2f, stepHeight / 2f, 0f), new Vector3(2f, stepHeight, 4f));
        var walker = Stand(Vector3.Zero);

        Walk(walker, new Vector3(1.5f, 0f, 0f), frames: 80);

        var feet = walker.Transform.Position;
        if (climbs)
        {
            Assert.Equal(stepHeight + Rest, feet.Y, 2);
            Assert.True(feet.X > 1.5f, $"stopped at x = {feet.X}");
        }
        else
        {
            Assert.Equal(Rest, feet.Y, 2);
            // Stopped with its side against the face at x = 1: 1 - 0.3 - 0.02 = 0.68.
            Assert.Equal(1f - Radius - Skin, feet.X, 2);
            Assert.True((walker.CollisionFlags & CollisionFlags.Sides) != 0);
        }

        Assert.True(walker.IsGrounded);
    }

    /// <summary>
    /// The wall's face is at x = 2 and both walks ask for 3 m along x, so both must be cut short at
    /// 1.68. The straight one must also not drift along z.
    /// </summary>
    [Fact]
    public void A_wall_stops_a_walk_into_it_and_a_slanted_walk_slides_along_it()
    {
        AddFloor();
        AddBox("wall", new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 10f));
        var straight = Stand(new Vector3(0f, 0f, -2f));
        var slanted = Stand(new Vector3(0f, 0f, 2f));

        Walk(straight, new Vector3(2f, 0f, 0f), frames: 90);
        Walk(slanted, new Vector3(2f, 0f, -1f), frames: 90);

        var stop = 2f - Radius - Skin;
        Assert.Equal(stop, straight.Transform.Position.X, 2);
        Assert.Equal(-2f, straight.Transform.Position.Z, 3);
        Assert.Equal(stop, slanted.Transform.Position.X, 2);

        // Against the wall only the part of the walk along it remains: 1 m/s for 1.5 s.
        Assert.Equal(0.5f, slanted.Transform.Position.Z, 1);
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, slanted.CollisionFlags);
    }

    /// <summary>
    /// The slope limit is the controller's default, so the rows hold only while it lies between 44
    /// and 60 degrees.
    /// </summary>
    [Theory]
    [InlineData(30f, true)]
    [InlineData(44f, true)]
    [InlineData(60f, false)]
    public void Ground_counts_as_ground_up_to_the_slope_limit_and_steeper_ground_is_slid_down(float slope, bool grounded)
    {
        var ramp = AddBox("ramp", new Vector3(0f, -1f, 0f), new Vector3(8f, 2f, 4f));
        ramp.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, slope * MathF.PI / 180f);
        // No step runs before the first move, so the ramp's new rotation is passed to physics
        // here.
        Physics.SyncTransforms();
        var walker = Stand(new Vector3(0f, 1.5f, 0f), land: false);

        // A drop of 3 m from y = 1.55 is long enough to reach the ramp at the three angles; its
        // surface at x = 0 is at most about y = 1, for 60 degrees.
        walker.Move(new Vector3(0f, -3f, 0f));
        var landed = walker.Transform.Position;
        // Small gravity pushes tell the two cases apart: on walkable ground they must not make the
        // capsule creep downhill, on steeper ground they must make it slide.
        for (var i = 0; i < 5; i++)
        {
            walker.Move(Gravity * Step);
        }

        Assert.Equal(grounded, walker.IsGrounded);
        if (grounded)
        {
            Assert.Equal(landed.X, walker.Transform.Position.X, 3);

            // Uphill (the ramp rises towards +x) it walks on, and stays on the ground.
            Walk(walker, new Vector3(1.5f, 0f, 0f), frames: 40);
            // 40 frames at 1.5 m/s ask for 1 m along x. At 30 degrees, the gentler slope, 0.9 m
            // along already means about 0.52 m up, hence the height checked next.
            Assert.True(walker.Transform.Position.X > landed.X + 0.9f, $"stopped at x = {walker.Transform.Position.X}");
            Assert.True(walker.Transform.Position.Y > landed.Y + 0.5f);
            Assert.True(walker.IsGrounded);
        }
        else
        {
            // Sliding goes downhill, and walking uphill gains nothing.
            Assert.True(walker.Transform.Position.X < landed.X - 0.01f, $"stayed at x = {walker.Transform.Position.X}");
            // Ground too steep to stand on is reported as a side contact.
            Assert.True((walker.CollisionFlags & CollisionFlags.Sides) != 0);
            var slid = walker.Transform.Position;
            Walk(walker, new Vector3(1.5f, 0f, 0f), frames: 40);
            Assert.True(walker.Transform.Position.Y < slid.Y, $"climbed to y = {walker.Transform.Position.Y}");
        }
    }

    /// <summary>
    /// The ledge ends at x = 0 with its top at y = 2. At 2 m/s the walker covers the half metre to
    /// the edge in about 15 of the 90 frames, which leaves time to fall and settle.
    /// </summary>
    [Fact]
    public void Walking_off_a_ledge_falls_to_the_floor_below_under_gravity()
    {
        AddFloor();
        AddBox("ledge", new Vector3(-1f, 1f, 0f), new Vector3(2f, 2f, 4f));
        var walker = Stand(new Vector3(-0.5f, 2f, 0f));
        var driver = walker.GameObject.AddComponent<SimpleWalker>();
        // The upward 5 must have no effect: the heights checked below are not allowed to rise.
        driver.Speed = new Vector3(2f, 5f, 0f);

        Host.Step(90);

        Assert.Equal(Rest, walker.Transform.Position.Y, 2);
        Assert.True(walker.IsGrounded);

        // It fell over several frames, faster and faster, and never rose.
        var heights = driver.Heights;
        // Standing heights are about 2.02 on the ledge and 0.02 on the floor, so these bounds
        // count only the frames in the air. A free fall of 2 m takes about 38 frames, within the
        // range allowed.
        var airborne = heights.Count(h => h > 0.1f && h < 2f);
        Assert.InRange(airborne, 5, 40);
        Assert.All(heights.Zip(heights.Skip(1)), p => Assert.True(p.Second <= p.First + 1e-4f));
        var drops = heights.Zip(heights.Skip(1), (a, b) => a - b).Where(d => d > 1e-3f).ToList();
        // Compares the last drop but one, because the floor cuts the last one short.
        Assert.True(drops[^2] > drops[0], "the fall did not speed up");
    }

    /// <summary>
    /// The ceiling's underside is at y = 2.75. A capsule 2 m tall can therefore raise its feet only
    /// to 2.75 - 2 - 0.02 = 0.73, though the move asks for 2 m.
    /// </summary>
    [Fact]
    public void A_ceiling_stops_a_rise_and_is_reported_above()
    {
        AddFloor();
        AddBox("ceiling", new Vector3(0f, 3f, 0f), new Vector3(4f, 0.5f, 4f));
        var walker = Stand(Vector3.Zero);

        var flags = walker.Move(new Vector3(0f, 2f, 0f));

        Assert.Equal(CollisionFlags.Above, flags & CollisionFlags.Above);
        Assert.False(walker.IsGrounded);
        Assert.Equal(2.75f - 2f - Skin, walker.Transform.Position.Y, 2);
    }

    /// <summary>
    /// While disabled, Move does nothing and returns no flags, so the position can be set directly
    /// without the wall getting in the way. After enabling, the controller must carry on from the
    /// new place.
    /// </summary>
    [Fact]
    public void A_disabled_controller_stays_put_so_it_can_be_placed_anywhere()
    {
        AddFloor();
        AddBox("wall", new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 10f));
        var walker = Stand(Vector3.Zero);

        walker.Enabled = false;
        Assert.Equal(CollisionFlags.None, walker.Move(new Vector3(1f, 0f, 0f)));
        Assert.Equal(0f, walker.Transform.Position.X, 4);

        // Through the wall, as a teleport does it.
        walker.Transform.Position = new Vector3(4f, 0.5f, 0f);
        walker.Enabled = true;
        Walk(walker, Vector3.Zero, frames: 2);

        Assert.Equal(4f, walker.Transform.Position.X, 3);
        Assert.Equal(Rest, walker.Transform.Position.Y, 2);
    }

    /// <summary>
    /// At x = 1.9 the capsule reaches 0.2 m into the wall, and one move must bring it back to 1.68.
    /// The hand's sphere overlaps the capsule, so it would push the walker elsewhere if its own
    /// child colliders counted.
    /// </summary>
    [Fact]
    public void The_capsule_is_pushed_out_of_a_wall_it_was_placed_in_and_ignores_its_own_colliders()
    {
        AddFloor();
        AddBox("wall", new Vector3(2.5f, 1.5f, 0f), new Vector3(1f, 3f, 10f));
        // Not landed here, because the hand has to be in place before the first move.
        var walker = Stand(new Vector3(1.9f, 0f, 0f), land: false);
        var hand = new GameObject("hand", walker.Transform);
        hand.Transform.LocalPosition = new Vector3(0.4f, 1f, 0f);
        hand.AddComponent<SphereCollider>().Radius = 0.2f;

        walker.Move(Gravity * Step);

        Assert.Equal(2f - Radius - Skin, walker.Transform.Position.X, 2);
        Assert.True(walker.IsGrounded);
    }

    /// <summary>
    /// The pane's near side is at x = 1.4 and would stop the walker at 1.08; reaching x = 2 after
    /// 60 frames means nothing slowed it. The floor stays on another layer and still carries it.
    /// </summary>
    [Fact]
    public void Layers_that_do_not_collide_with_the_character_are_walked_through()
    {
        AddFloor();
        AddBox("glass", new Vector3(1.5f, 1.5f, 0f), new Vector3(0.2f, 3f, 4f), layer: 5);
        var walker = Stand(Vector3.Zero);
        walker.GameObject.Layer = 8;
        Physics.LayerCollisions.IgnoreLayerCollision(8, 5);

        Walk(walker, new Vector3(2f, 0f, 0f), frames: 60);

        Assert.Equal(2f, walker.Transform.Position.X, 2);
    }

    // A capsule whose skin touches the floor with no gap at all, as one placed by hand on it is: a full gravity step must
    // still meet the floor, wherever on it the capsule stands.
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 12f)]
    [InlineData(-0.12273808f, 12.063996f)]
    [InlineData(-0.12823951f, 12.064798f)]
    [InlineData(3.3f, -7.25f)]
    [InlineData(-9.9f, 16.4f)]
    public void A_capsule_resting_on_the_floor_with_no_gap_does_not_fall_through_it(float x, float z)
    {
        // Scale times size gives a floor of 22 by 0.1 by 34 m. The box's centre lies half its
        // thickness down, which puts the top at y = 0.
        var ground = Place("ground", Vector3.Zero);
        ground.Transform.LocalScale = new Vector3(2.2f, 1f, 3.4f);
        var box = ground.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, -0.05f, 0f);
        box.Size = new Vector3(10f, 0.1f, 10f);
        var go = new GameObject("walker");
        go.Transform.Position = new Vector3(x, 0f, z);
        var walker = go.AddComponent<CharacterController>();
        walker.Height = 1.7f;
        walker.Radius = 0.25f;
        walker.SkinWidth = Skin;
        // The capsule's lowest point is 0.87 - 1.7 / 2 = 0.02 above the object, exactly the skin,
        // so at y = 0 the skin just touches the floor.
        walker.Center = new Vector3(0f, 0.87f, 0f);
        Host.Step(1);

        for (var i = 0; i < 30; i++)
        {
            // The small sideways part shifts the contact a little from move to move, and the 9.81
            // m downwards would carry the capsule far below the floor if a single sweep missed it.
            walker.Move(new Vector3(-0.004f, 0f, 0.002f) + Gravity);
            Assert.True(walker.Transform.Position.Y >= -1e-4f, $"fell to y = {walker.Transform.Position.Y} on move {i} at {walker.Transform.Position}");
        }

        Assert.True(walker.IsGrounded);
    }

    // The dungeon's body (1.7 m, radius 0.25) with its feet on a thin floor's top or a hair above it, as an area's start
    // point and then a nudge out of a spent cartridge left it, pressed down by a whole gravity step as the game presses
    // a grounded body. The floor must hold it: a sweep that starts touching the floor is blocked by it.
    [Theory]
    [InlineData(0f, 0f, 12f)]
    [InlineData(0f, -0.12823951f, 12.064798f)]
    [InlineData(5.9604645E-08f, -0.12823951f, 12.064798f)]
    [InlineData(5.9604645E-08f, 0f, 12f)]
    [InlineData(1e-6f, 0.5f, -3.25f)]
    [InlineData(1e-4f, 0.5f, -3.25f)]
    public void A_body_touching_the_floor_is_held_by_it_and_does_not_fall_through(float feet, float x, float z)
    {
        AddBox("floor", new Vector3(0f, -0.05f, 0f), new Vector3(22f, 0.1f, 34f));
        var go = new GameObject("body");
        go.Transform.Position = new Vector3(x, feet, z);
        var body = go.AddComponent<CharacterController>();
        body.Height = 1.7f;
        body.Radius = 0.25f;
        body.SkinWidth = Skin;
        body.Center = new Vector3(0f, 0.87f, 0f);
        // Takes the place of a host step: the single move below already needs the floor to be
        // known to physics.
        Physics.SyncTransforms();

        body.Move(Gravity);

        Assert.Equal(0f, go.Transform.Position.Y, 3);
        Assert.True(body.IsGrounded);
    }

    /// <summary>
    /// Carried is the complete setup and the only one that sets off the trigger; the other values
    /// each take away one condition it needs.
    /// </summary>
    public enum CarriedVolume
    {
        Carried,
        LayersIgnored,
        Disabled,
        WithoutBody,
    }

    // The controller is no collider: what a walked character sets off triggers with is a volume it carries, which
    // needs a kinematic body as any moving collider does.
    [Theory]
    [InlineData(CarriedVolume.Carried)]
    [InlineData(CarriedVolume.LayersIgnored)]
    [InlineData(CarriedVolume.Disabled)]
    [InlineData(CarriedVolume.WithoutBody)]
    public void A_volume_carried_by_a_walking_character_sets_off_a_trigger_it_walks_through(CarriedVolume setup)
    {
        AddFloor();
        var zone = AddBox("zone", new Vector3(2f, 1f, 0f), new Vector3(1f, 2f, 2f), layer: 4, trigger: true);
        var zoneLog = zone.GameObject.AddComponent<ContactLog>();
        var walker = Stand(Vector3.Zero);
        walker.GameObject.Layer = 6;
        var volume = new GameObject("body", walker.Transform) { Layer = 6 };
        volume.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var capsule = volume.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.2f;
        capsule.Height = 1.2f;
        // Both the volume and the zone are triggers, and the pair must still be reported.
        capsule.IsTrigger = true;
        if (setup != CarriedVolume.WithoutBody)
        {
            volume.AddComponent<Rigidbody>().IsKinematic = true;
        }

        if (setup == CarriedVolume.LayersIgnored)
        {
            Physics.LayerCollisions.IgnoreLayerCollision(4, 6);
        }

        capsule.Enabled = setup != CarriedVolume.Disabled;
        var driver = walker.GameObject.AddComponent<SimpleWalker>();
        driver.Speed = new Vector3(2f, 0f, 0f);

        // In the zone from x = 1.3 to 2.7 (0.7 s), then on to x = 4.
        Host.Step(120);
        // Makes sure the zone was really crossed; otherwise an empty log would prove nothing in
        // the cases that expect silence.
        Assert.True(walker.Transform.Position.X > 3.5f, $"walked to x = {walker.Transform.Position.X}");

        if (setup == CarriedVolume.Carried)
        {
            Assert.Equal(["trigger-enter:body", "trigger-stay:body", "trigger-exit:body"], zoneLog.Folded());
            Assert.Equal(1, zoneLog.Count("trigger-enter:body"));
            Assert.Equal(1, zoneLog.Count("trigger-exit:body"));
            // 1.4 m at 2 m/s is 0.7 s, or 42 steps, of which the first is the enter.
            Assert.InRange(zoneLog.Count("trigger-stay:body"), 38, 44);
        }
        else
        {
            Assert.Empty(zoneLog.Entries);
        }
    }

    /// <summary>
    /// Builds the 2 m walker 0.05 m above the given feet position. The landing move pushes down
    /// about 0.16 m, enough to close that gap, so the ground must be there before the call. With
    /// land false the walker is left hanging and the caller makes the first move.
    /// </summary>
    private static CharacterController Stand(Vector3 feet, bool land = true)
    {
        var go = new GameObject("walker");
        go.Transform.Position = feet + new Vector3(0f, 0.05f, 0f);
        var controller = go.AddComponent<CharacterController>();
        controller.Height = 2f;
        controller.Radius = Radius;
        controller.SkinWidth = Skin;
        controller.Center = new Vector3(0f, 1f, 0f);
        if (land)
        {
            controller.Move(Gravity * Step);
        }

        return controller;
    }

    /// <summary>
    /// Only the velocity is scaled by the frame time. The whole gravity vector is added as a
    /// displacement, which keeps the walker pressed to the ground when it goes downhill or steps
    /// down. No host step runs in between.
    /// </summary>
    private static void Walk(CharacterController walker, Vector3 velocity, int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            walker.Move((velocity * Step) + Gravity);
        }
    }

    /// <summary>
    /// Needs a CharacterController on the same object. It hands SimpleMove a velocity rather than a
    /// displacement and leaves the falling to the controller.
    /// </summary>
    private sealed class SimpleWalker : Behaviour
    {
        public Vector3 Speed { get; set; }

        /// <summary>
        /// The height after the move of each update, oldest first, from which the fall is judged.
        /// </summary>
        public List<float> Heights { get; } = new();

        protected internal override void Update()
        {
            var controller = GetComponent<CharacterController>()!;
            controller.SimpleMove(Speed);
            Heights.Add(controller.Transform.Position.Y);
        }
    }
}
