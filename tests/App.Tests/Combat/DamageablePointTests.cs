/*
 * Strikes hit volumes through CombatRig.Hit and observes what they publish on OnDamaged: the
 * scaled damage and a DamagedInfo with place, type and cues. A points manager gives the volumes of
 * one character a common HittableId and merges their hits into one stream. DamagedCountManager
 * counts hits by that id, which is how an attack can be limited per character and not per volume.
 * Subscriptions are made before the hits, since the tests collect what arrives while a hit is
 * being delivered.
 */
using App.Damages;
using App.Systems.Audio;
using R3;

namespace App.Tests.Combat;

/// <summary>Hit volumes, their shared identity per character and the count of repeated hits.</summary>
public sealed class DamageablePointTests : IDisposable
{
    private readonly CombatRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void A_volume_reports_where_and_how_it_was_struck_with_the_damage_s_cue_and_its_own()
    {
        var point = _rig.Volume<DamageablePoint>(type: DamagedType.Critical);
        var loader = CueSheetLoader.For(_rig.Host.Engine);
        // The sheet is loaded before the hits, so that the second volume's cue can carry a
        // non-null Acb.
        loader.LoadCueSheetBy(CueSheet.Battle);
        var withCue = _rig.Volume<DamageablePoint>("with cue");
        withCue.OnHitCueSheet = CueSheet.Battle;
        withCue.OnHitCueId = kexo.Battle.Battle.player_hit_damage;
        var infos = new List<DamagedInfo>();
        using var a = point.OnDamaged.Subscribe(hit => infos.Add(hit.DamagedInfo));
        using var b = withCue.OnDamaged.Subscribe(hit => infos.Add(hit.DamagedInfo));

        CombatRig.Hit(point, CombatRig.OneShot(5));
        CombatRig.Hit(withCue, CombatRig.OneShot(5));

        Assert.Equal(DamagedType.Critical, infos[0].Type);
        Assert.Equal(System.Numerics.Vector3.One, infos[0].Position);
        // The list has two entries even though this volume has no cue of its own: index 0 is the
        // damage's cue, index 1 the volume's, which is empty here. Code that reads by index relies
        // on this fixed layout.
        Assert.Equal(2, infos[0].OnHitCueInfoList.Count);
        Assert.True(infos[0].OnHitCueInfoList[1].IsEmpty);
        Assert.False(infos[1].OnHitCueInfoList[1].IsEmpty);
        Assert.NotNull(infos[1].OnHitCueInfoList[1].Acb);
        Assert.Equal(kexo.Battle.Battle.player_hit_damage, infos[1].OnHitCueInfoList[1].CueId);
    }

    [Fact]
    public void A_volume_scales_every_operand_of_the_damage_by_its_multiplier_before_anyone_sees_it()
    {
        var point = _rig.Volume<DamageablePoint>(multiplier: 0.5f);
        float seen = 0f;
        using var watch = point.OnDamaged.Subscribe(hit => seen = hit.Damage.ParameterEffects[0].CalculateParameterData.Parameter.Health);

        CombatRig.Hit(point, CombatRig.OneShot(30));

        // The subscriber sees 30 * 0.5 = 15, so the multiplier is applied before publishing and
        // whoever listens must not apply it again.
        Assert.Equal(15f, seen);
    }

    [Fact]
    public void A_character_s_volumes_share_the_manager_s_identity_from_its_start_and_their_hits_arrive_there_once()
    {
        var head = _rig.Volume<DamageablePoint>("head", type: DamagedType.Critical);
        var torso = _rig.Volume<DamageablePoint>("torso");
        var loose = _rig.Volume<DamageablePoint>("loose");
        // The ids are read before the manager exists, because creating it replaces them with its
        // own. This shows that the two volumes were distinct until then.
        var ownIds = (head.HittableId, torso.HittableId);
        var manager = _rig.PointsManager(head, torso);
        var arrived = new List<DamagedType>();
        using var watch = manager.OnDamaged.Subscribe(hit => arrived.Add(hit.DamagedInfo.Type));

        CombatRig.Hit(head, CombatRig.OneShot(1));
        CombatRig.Hit(torso, CombatRig.OneShot(1));
        // The loose volume was not given to the manager: it keeps its own id, and its hit must be
        // missing from the collected types.
        CombatRig.Hit(loose, CombatRig.OneShot(1));

        Assert.NotEqual(ownIds.Item1, ownIds.Item2);
        Assert.Equal(manager.DamageablePointsId, head.HittableId);
        Assert.Equal(manager.DamageablePointsId, torso.HittableId);
        Assert.NotEqual(manager.DamageablePointsId, loose.HittableId);
        Assert.Equal([DamagedType.Critical, DamagedType.Normal], arrived);
    }

    /// <summary>
    /// One hit is refused at limit 1 but allowed at limit 2. The first case is the special one: a
    /// target without hits passes at limit 0, although 0 is not below 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(2, 2, false)]
    public void A_target_can_be_hit_while_its_count_is_below_the_limit(int hits, int limit, bool canHit)
    {
        var counts = new DamagedCountManager();
        var target = Guid.NewGuid();
        for (var i = 0; i < hits; i++)
        {
            counts.IncrementCountBy(target);
        }

        Assert.Equal(canHit, counts.CanHitBy(target, limit));
        // Clear forgets the recorded hits, so even the target that had used up its limit passes
        // again at limit 1.
        counts.Clear();
        Assert.True(counts.CanHitBy(target, 1));
    }

    [Fact]
    public void An_attack_limited_to_one_hit_passes_only_the_first_of_two_volumes_of_one_character()
    {
        var head = _rig.Volume<DamageablePoint>("head");
        var torso = _rig.Volume<DamageablePoint>("torso");
        var manager = _rig.PointsManager(head, torso);
        var counts = new DamagedCountManager();
        var hits = 0;
        using var watch = manager.OnDamaged.Subscribe(_ => hits++);

        foreach (var point in new[] { head, torso })
        {
            // CanHitBy only asks; the caller must record the hit with IncrementCountBy. Both
            // volumes carry the manager's id, so the head raises the count to 1 and the torso is
            // refused. With separate ids both would pass.
            if (counts.CanHitBy(point.HittableId, 1))
            {
                counts.IncrementCountBy(point.HittableId);
                CombatRig.Hit(point, CombatRig.OneShot(1));
            }
        }

        Assert.Equal(1, hits);
    }

    /// <summary>
    /// The wall on layer 14 refuses an attacker on layer 14 and accepts one on 11. An ordinary
    /// volume accepts both, so the refusal belongs to this kind of volume alone.
    /// </summary>
    [Theory]
    [InlineData(14, false)]
    [InlineData(11, true)]
    public void A_volume_for_other_attackers_refuses_its_own_side(int attackerLayer, bool canHit)
    {
        var wall = _rig.Volume<ForOtherAttackersDamageablePoint>("wall");
        wall.SetLayerNumber(14);

        Assert.Equal(canHit, wall.CanHit(attackerLayer));
        Assert.True(_rig.Volume<DamageablePoint>().CanHit(attackerLayer));
    }
}
