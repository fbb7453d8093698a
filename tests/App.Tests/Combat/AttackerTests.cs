/*
 * Builds each kind of attacker directly from layer numbers and checks which layers it claims,
 * where its attack reports arrive and where reflected damage homes. An enchant attacker wraps
 * another attacker, and both its reports and its reflect point lead back to the wrapped one. The
 * rig provides the engine in which the one GameObject is made.
 */
using App.Attackers;
using App.Damages;
using Platform.Engine;
using R3;

namespace App.Tests.Combat;

/// <summary>The five kinds of attacker: layers, reports and reflect points.</summary>
public sealed class AttackerTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The enchant attacker takes only a layer of its own; the wrapped enemy's equipment layer 17
    /// is not passed on, and -1 stands for none.
    /// </summary>
    public static TheoryData<IAttacker, int, int> Layers => new()
    {
        { new PlayerAttacker(14, 18, null), 14, 18 },
        { new EnemyAttacker(11, 17, null), 11, 17 },
        { new PartnerAttacker(14, 18, null), 14, 18 },
        { new StageAttacker(9, null), 9, -1 },
        { new EnchantAttacker(new EnemyAttacker(11, 17, null), 11), 11, -1 },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void Stage_and_enchant_attackers_have_no_equipment_layer(IAttacker attacker, int layer, int equipmentLayer)
        => Assert.Equal((layer, equipmentLayer), (attacker.LayerNumber, attacker.EquipmentLayerNumber));

    [Theory]
    [InlineData(14, true)]
    [InlineData(18, true)]
    [InlineData(11, false)]
    public void The_player_s_own_layers_are_its_body_s_and_its_equipment_s(int layer, bool related)
        => Assert.Equal(related, new PlayerAttacker(14, 18, null).IsRelationalLayer(layer));

    [Fact]
    public void A_stage_attacker_relates_to_its_layer_and_to_no_equipment()
    {
        var stage = new StageAttacker(9, null);

        Assert.True(stage.IsRelationalLayer(9));
        // The equipment layer is -1 here, and asking for -1 matches it.
        Assert.True(stage.IsRelationalLayer(-1));
        Assert.Null(stage.OnAttack);
    }

    [Fact]
    public void A_report_through_an_enchant_granted_by_the_player_arrives_on_the_player_s_stream()
    {
        // CombatRig.Player makes a new attacker on each read, so one is kept for both the
        // subscription and the reports.
        var player = CombatRig.Player;
        var reports = new List<AttackType>();
        using var watch = player.OnAttack.Subscribe(reports.Add);

        new EnchantAttacker(player, player.LayerNumber).NotifyOnAttack(AttackType.Enchant);
        player.NotifyOnAttack(AttackType.Magic);
        // The enemy's report must be missing from the list: streams belong to one attacker and are
        // not shared.
        new EnemyAttacker(11, 17, null).NotifyOnAttack(AttackType.Magic);

        Assert.Equal([AttackType.Enchant, AttackType.Magic], reports);
    }

    [Fact]
    public void An_enchant_attacker_homes_reflections_to_its_granting_attacker_s_point()
    {
        var reflect = new GameObject("reflect").AddComponent<DamageablePoint>();
        var enemy = new EnemyAttacker(11, 17, reflect);

        Assert.Same(reflect, new EnchantAttacker(enemy, 11).ReflectDamageHomingTo);
        Assert.Same(enemy, new EnchantAttacker(enemy, 11).OriginalAttacker);
    }
}
