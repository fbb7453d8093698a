using System.Numerics;
using App.Magics;
using App.Players.Avatars;
using App.Systems;
using App.Tests.Magic.Placed;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.Tests.Magic.Player;

/// <summary>
/// Every authored magic the player can own, equipped on the gauntlet, charged and fired on the desktop at a dummy
/// standing on the floor where the crosshair points.
/// </summary>
[Collection(PointQuakeCollection.Name)]
public sealed class PlayerMagicFiringTests : IDisposable
{
    private const float Far = 7f;

    private readonly PlayerMagicRig _rig;
    private readonly HitLog _hits = new();
    private RecordingEnchantPoint? _enchants;
    private MagicDatabase? _database;

    public PlayerMagicFiringTests()
    {
        _rig = new PlayerMagicRig(new MagicRig(withContent: true), Load, head => new PCPlayerThrowVelocityCalculatorsManager(new Fakes.DesktopAvatar(head, new GameObject("body"))));
        PlacedMagicTemplates.Floor(Vector3.Zero, size: 60f);
    }

    public void Dispose()
    {
        _rig.Dispose();
        _database?.Dispose();
    }

    /// <summary>What a magic does to a character it reaches.</summary>
    public enum Effect
    {
        Hurts,

        // The icicle mine's trap deals no damage: it grants its status effects.
        Enchants,
    }

    /// <summary>
    /// Every magic of the database the player can equip but the shield, with how long its trigger is held, how far
    /// ahead the dummy stands and what the magic does to it. The thunder dome comes down round the caster's hand, so
    /// its dummy stands close.
    /// </summary>
    public static TheoryData<int, double, float, Effect> Magics => new()
    {
        { 1, 0.2, Far, Effect.Hurts }, { 1, 2.5, Far, Effect.Hurts },
        { 2, 0.2, Far, Effect.Hurts }, { 2, 2.5, Far, Effect.Hurts },
        { 3, 0.2, Far, Effect.Hurts }, { 3, 2.5, Far, Effect.Hurts },
        { 4, 0.2, Far, Effect.Hurts }, { 4, 2.5, Far, Effect.Hurts },
        { 5, 0.2, Far, Effect.Hurts }, { 5, 2.5, Far, Effect.Hurts },
        { 6, 1.0, Far, Effect.Hurts },
        { 10, 0.2, 1.5f, Effect.Hurts }, { 10, 2.5, 1.5f, Effect.Hurts },
        { 11, 0.2, Far, Effect.Hurts },
        { 13, 0.2, Far, Effect.Hurts }, { 13, 2.5, Far, Effect.Hurts },
        { 14, 0.2, Far, Effect.Hurts }, { 14, 2.5, Far, Effect.Hurts },
        { 15, 0.2, Far, Effect.Hurts },
        { 16, 0.2, Far, Effect.Enchants },
    };

    [Theory]
    [MemberData(nameof(Magics))]
    public void Fired_at_a_dummy_where_the_crosshair_points_it_reaches_it(int id, double heldSeconds, float distance, Effect effect)
    {
        Dummy(distance);
        Equip(id);

        _rig.Hold(Trigger(id), heldSeconds);
        for (var frame = 0; frame < 72 * 8 && !Reached(); frame++)
        {
            _rig.Magic.Frames(1);
        }

        Assert.Equal(id, Assert.Single(_rig.Emitted).Id);
        Assert.True(Reached(), $"{_rig.Magics[id]} never reached the dummy");
        if (effect == Effect.Hurts)
        {
            Assert.All(_hits.Hits, hit => Assert.True(hit.Health > 0));
        }
        else
        {
            Assert.Empty(_hits.Hits);
        }

        Assert.Empty(_rig.Magic.Failures);

        bool Reached() => effect == Effect.Hurts ? _hits.Hits.Count > 0 : _enchants!.Grants.Count > 0;
    }

    [Fact]
    public void The_shield_rises_where_the_crosshair_points()
    {
        const int shield = 12;
        var feet = Dummy(Far);
        Equip(shield);

        _rig.Hold(Trigger(shield), 0.5);
        _rig.Magic.Frames(10);

        var wall = Assert.Single(_rig.Live<Magics.Entities.WallMagics.WallMagic>(), w => w.GameObject.ActiveInHierarchy);
        Assert.Equal(shield, Assert.Single(_rig.Emitted).Id);
        Assert.True(Vector3.Distance(new Vector3(wall.Transform.Position.X, 0f, wall.Transform.Position.Z), feet) < 1.5f, $"it rose at {wall.Transform.Position}");
        Assert.Empty(_rig.Magic.Failures);
    }

    // A character standing on the floor that far ahead of the hand, which the head and the gauntlet aim at.
    private Vector3 Dummy(float distance)
    {
        var feet = new Vector3(0.2f, 0f, -distance);
        var dummy = new GameObject("dummy") { Layer = LayerNumber.Enemy };
        dummy.Transform.Position = feet + new Vector3(0f, 0.9f, 0f);
        dummy.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.8f, 0.8f);
        dummy.AddComponent<Damages.DamageablePoint>().OnDamaged.Subscribe(hit => _hits.Add(hit.Damage, hit.DamagedInfo));
        _enchants = dummy.AddComponent<RecordingEnchantPoint>();
        var aim = feet + new Vector3(0f, 1f, 0f);
        _rig.Head.Transform.LookAt(aim);
        _rig.Muzzle.Transform.LookAt(aim);
        return feet;
    }

    private MagicMasterData[] Load(MagicRig field)
    {
        _database = MagicDatabase.Load(field.Host.Engine.Assets, MagicFamilies.CreateRegistry());
        return [.. _database.Contents.Values];
    }

    private void Equip(int id)
    {
        var isSkill = _rig.Magics[id].MagicType == MagicType.Skill;
        if (isSkill)
        {
            _rig.Load(1, id);
        }
        else
        {
            _rig.Load(id, 14);
        }

        _rig.Manager.Activate();
        _rig.Magic.Frames(2);
    }

    private R3.ReactiveProperty<bool> Trigger(int id) => _rig.Magics[id].MagicType == MagicType.Skill ? _rig.Keys.Magic2 : _rig.Keys.Magic1;
}
