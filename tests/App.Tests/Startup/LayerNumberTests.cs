/*
 * Pins the game's layer masks bit by bit and checks who hears a point quake. The mask tests
 * compare the LayerNumber builders with masks made by AllBut and with hexadecimal literals, so a
 * moved layer number or a changed exclusion shows up. The quake tests subscribe to
 * PointQuakeMessageBus, send notices and compare what arrived, first outside an engine and then
 * inside two hosts.
 */
using App.Systems;
using App.Systems.PointQuakes;
using System.Numerics;
using Platform.Hosting;
using R3;

namespace App.Tests.Startup;

/// <summary>The game's layer masks, and the point quake notices.</summary>
public sealed class LayerNumberTests
{
    private static readonly int[] Named =
    [
        LayerNumber.Default, LayerNumber.TransparentFX, LayerNumber.IgnoreRaycast, LayerNumber.Water, LayerNumber.UI,
        LayerNumber.LightingForMovableCh2, LayerNumber.LightingForMovable, LayerNumber.Field, LayerNumber.Magic, LayerNumber.Enemy,
        LayerNumber.PickUpItem, LayerNumber.Player, LayerNumber.System, LayerNumber.Levels, LayerNumber.EnemyEquipment,
        LayerNumber.PlayerEquipment, LayerNumber.Item, LayerNumber.UnGettableItem, LayerNumber.ItemTarget, LayerNumber.Character,
        LayerNumber.Leaf, LayerNumber.Barricade, LayerNumber.WallForMagic, LayerNumber.AllMagicHittable,
    ];

    /// <summary>
    /// Works by subtraction: the 32 possible layers without those in Named must leave these eight,
    /// in rising order. A new named layer has to be added to Named and taken out of this list.
    /// </summary>
    [Fact]
    public void The_named_layers_leave_exactly_the_eight_unnamed_ones_free()
        => Assert.Equal([3, 6, 13, 24, 25, 29, 30, 31], Enumerable.Range(0, 32).Except(Named));

    [Fact]
    public void Each_base_mask_is_every_layer_but_the_ones_it_leaves_out()
    {
        // Each mask is checked twice, from its list of layers and as a literal. Leaving out 0 and
        // 7 clears 0x81 and gives the low byte 7E, 8 and 15 do the same to the next byte, and 21
        // clears 0x20 to give DF: 0xFFDF7E7E.
        Assert.Equal(AllBut(0, 7, 8, 15, 21), LayerNumber.BuildLayerMaskIgnoreSystemWith());
        Assert.Equal(AllBut(0, 7, 8, 9, 15, 21), LayerNumber.BuildLayerMaskIgnoreStaticWith());
        Assert.Equal(AllBut(0, 7, 8, 10, 12, 15, 16, 19, 21, 23), LayerNumber.BuildLayerMaskIgnoreForMagic());
        Assert.Equal(unchecked((int)0xFFDF7E7E), LayerNumber.BuildLayerMaskIgnoreSystemWith());
        Assert.Equal(unchecked((int)0xFFDF7C7E), LayerNumber.BuildLayerMaskIgnoreStaticWith());
        Assert.Equal(unchecked((int)0xFF566A7E), LayerNumber.BuildLayerMaskIgnoreForMagic());
    }

    [Fact]
    public void Ignore_builders_clear_the_given_layers_and_the_include_builder_sets_only_them()
    {
        Assert.Equal(unchecked((int)0xFFDF7E7E) & ~(1 << 14), LayerNumber.BuildLayerMaskIgnoreSystemWith(LayerNumber.Player));
        Assert.Equal(unchecked((int)0xFF566A7E) & ~(1 << 11), LayerNumber.BuildLayerMaskIgnoreForMagicWith(LayerNumber.Enemy));
        // The same layer twice still sets one bit, as bits are or-ed and not added.
        Assert.Equal(0x00004000, LayerNumber.BuildLayerMaskIncludeWith(LayerNumber.Player, LayerNumber.Player));
        // Field is already out of this base mask, so naming it again changes nothing.
        Assert.Equal(LayerNumber.BuildLayerMaskIgnoreStaticWith(), LayerNumber.BuildLayerMaskIgnoreStaticWith(LayerNumber.Field));
        // A shift of an int counts modulo 32, so layer 33 lands on bit 1.
        Assert.Equal((1 << 1) | (1 << 22), LayerNumber.BuildLayerMaskIncludeWith(33, LayerNumber.Character));
        Assert.Equal(0, LayerNumber.BuildLayerMaskIgnoreForMagicWith(Enumerable.Range(0, 16).Concat(Enumerable.Range(16, 16)).ToArray()));
    }

    [Fact]
    public void Compare_layer_tests_the_layers_bit_modulo_32()
    {
        Assert.True(LayerNumber.CompareLayer(LayerNumber.BuildLayerMaskIgnoreForMagic(), LayerNumber.Enemy));
        Assert.False(LayerNumber.CompareLayer(LayerNumber.BuildLayerMaskIgnoreForMagic(), LayerNumber.Magic));
        Assert.True(LayerNumber.CompareLayer(1 << 1, 33));
    }

    [Fact]
    public void A_point_quake_reaches_every_current_subscriber_and_not_one_that_left()
    {
        // Outside an engine the bus is shared by the process, so only this test's notices (by their impact) are counted.
        var impact = Random.Shared.Next(1, int.MaxValue) * -1f;
        var first = new List<QuakeInfo>();
        var second = new List<QuakeInfo>();
        // The third argument of Notify comes back as RecoverySpeed, and the second as Impact. The
        // filter therefore goes by the random negative number, which is passed on unchanged and
        // can be compared exactly.
        var a = PointQuakeMessageBus.OnQuake.Where(q => q.RecoverySpeed == impact).Subscribe(first.Add);
        using var b = PointQuakeMessageBus.OnQuake.Where(q => q.RecoverySpeed == impact).Subscribe(second.Add);

        PointQuakeMessageBus.Notify(new Vector3(1, 2, 3), 0f, impact);
        a.Dispose();
        PointQuakeMessageBus.Notify(Vector3.Zero, 5f, impact);

        Assert.Equal([new QuakeInfo(new Vector3(1, 2, 3), 0f, impact)], first);
        Assert.Equal([0f, 5f], second.Select(q => q.Impact));
    }

    [Fact]
    public void Each_engine_feels_only_its_own_point_quakes()
    {
        using var first = GameHost.Create();
        using var second = GameHost.Create();
        var felt = new List<string>();
        using var a = first.Run(() => PointQuakeMessageBus.OnQuake.Subscribe(q => felt.Add($"first {q.Impact}")));
        using var b = second.Run(() => PointQuakeMessageBus.OnQuake.Subscribe(q => felt.Add($"second {q.Impact}")));

        // The second host is notified first, so the expected order also proves that neither notice
        // reached the other host's subscriber; a shared bus would have left four entries.
        second.Run(() => PointQuakeMessageBus.Notify(Vector3.Zero, 2f, 1f));
        first.Run(() => PointQuakeMessageBus.Notify(Vector3.Zero, 1f, 1f));

        Assert.Equal(["second 2", "first 1"], felt);
    }

    /// <summary>
    /// Sets one bit per layer and inverts the result: AllBut(0, 7) is ~0x81, or 0xFFFFFF7E.
    /// </summary>
    private static int AllBut(params int[] layers) => ~layers.Aggregate(0, (mask, layer) => mask | (1 << layer));
}
