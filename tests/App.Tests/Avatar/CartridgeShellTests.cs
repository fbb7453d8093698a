/*
 * Checks that spent cartridge shells pass through the player's body, land on the floor and are
 * otherwise treated like objects on the default layer. The first test is a physics run: it builds
 * a floor, a character capsule and three cartridges inside it, ejects the shells and tracks her
 * drift and their nearest approach over two seconds. The other two compare the shell layer with
 * the default layer, once through the layer masks used by game systems and once through the
 * collision matrix.
 */
using System.Numerics;
using App.Magics;
using App.Players.MoveSystems;
using App.Systems;
using App.Systems.Boot;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Physics;

namespace App.Tests.Avatar;

/// <summary>The spent shells a reload throws out: they fall through her body onto the floor and are seen as Default was.</summary>
public sealed class CartridgeShellTests : IDisposable
{
    // Her body as her avatar builds it: 1.7 m tall, 0.25 m round with a 2 cm skin, its middle 0.87 m up.
    private const float BodyRadius = 0.25f;
    private const float BodySkin = 0.02f;
    private static readonly Vector3 BodyCentre = new(0f, 0.87f, 0f);

    private readonly GameHost _host = GameHost.Create(o =>
    {
        // At 72 frames a second the loop of 144 frames covers two seconds.
        o.FrameDelta = 1.0 / 72.0;
        o.Installers.Add(new StartupServicesInstaller());
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Shells_thrown_out_inside_her_body_fall_through_it_to_rest_on_the_floor_and_never_push_her()
    {
        // Stays loaded until the test ends, because the pool makes its shells from this prefab.
        using var shell = _host.Engine.Assets.Load<Prefab>("prefabs/avatar/cartridge_shell");
        var (body, cartridges) = _host.Run(() =>
        {
            _host.Engine.Scenes.CreateScene("Shells");
            // Applies the game's collision rules to this engine; they are what keeps the shells
            // and her body apart.
            GameLayerCollisions.Apply(_host.Engine.GetPhysics().LayerCollisions);
            var floor = new GameObject("Floor") { Layer = LayerNumber.Field };
            var box = floor.AddComponent<BoxCollider>();
            // Half the 0.1 thickness below zero, so the top of the floor lies at height 0 and the
            // resting heights below are measured from it.
            box.Center = new Vector3(0f, -0.05f, 0f);
            box.Size = new Vector3(10f, 0.1f, 10f);

            var her = new GameObject("Her") { Layer = LayerNumber.Player };
            var controller = her.AddComponent<CharacterController>();
            controller.Height = 1.7f;
            controller.Radius = BodyRadius;
            controller.SkinWidth = BodySkin;
            controller.Center = BodyCentre;

            // Three cartridges at her hip, inside her capsule, thrown out as her gauntlet throws them.
            var shells = new EjectMagicCartridgePool(shell.Asset);
            var spent = Enumerable.Range(0, 3).Select(i =>
            {
                var go = new GameObject($"Cartridge{i}");
                // At 0.12, 0.13 and about 0.16 from her axis, the three start well inside the 0.25
                // radius.
                go.Transform.Position = new Vector3(0.05f * i, 1.1f, 0.12f);
                var cartridge = go.AddComponent<MagicCartridge>();
                cartridge.EjectForce = 0.03f;
                cartridge.EjectRotateForce = 8f;
                cartridge.Initialize(shells, 0.1f, 0.9f);
                return cartridge;
            }).ToArray();
            return (controller, spent);
        });
        _host.Step(3);
        // Read after three frames, so that her own settling does not count as a push.
        var start = _host.Run(() => body.Transform.Position);

        _host.Run(() => Array.ForEach(cartridges, static c => c.Consume()));
        var thrown = _host.Run(() => ActiveShells(_host.Engine).ToArray());
        Assert.Equal(3, thrown.Length);
        var drift = 0f;
        var deepest = float.MaxValue;
        for (var frame = 0; frame < 144; frame++)
        {
            _host.Step();
            _host.Run(() =>
            {
                // Standing still, the locomotion presses her to the floor every frame.
                body.Move(new Vector3(0f, -0.01f, 0f));
                // Keeps the largest distance seen, so a push that is later undone still counts.
                drift = MathF.Max(drift, Vector3.Distance(body.Transform.Position, start));
                foreach (var s in thrown)
                {
                    deepest = MathF.Min(deepest, DistanceFromAxis(s.Transform.Position, body.Transform.Position));
                }
            });
        }

        Assert.True(drift < 1e-4f, $"the shells pushed her {drift * 1000f:F1} mm");
        // Guards the check above: if the shells had never been inside her, her standing still
        // would prove nothing.
        Assert.True(deepest < BodyRadius + BodySkin, $"the shells never went through her body (nearest {deepest:F3} m from its axis)");
        // On the floor (rolling, maybe), not through it: the solver lets a body this small sink a few millimetres into what holds it.
        _host.Run(() => Assert.All(thrown, s =>
        {
            Assert.InRange(s.Transform.Position.Y, -0.01f, 0.03f);
            Assert.True(MathF.Abs(s.OwnRigidbody!.Velocity.Y) < 0.05f, $"a shell still falls at {s.OwnRigidbody.Velocity.Y:F2} m/s");
        }));
    }

    /// <summary>
    /// Each row pairs a readable name with the mask, and the name becomes the message when a case
    /// fails.
    /// </summary>
    public static TheoryData<string, int> MasksThatMayMeetAShell => new()
    {
        { "every layer", PhysicsWorld.AllLayers },
        { "aims, item breaks, traps and turrets", LayerNumber.BuildLayerMaskIgnoreSystemWith(LayerNumber.Player) },
        { "the static family", LayerNumber.BuildLayerMaskIgnoreStaticWith() },
        { "magic hits, sweeps and particle collisions", LayerNumber.BuildLayerMaskIgnoreForMagic() },
        { "her ground probe", PlayerCharacterController.GroundLayerMask },
        { "the wall-inside blinders", App.Players.WallDetectors.EnterWallInsideBlindDetector.EyeCoverObjectLayerMask },
    };

    [Theory]
    [MemberData(nameof(MasksThatMayMeetAShell))]
    public void A_mask_sees_the_shells_exactly_where_it_sees_the_default_layer(string mask, int bits)
        => Assert.True(LayerNumber.CompareLayer(bits, GameLayerCollisions.SpentShellLayer) == LayerNumber.CompareLayer(bits, LayerNumber.Default), mask);

    [Fact]
    public void The_shells_collide_with_every_layer_the_default_layer_collides_with_but_her_body()
    {
        var matrix = new LayerCollisionMatrix();
        GameLayerCollisions.Apply(matrix);

        Assert.False(matrix.Collides(LayerNumber.Player, GameLayerCollisions.SpentShellLayer));
        // The player's layer is left out because it is the one intended difference, asserted just
        // above.
        Assert.All(Enumerable.Range(0, LayerCollisionMatrix.LayerCount).Where(static l => l != LayerNumber.Player),
            l => Assert.Equal(matrix.Collides(LayerNumber.Default, l), matrix.Collides(GameLayerCollisions.SpentShellLayer, l)));
    }

    private static IEnumerable<EjectMagicCartridge> ActiveShells(Engine engine)
        => engine.Scenes.PersistentScene.FindAll<EjectMagicCartridge>().Where(static s => s.GameObject.ActiveInHierarchy);

    private static float DistanceFromAxis(Vector3 point, Vector3 feet)
    {
        // Gives the lower end of the capsule's inner segment, half the 1.7 height down from the
        // centre and one radius up. With feet at 0 the segment runs from 0.27 to 1.47.
        var bottom = feet.Y + BodyCentre.Y - 0.85f + BodyRadius;
        var top = feet.Y + BodyCentre.Y + 0.85f - BodyRadius;
        // A point level with the segment is measured sideways only; one above or below is measured
        // to the nearer end. At height 1.1 the distance is purely horizontal, while a point at
        // height 0 on the axis is 0.27 away.
        var onAxis = new Vector3(feet.X, Math.Clamp(point.Y, bottom, top), feet.Z);
        return Vector3.Distance(point, onAxis);
    }
}
