/*
 * Covers two things: how an emitter of any placed family shuts down, and where the desktop
 * player's throws go. The first test casts once from a small magazine, disposes the emitter and
 * checks that both streams complete and no bullet returns. The throw tests set up a bare camera
 * transform and a muzzle beside it, then ask AimedThrowVelocityCalculator for a launch. One flies
 * a real ball to see where it lands, and the other checks that the avatar's calculators for both
 * hands give the same launch.
 */
using System.Numerics;
using App.Magics;
using App.Players.Avatars;
using Platform.Engine;
using Platform.Physics;
using R3;
using static App.Tests.Magic.Placed.PlacedMagicTemplates;

namespace App.Tests.Magic.Placed;

/// <summary>What the placed magics' emitters share with every emitter, and the desktop throw that sends their objects.</summary>
public sealed class PlacedMagicEmitterTests : IDisposable
{
    private readonly MagicRig _rig = new();

    public void Dispose() => _rig.Dispose();

    public static TheoryData<string> Families => new() { MagicFamilyNames.Trap, MagicFamilyNames.IceTurret, MagicFamilyNames.MolotovCocktail, MagicFamilyNames.ThunderDome };

    [Theory]
    [MemberData(nameof(Families))]
    public void Disposing_an_emitter_ends_its_emit_stream_and_its_magazine_and_with_it_the_bullets_coming_back(string family)
    {
        // Any family without an arm of its own becomes a thunder dome, so a name added to Families
        // needs an arm here to be truly tested.
        MagicMasterData data = family switch
        {
            MagicFamilyNames.Trap => Trap([TrapLevel(0.5f, 1f, 30f)]),
            MagicFamilyNames.IceTurret => IceTurret([TurretLevel(Turret())], IceTurretTemplate()),
            MagicFamilyNames.MolotovCocktail => Molotov([MolotovLevel()], FireArea(new ScriptedRandom(0.5f))),
            _ => ThunderDome([DomeLevel(2f, 5)]),
        };
        // Two bullets and a time of 0.5 s. The single cast leaves one, and the wait of 1 s after
        // disposal is long enough for the other to have come back if the magazine were still
        // running.
        var magazine = new SkillMagicEmitterMagazine(new SkillMagicProperty(2, 0.5f));
        var caster = new PlacedCaster(_rig, data, _rig.Player, new Vector3(0f, 1f, 0f), Vector3.Zero, magazine);
        var ended = false;
        // The second callback runs when the stream completes, which is how the test learns of the
        // end.
        caster.Emitter.OnEmitMagic.Subscribe(_ => { }, _ => ended = true);
        caster.Cast();
        Assert.Equal(1, magazine.RemainBulletCount.CurrentValue);
        var magazineEnded = false;
        magazine.RemainBulletCount.Subscribe(_ => { }, _ => magazineEnded = true);

        caster.Emitter.Dispose();
        _rig.Seconds(1.0);

        Assert.True(ended);
        Assert.True(magazineEnded);
        Assert.Equal(1, magazine.RemainBulletCount.CurrentValue);
    }

    /// <summary>
    /// Pairs of the point looked at and the point of landing. In the last pair the tiny -0.01 still
    /// gives the nearly vertical view a heading, and the landing is 1.5 m ahead of the muzzle,
    /// which stands at x 0.3 and z -0.2.
    /// </summary>
    public static TheoryData<Vector3, Vector3> Aims => new()
    {
        // Aimed at the floor 3, 6 and 10 m out: it comes down there.
        { new(0f, 0f, -3f), new(0f, 0f, -3f) },
        { new(2f, 0f, -6f), new(2f, 0f, -6f) },
        { new(0f, 0f, -10f), new(0f, 0f, -10f) },

        // Beyond the reach: on the floor under the end of the aim.
        { new(0f, 0f, -30f), new(0f, 0f, -13.95f) },

        // At the thrower's feet: out ahead instead, never on them.
        { new(0f, 0f, -0.01f), new(0.3f, 0f, -1.7f) },
    };

    [Theory]
    [MemberData(nameof(Aims))]
    public void A_desktop_throw_lands_where_the_view_aims_within_its_reach_on_an_arc(Vector3 aimedAt, Vector3 landsAt)
    {
        // Reaches 40 m each way, so even the view aimed 30 m out meets floor.
        Floor(Vector3.Zero, size: 80f);
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        camera.Transform.LookAt(aimedAt);
        var muzzle = _rig.Muzzle(new Vector3(0.3f, 1.2f, -0.2f), withReticles: false);
        var physics = _rig.Host.Engine.GetPhysics();
        var calculator = new AimedThrowVelocityCalculator(camera.Transform, physics);

        var ball = new GameObject("ball");
        ball.Transform.Position = muzzle.Transform.Position;
        ball.AddComponent<SphereCollider>().Radius = 0.05f;
        var body = ball.AddComponent<Rigidbody>();
        body.Velocity = calculator.CalculateVelocity(muzzle);
        var peak = ball.Transform.Position.Y;
        // The ball's radius is 0.05, so a height of 0.06 means it has all but touched down. The
        // limit of 400 frames ends the loop if it never does, and the distance check then decides.
        for (var frame = 0; frame < 400 && ball.Transform.Position.Y > 0.06f; frame++)
        {
            _rig.Frames(1);
            peak = MathF.Max(peak, ball.Transform.Position.Y);
        }

        var landed = ball.Transform.Position;
        // Height is left out, and 0.3 m of play is allowed on the ground.
        Assert.True(Vector2.Distance(new Vector2(landed.X, landed.Z), new Vector2(landsAt.X, landsAt.Z)) < 0.3f, $"it came down at {landed}, not near {landsAt}");
        // The ball must climb at least 4 cm above the muzzle, which a straight downward throw at
        // the target would not do.
        Assert.True(peak > muzzle.Transform.Position.Y + 0.04f, $"it was thrown down, not lobbed: it peaked at {peak}");
        Assert.Equal(camera.Transform.Right * AimedThrowVelocityCalculator.SpinSpeed, calculator.CalculateAngularVelocity(muzzle));
    }

    [Fact]
    public void The_desktop_player_throws_her_magics_on_the_aim_and_what_she_lets_go_of_along_her_body()
    {
        Floor(Vector3.Zero, size: 80f);
        var camera = new GameObject("camera");
        camera.Transform.Position = new Vector3(0f, 1.6f, 0f);
        camera.Transform.LookAt(new Vector3(4f, 0f, -6f));
        var body = new GameObject("body");
        // Turned a quarter away from the world's axes and off the camera's heading, so a throw
        // along the wrong one of the two cannot pass.
        body.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var muzzle = _rig.Muzzle(new Vector3(0.3f, 1.2f, -0.2f), withReticles: false);
        var player = new Fakes.DesktopAvatar(camera.Transform, body);
        var manager = new PCPlayerThrowVelocityCalculatorsManager(player);
        var aimed = new AimedThrowVelocityCalculator(camera.Transform, _rig.Host.Engine.GetPhysics());
        var start = muzzle.EmitByTransform.Position;

        foreach (var hand in new[] { manager.PrimaryVelocityCalculator, manager.SecondaryVelocityCalculator })
        {
            // The expected launch is worked out from the landing point for this same start and
            // gravity, so both hands must match it exactly.
            Assert.Equal(AimedThrowVelocityCalculator.LaunchVelocity(start, aimed.LandingPoint(start), _rig.Host.Engine.GetPhysics().Gravity), hand.CalculateVelocity(muzzle));
            Assert.Equal(camera.Transform.Right * AimedThrowVelocityCalculator.SpinSpeed, hand.CalculateAngularVelocity(muzzle));
            // Letting go takes the other overload. The upward hand speed of 5 must leave no trace
            // in the result, which is the body's forward direction within rounding.
            Assert.True(Vector3.Distance(body.Transform.Forward, hand.CalculateVelocity(Vector3.UnitY * 5f)) < 1e-5f);
        }
    }
}
