/*
 * Drives a run's standby through real shop, point, buff, equipment and partner code, then checks
 * the summoned partners, the wave panel and the authored standby data. Most tests enter a run,
 * move to the next stage so that points are granted, hold a standby, and then buy or level
 * something and read the result. Work on the run goes through the rig's host: Run starts it there
 * and Await waits for the task it returns. Saved player data must be set before LoadPlayer, and
 * LoadPlayer must come before entering, or the run starts without it.
 */
using App.EndlessDungeon;
using App.EndlessDungeon.Results;
using App.EndlessDungeon.Standbys;
using App.EndlessDungeon.Standbys.Items;
using App.EndlessDungeon.Standbys.Loadouts;
using App.EndlessDungeon.Standbys.Partners;
using App.Enemies;
using App.Tests.Enemies;
using App.Utilities.AddressableExtensions;
using Platform.Engine;
using Platform.Injection;
using App.Localizations.UIStrings;
using App.Players.Equipments;
using App.Items.Repositories;

namespace App.Tests.Endless;

/// <summary>
/// The standby of a run over a real run controller: prices and their payment, the points, the shops, the loadout put
/// on and taken off, the partner, and what a standby hands the score. Draws are seeded.
/// </summary>
public sealed class StandbyTests : IDisposable
{
    /// <summary>
    /// These three costs mirror the random pool of the rig's price database, in the same order. The
    /// first test compares them with PickByRandom, so a change to the rig's pool has to be made
    /// here too.
    /// </summary>
    private static readonly Cost Hp1 = new(CostType.EnemyHpBuff, 1);
    private static readonly Cost Attack1 = new(CostType.EnemyAttackBuff, 1);
    private static readonly Cost Defence1 = new(CostType.EnemyDefenceBuff, 1);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so points, buffs, inventory and
    /// log start fresh, and Dispose ends the rig after the case.
    /// </summary>
    private readonly EndlessRig _rig = new();

    private StandbyParts Parts => _rig.Parts;

    public void Dispose() => _rig.Dispose();

    [Theory]
    [InlineData(ProductCategory.ItemRequest, 2)]
    [InlineData(ProductCategory.PartnerRequest, 3)]
    [InlineData(ProductCategory.EnhanceEquipment, 2)]
    public void A_price_is_its_fixed_cost_then_different_buff_costs_of_the_pool(ProductCategory category, int length)
    {
        // The partner's price opens with two points and the other two categories with one. The
        // drawn costs follow, so a partner price of length 3 is two points plus two buffs.
        var fixedCost = category == ProductCategory.PartnerRequest ? StandbyParts.TwoPoints : StandbyParts.OnePoint;
        // The drawn part is random, so one price could satisfy the checks by luck; twenty draws
        // make a repeated or foreign cost likely to show.
        for (var draw = 0; draw < 20; draw++)
        {
            var item = Parts.Costs.GetShopItem(category);

            Assert.Equal(category, item.Category);
            Assert.Equal(length, item.RequestCosts.Length);
            Assert.Equal(fixedCost, item.RequestCosts[0]);
            Assert.All(item.RequestCosts[1..], c => Assert.Contains(c, (Cost[])[Hp1, Attack1, Defence1]));
            // As many distinct costs as drawn ones means that no buff is picked twice within one
            // price.
            Assert.Equal(item.RequestCosts.Length - 1, item.RequestCosts[1..].Distinct().Count());
            // The point part equals the fixed cost alone, because the buff costs drawn from this
            // pool add nothing to it.
            Assert.Equal(fixedCost.Value, item.RequireActionPoint());
        }

        // Checked after the draws, this also shows that drawing neither uses up nor reorders the
        // pool.
        Assert.Equal([Hp1, Attack1, Defence1], Parts.Costs.PickByRandom);
        Assert.Throws<ArgumentOutOfRangeException>("category", () => Parts.Costs.GetShopItem((ProductCategory)9));
    }

    [Fact]
    public void An_empty_pool_pads_a_price_with_costs_of_nothing_which_are_paid_without_effect_and_still_worded()
    {
        // A null pool stands for the empty one. The leading arguments are the fixed costs: the
        // first prices an item request and the second a partner request.
        var costs = new ShopCostsDatabase(StandbyParts.OnePoint, StandbyParts.TwoPoints, StandbyParts.OnePoint, null);
        var counter = new EndlessDungeonShopCounter(Parts.ActionPoints, _rig.Buffs, costs, Parts.Strings);
        Parts.ActionPoints.ResetPoint(isFirstBattle: false);

        // The price keeps its full length with nothing to draw: default costs fill the two free
        // places of the partner's price and the single one of the item's.
        var partner = counter.GetCosts(ProductCategory.PartnerRequest);
        Assert.Equal([StandbyParts.TwoPoints, default, default], partner);
        Assert.Equal([StandbyParts.OnePoint, default], counter.GetCosts(ProductCategory.ItemRequest));
        // Only the padding is paid here, so the two points granted by the reset must remain and no
        // buff level may rise.
        counter.PayCost([default, default]);

        Assert.Equal(2, Parts.ActionPoints.ActionPoint.CurrentValue);
        Assert.Equal(0, _rig.Buffs.TotalBuffLevel);
        // Padding still gets a line each, which keeps the messages matched to the costs by index.
        Assert.Equal(3, counter.PayedCostMessageBy(partner).Length);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(3, true)]
    public void A_price_is_payable_when_the_points_left_cover_its_point_part(int pointsLeft, bool payable)
    {
        // The reset grants two points and the decrease brings them to the wanted number: for 1 it
        // takes away 2 - 1 = 1, for 2 and 3 it takes away nothing.
        Parts.ActionPoints.ResetPoint(isFirstBattle: false);
        Parts.ActionPoints.DecreaseActionPoint(2 - Math.Min(pointsLeft, 2));
        var costs = new Cost[] { StandbyParts.TwoPoints, Hp1, Attack1 };
        // Three points cannot be held, so this case lowers the price instead: two points stand
        // against a cost of one. The five buff levels beside it must not count as points.
        if (pointsLeft > 2)
        {
            costs = [new Cost(CostType.ActionPoint, 1), new Cost(CostType.EnemyHpBuff, 5)];
        }

        Assert.Equal(payable, Parts.Counter.IsPayableActionPoint(costs));
    }

    [Fact]
    public void A_shop_asks_about_the_price_it_keeps_so_a_pool_with_point_costs_never_takes_the_points_below_zero()
    {
        // The pool is refused at load; should one slip through, the kept price still decides.
        var costs = new ShopCostsDatabase(new Cost(CostType.ActionPoint, 1), default, default, [new Cost(CostType.ActionPoint, 2), Hp1]) { Random = new Random(3) };
        // FindProblem reports the point cost by its place in the pool and does not throw, so the
        // same database can still be used for the shop below.
        Assert.Contains("pickByRandom[0]", costs.FindProblem(), StringComparison.Ordinal);
        var counter = new EndlessDungeonShopCounter(Parts.ActionPoints, _rig.Buffs, costs, Parts.Strings);
        var shop = new EndlessDungeonItemShop(Parts.ItemList, Parts.ItemManager, counter);
        for (var standby = 0; standby < 30; standby++)
        {
            Parts.ActionPoints.ResetPoint(isFirstBattle: false);
            // Updating draws the price for this standby. The message, the payable check and the
            // purchase must all work from that one price; a fresh draw in between could ask about
            // one price and charge another.
            shop.UpdateShopItems();
            var kept = shop.GetRequireCostMessage().Length;
            // The fixed part costs a point, so each purchase lowers the points and the loop ends.
            // With one point and a buff as the price, the points go from 2 to 1 to 0.
            while (shop.IsPayableRequestCost())
            {
                shop.Buy(EndlessDungeonItemSetType.Heal);
            }

            Assert.Equal(2, kept);
            Assert.InRange(Parts.ActionPoints.ActionPoint.CurrentValue, 0, 2);
        }
    }

    [Fact]
    public void Paying_spends_the_points_and_raises_the_buff_levels_and_each_cost_has_its_line_in_order()
    {
        Parts.ActionPoints.ResetPoint(isFirstBattle: false);
        Cost[] costs = [new(CostType.ActionPoint, 1), new(CostType.EnemyDefenceBuff, 2), Hp1];
        // The levels are read first and compared by difference, so the test does not depend on the
        // level the rig starts with.
        var before = (_rig.Buffs.HpBuffLevel.CurrentValue, _rig.Buffs.DefenceBuffLevel.CurrentValue);

        // One call pays a mixed price: points fall from 2 to 1, defence rises by two levels and
        // health by one.
        Parts.Counter.PayCost(costs);

        Assert.Equal(1, Parts.ActionPoints.ActionPoint.CurrentValue);
        Assert.Equal(before.Item1 + 1, _rig.Buffs.HpBuffLevel.CurrentValue);
        Assert.Equal(before.Item2 + 2, _rig.Buffs.DefenceBuffLevel.CurrentValue);
        var texts = Parts.Strings.EndlessDungeons;
        // A cost without wording becomes an empty string rather than being dropped, so line n
        // still belongs to cost n.
        Assert.Equal(costs.Select(c => texts.GetRequirePriceText(c) ?? string.Empty), Parts.Counter.RequireCostMessageBy(costs));
        var paid = Parts.Counter.PayedCostMessageBy(costs);
        Assert.Equal(3, paid.Length);
        // The second cost raises defence by 2, and its line has to name that amount.
        Assert.Contains("2", paid[1], StringComparison.Ordinal);
        Assert.All(paid, l => Assert.False(string.IsNullOrWhiteSpace(l)));
        // A cost type outside the enum is rejected with an exception, not passed over like the
        // default cost.
        Assert.Throws<ArgumentOutOfRangeException>(() => Parts.Counter.PayCost([new Cost((CostType)7, 1)]));
    }

    [Fact]
    public void Spending_more_points_than_are_left_stops_them_at_zero()
    {
        Parts.ActionPoints.ResetPoint(isFirstBattle: false);
        // Taking 3 from the 2 granted points would give -1; the manager stops at 0.
        Parts.ActionPoints.DecreaseActionPoint(3);

        Assert.Equal(0, Parts.ActionPoints.ActionPoint.CurrentValue);
        Assert.False(Parts.ActionPoints.IsRemainActionPoint);
    }

    [Fact]
    public void The_first_standby_has_no_points_and_gives_none_to_the_score_and_the_next_gives_the_two_it_did_not_spend()
    {
        // Entering clears the log, so the list compared below holds just what this standby wrote,
        // with the window ahead of the shield.
        Enter();
        Standby();

        Assert.Equal(0, Parts.ActionPoints.ActionPoint.CurrentValue);
        Assert.Equal(0, _rig.Score.ActionPointBonusScore);
        Assert.Equal(["standby window", "shield redrawn"], _rig.Log);
        Assert.NotNull(Parts.PartnerShop.List);
        Assert.Equal(3, Parts.PartnerShop.CurrentItems.Length);

        // Moving on a stage ends the first-battle case, in which the points are zero. The next
        // standby begins with the full number.
        NextStage();
        Standby();

        Assert.Equal(EndlessDungeonActionPointManager.MaxPoint, Parts.ActionPoints.ActionPoint.CurrentValue);
        // Nothing was bought, so the whole of MaxPoint goes to the score. The product is rounded
        // up, and the expected value has to round the same way.
        Assert.Equal((int)MathF.Ceiling(EndlessDungeonActionPointManager.MaxPoint * EndlessDungeonScoreManager.CustomPointScoreMultiplyValue), _rig.Score.ActionPointBonusScore);
    }

    [Fact]
    public void A_standby_ended_by_the_stage_going_gives_the_score_nothing_and_redraws_nothing()
    {
        Enter();
        NextStage();
        using var cts = new CancellationTokenSource();
        // The token is cancelled before the standby starts, as if its stage were already gone.
        cts.Cancel();

        var standby = _rig.Host.Run(() => _rig.Master.StartStandbyPhase(cts.Token).AsTask());
        // ThrowsAny also accepts TaskCanceledException, a subclass that awaiting a cancelled task
        // commonly throws.
        Assert.ThrowsAny<OperationCanceledException>(() => _rig.Host.Await(standby, 60));

        Assert.DoesNotContain("shield redrawn", _rig.Log);
        Assert.Equal(0, _rig.Score.ActionPointBonusScore);
    }

    [Fact]
    public void The_buffs_a_standby_adds_are_counted_from_its_start_and_the_next_standby_counts_from_zero()
    {
        Enter();
        NextStage();
        Standby();
        var costs = new Cost[] { Hp1 };
        // Two payments of one level each must add up to 2 in the collector, while the attack count
        // stays at 0.
        _rig.Host.Run(() =>
        {
            Parts.Counter.PayCost(costs);
            Parts.Counter.PayCost(costs);
        });

        Assert.Equal(2, Parts.Manager.BuffCollector.HpBuff);
        Assert.Equal(0, Parts.Manager.BuffCollector.AttackBuff);

        NextStage();
        Standby();
        // The levels already paid for belong to the earlier standby; a new standby starts its own
        // count, which is why this reads 0 again.
        Assert.Equal(0, Parts.Manager.BuffCollector.HpBuff);
    }

    [Fact]
    public void A_bought_set_lands_in_the_run_inventory_with_its_counts_and_her_own_inventory_comes_back_after_the_run()
    {
        // The saved item has to be in the repository before LoadPlayer reads it. Its id 201 is not
        // in the run's starting items, which makes the two inventories easy to tell apart.
        Parts.ItemRepository.Saved.Add(new ItemRepositoryColumn(201, 4));
        Parts.LoadPlayer();
        Enter();
        NextStage();
        Standby();
        // The run starts from its own default items, and the saved 201 is not among them.
        Assert.Equal([(101, 3), (301, 1)], RunItems());

        // The offer is read before buying, so the counts checked afterwards are those that were on
        // show.
        var offer = Parts.ItemShop.GetItemCollectionBy(EndlessDungeonItemSetType.Attack);
        Assert.Equal(3, offer.Length);
        Assert.Equal(3, offer.Select(c => c.ItemId).Distinct().Count());
        Assert.True(Parts.ItemShop.IsPayableRequestCost());
        _rig.Host.Run(() => Parts.ItemShop.Buy(EndlessDungeonItemSetType.Attack));

        Assert.Equal(1, Parts.ActionPoints.ActionPoint.CurrentValue);
        foreach (var column in offer)
        {
            // The run already holds one of item 301, so a bought count is added to it: an offer of
            // 2 would leave 3. The other offered items are expected to start from 0.
            var had = column.ItemId == 301 ? 1 : 0;
            Assert.Equal(had + column.Count, Parts.Inventory.Columns.Single(c => c.BaseMasterDataRef.Id == column.ItemId).Count);
        }

        // During the run the player's inventory exposes the run's own column collection, the same
        // object and not a copy.
        Assert.Same(Parts.ItemManager.Columns, Parts.Inventory.Columns);
        _rig.Host.Run(() => _rig.Master.ExitFromEndlessDungeon());

        // Leaving brings back the saved four of item 201, and nothing bought in the run remains.
        Assert.Equal([(201, 4)], Parts.Inventory.Columns.Select(c => (c.BaseMasterDataRef.Id, c.Count)));
    }

    [Fact]
    public void Three_different_partners_are_offered_and_a_bought_one_is_assigned_until_the_next_stage()
    {
        Enter();
        NextStage();
        Standby();
        var offer = Parts.PartnerShop.CurrentItems;
        Assert.Equal(3, offer.Distinct().Count());
        Assert.All(offer, p => Assert.Contains(p, Parts.PartnerData));
        // FindBy gives the place in the current offer, or -1 for a partner that is not offered.
        // The rig therefore needs more partners than the three on show.
        Assert.Equal(2, Parts.PartnerShop.FindBy(offer[2]));
        Assert.Equal(-1, Parts.PartnerShop.FindBy(Parts.PartnerData.Except(offer).First()));

        // Buy takes the place in the offer, not an id. The price has a two-point part, so one
        // purchase uses up the standby's points and a second is not payable.
        _rig.Host.Run(() => Parts.PartnerShop.Buy(1));

        Assert.True(Parts.PartnerManager.IsAssigned);
        Assert.Same(offer[1], Parts.PartnerManager.AssignedPartnerData);
        Assert.Equal(0, Parts.ActionPoints.ActionPoint.CurrentValue);
        Assert.False(Parts.PartnerShop.IsPayableRequestCost());

        // The assignment lasts for one stage, and advancing clears both the flag and the data.
        NextStage();
        Assert.False(Parts.PartnerManager.IsAssigned);
        Assert.Null(Parts.PartnerManager.AssignedPartnerData);
    }

    [Fact]
    public void Entering_puts_on_the_run_cloak_her_own_gauntlet_and_a_standard_shield_and_leaving_gives_back_her_own_pieces_and_levels()
    {
        Parts.EquipmentRepository.Owned = [new(2), new(6), new(12)];
        Parts.EquipmentRepository.Current = new PlayerCurrentEquipmentIdInfo(2, 6, 12);
        Parts.LevelRepository.Levels = new PlayerEquipmentLevelInfo(3, 2, 2, 2);
        Parts.LoadPlayer();
        // The levels have their own loader and must be in place before entering, because the
        // gauntlet's level 3 is what leaving has to restore.
        _rig.Host.Await(Parts.Levels!.LoadByProvider());

        Enter();
        // The cloak 20 and shield 10 come from the run while the gauntlet 6 stays her own, but at
        // level 1 instead of the saved 3.
        Assert.Equal((20, 6, 10), Worn());
        Assert.Equal(1, Parts.Current!.Gauntlet!.Level);

        NextStage();
        _rig.Host.Run(() =>
        {
            Parts.ActionPoints.ResetPoint(isFirstBattle: false);
            Parts.EquipmentManager.LevelUp(EndlessDungeonEnhanceTargetType.Cloak);
            Parts.EquipmentManager.LevelUp(EndlessDungeonEnhanceTargetType.Gauntlet);
            // None keeps nothing, so the shield may change as well; the checks that follow look at
            // just the cloak and the gauntlet.
            Parts.Manager.SetRandomEquipment(EndlessDungeonEquipmentType.None);
        });
        // The two level differently: the cloak is exchanged for the piece with the next id, 20 to
        // 21, while the gauntlet stays the same piece and its level goes from 1 to 2.
        Assert.Equal(21, Worn().Cloak);
        Assert.Equal(2, Parts.Current.Gauntlet!.Level);

        _rig.Host.Run(() => _rig.Master.ExitFromEndlessDungeon());

        Assert.Equal((2, 6, 12), Worn());
        Assert.Equal(3, Parts.Current.Gauntlet!.Level);
        // The magic and ultimate managers belong to the run, so the player must hold neither once
        // it is left.
        Assert.Null(Parts.Player.MagicEquipManager);
        Assert.Null(Parts.Player.UltimateEquipManager);
    }

    [Fact]
    public void A_player_without_cloak_gauntlet_or_shield_enters_and_leaves_a_run_with_the_missing_pieces_left_out()
    {
        Parts.LoadPlayer();

        Enter();
        // The run supplies a cloak and a shield even to a player who owns none. The gauntlet would
        // have to be her own, so its slot stays empty and reads 0.
        Assert.Equal((20, 0, 10), Worn());
        Assert.False(Parts.EquipmentManager.CanLevelUp(EndlessDungeonEnhanceTargetType.Gauntlet));
        Assert.Null(Parts.EquipmentManager.GetMasterDataBy(EndlessDungeonEnhanceTargetType.Gauntlet));
        Assert.True(Parts.EquipmentManager.CanLevelUp(EndlessDungeonEnhanceTargetType.Cloak));

        _rig.Host.Run(() => _rig.Master.ExitFromEndlessDungeon());
        Assert.Equal((0, 0, 0), Worn());
    }

    [Theory]
    [InlineData(1, false, true)]
    [InlineData(2, true, true)]
    [InlineData(3, true, false)]
    public void The_level_max_mark_shows_when_the_next_level_is_the_last(int level, bool nextIsMax, bool canLevelUp)
    {
        Parts.LoadPlayer();
        Enter();
        _rig.Host.Run(() =>
        {
            // Equipment starts at level 1, so the loop runs level - 1 times: not at all for 1,
            // twice for 3.
            for (var i = 1; i < level; i++)
            {
                Parts.EquipmentManager.LevelUp(EndlessDungeonEnhanceTargetType.LargeShield);
                Parts.EquipmentManager.LevelUp(EndlessDungeonEnhanceTargetType.Cloak);
            }
        });

        Assert.Equal(level, Parts.EquipmentManager.LargeShieldLevel);
        // The mark stays true at level 3 as well, where no further level exists, so it must be
        // read together with CanLevelUp.
        Assert.Equal(nextIsMax, Parts.EquipmentManager.NextLevelIsMax(EndlessDungeonEnhanceTargetType.LargeShield));
        Assert.Equal(canLevelUp, Parts.EquipmentManager.CanLevelUp(EndlessDungeonEnhanceTargetType.LargeShield));
        Assert.Equal(canLevelUp, Parts.EquipmentManager.CanLevelUp(EndlessDungeonEnhanceTargetType.Cloak));
        // Cloak ids follow the level: 19 + 1 = 20 at the start and 19 + 3 = 22 at the last level,
        // where there is no next cloak data.
        Assert.Equal(19 + level, Worn().Cloak);
        Assert.Equal(canLevelUp, Parts.EquipmentManager.GetNextLevelCloakMasterData() is not null);
    }

    [Theory]
    [InlineData(EndlessDungeonEquipmentType.None, true, true)]
    [InlineData(EndlessDungeonEquipmentType.Equipment, false, true)]
    [InlineData(EndlessDungeonEquipmentType.UltimateAbility, true, false)]
    [InlineData(EndlessDungeonEquipmentType.ChargeMagic, true, true)]
    [InlineData(EndlessDungeonEquipmentType.SkillMagic2, true, true)]
    public void A_new_loadout_draws_every_kind_but_the_kept_one(EndlessDungeonEquipmentType keep, bool shieldDrawn, bool ultimateDrawn)
    {
        Parts.LoadPlayer();
        Enter();
        var draws = 0;
        var shieldChanged = false;
        var ultimates = 0;
        // Subscribing after entering leaves out the ultimate drawn on entry, so the count covers
        // just the redraws below.
        using var counting = R3.ObservableSubscribeExtensions.Subscribe(Parts.UltimateManager.OnUpdateAbility, _ => ultimates++);
        var charge = Parts.MagicManager.EquippedPrimaryMagic;
        var skill2 = Parts.MagicManager.EquippedSkillMagics[1];
        // A random draw can give the same shield again, so a change is gathered over twelve draws.
        // A kept kind must hold through all twelve.
        for (; draws < 12; draws++)
        {
            var shield = Worn().Shield;
            _rig.Host.Run(() => Parts.Manager.SetRandomEquipment(keep));
            shieldChanged |= Worn().Shield != shield;
            if (keep == EndlessDungeonEquipmentType.ChargeMagic)
            {
                Assert.Same(charge, Parts.MagicManager.EquippedPrimaryMagic);
            }

            if (keep == EndlessDungeonEquipmentType.SkillMagic2)
            {
                Assert.Same(skill2, Parts.MagicManager.EquippedSkillMagics[1]);
            }
        }

        // Keeping the equipment must leave the shield unchanged throughout, and keeping the
        // ultimate must raise no update at all.
        Assert.Equal(shieldDrawn, shieldChanged);
        Assert.Equal(ultimateDrawn, ultimates > 0);
    }

    /// <summary>
    /// An empty slot reads as 0, so a whole loadout can be compared as one tuple.
    /// </summary>
    private (int Cloak, int Gauntlet, int Shield) Worn() => _rig.Host.Run(() => (
        Parts.Current!.Cloak?.DataReference.Id ?? 0,
        Parts.Current.Gauntlet?.DataReference.Id ?? 0,
        Parts.Current.Shield?.DataReference.Id ?? 0));

    private IEnumerable<(int, int)> RunItems() => Parts.ItemManager.Columns.Select(c => (c.BaseMasterDataRef.Id, c.Count));

    /// <summary>
    /// Waits until the run is fully entered and then clears the log, so later checks see just what
    /// the test itself causes. NextStage does the same.
    /// </summary>
    private void Enter()
    {
        _rig.Host.Await(_rig.Host.Run(() => _rig.Master.EnterToEndlessDungeon(isEnterByDebugMode: true).AsTask()), 600);
        _rig.Log.Clear();
    }

    private void NextStage()
    {
        _rig.Host.Await(_rig.Host.Run(() => _rig.Master.GotoNextStage().AsTask()), 600);
        _rig.Log.Clear();
    }

    /// <summary>
    /// Unlike Enter and NextStage this leaves the log alone, because tests read what the standby
    /// wrote.
    /// </summary>
    private void Standby() => _rig.Host.Await(_rig.Host.Run(() => _rig.Master.StartStandbyPhase(CancellationToken.None).AsTask()), 600);
}

/// <summary>The authored partners, summoned into the enemy field as a bought one is when the battle is prepared.</summary>
public sealed class PartnerSummonTests : IDisposable
{
    /// <summary>
    /// At thirty frames a second, the six seconds given to a partner below are 180 frames.
    /// </summary>
    private readonly EnemyRig _enemies = new(frameDelta: 1.0 / 30);

    public void Dispose() => _enemies.Dispose();

    [Fact]
    public void Each_authored_partner_comes_in_as_an_ally_and_closes_in_on_the_nearest_enemy()
    {
        var assets = _enemies.Host.Engine.Assets;
        var installer = _enemies.Host.Run(() => EndlessDungeonPartnerListInstaller.FromAddress(assets));
        var builder = new Autofac.ContainerBuilder();
        installer.InstallBindings(builder);
        using var container = builder.Build();
        // The handle owns the loaded list and has to stay open while its partners are in use.
        // Declared after the container, it is disposed before it.
        using var handle = _enemies.Host.Await(_enemies.Host.Run(() => Autofac.ResolutionExtensions.Resolve<ComponentReference<EndlessDungeonPartnerList>>(container).CreateHandleTask(CancellationToken.None).AsTask()));
        var partners = handle.Instance!.Partners;
        Assert.True(partners.Count >= EndlessDungeonPartnerList.OfferCount);
        var manager = new EndlessDungeonPartnerManager(_enemies.Context.Resolve<IInstantiator>(), assets);
        var point = _enemies.Host.Run(() => new GameObject("PartnerPoint").Transform);
        // With no partner assigned, summoning gives null instead of failing.
        Assert.Null(_enemies.Host.Run(() => manager.TrySummon(point)));

        foreach (var data in partners)
        {
            var enemy = _enemies.Spawn("prefabs/enemies/crab");
            // The crab stands 20 units along z, which leaves the partner a distance to cover.
            _enemies.Host.Run(() => enemy.Transform.Position = new System.Numerics.Vector3(0f, 0f, 20f));
            manager.Assign(data);
            var partner = _enemies.Host.Run(() => manager.TrySummon(point))!;
            _enemies.Host.Step(3);

            Assert.Equal(EnemyCore.EnemyAttackerType.Partner, partner.AttackerType);
            Assert.NotNull(partner.DataReference);
            float Distance() => _enemies.Host.Run(() => System.Numerics.Vector3.Distance(partner.Transform.Position, enemy.Transform.Position));
            var from = Distance();
            _enemies.Host.StepSeconds(6);
            // Coming closer by more than one metre counts as closing in: from 20 m the partner
            // must end below 19 m.
            Assert.True(Distance() < from - 1f, $"{data} stayed {Distance():F1} m from the crab (from {from:F1} m).");
            // Both are removed before the next round; a crab left behind could become the nearest
            // enemy of the next partner and spoil its measurement.
            _enemies.Host.Run(() =>
            {
                EngineObject.Destroy(partner.GameObject);
                EngineObject.Destroy(enemy.GameObject);
            });
            _enemies.Host.Step(2);
        }

        Assert.Empty(_enemies.Failures);
    }
}

/// <summary>The wave panel of the standby window over the run's next battle.</summary>
public sealed class WavePanelTests
{
    [Theory]
    [InlineData(2, "1", true)]
    [InlineData(1, "1", false)]
    [InlineData(0, "0", false)]
    public void The_panel_shows_the_first_wave_its_enemies_and_pages_only_where_there_is_more(int waves, string shownWave, bool wavePaging)
    {
        // The group kind is repeated once per wave, so 0 gives a battle without waves. The panel
        // then shows "0" and has nothing to page to.
        EndlessDungeon.Enemies.Waves.EndlessDungeonEnemyGroupType[] kinds = [.. Enumerable.Repeat(EndlessDungeon.Enemies.Waves.EndlessDungeonEnemyGroupType.NormalEnemy, waves)];
        using var rig = new EndlessRig(waves: new EndlessDungeon.Enemies.Waves.EndlessDungeonWaveEnemySettings([new(0, 60, kinds)]));
        rig.Host.Await(rig.Host.Run(() => rig.Master.EnterToEndlessDungeon(isEnterByDebugMode: true).AsTask()), 600);
        var strings = rig.Parts.Strings.EndlessDungeons;
        var texts = EndlessDungeon.UI.Standbys.StandbyLayout.Texts(rig.Host.Engine.Assets);

        var view = rig.Host.Run(() =>
        {
            var root = new GameObject("Window");
            var panel = EndlessDungeon.UI.Standbys.StandbyLayout.Waves(root, texts, System.Numerics.Vector2.Zero, new System.Numerics.Vector2(450f, 380f));
            panel.Initialize(rig.Battle, rig.Buffs, strings);
            return panel;
        });
        rig.Host.Step(3);

        rig.Host.Run(() =>
        {
            Assert.Contains(shownWave, view.CurrentWaveText!.Content, StringComparison.Ordinal);
            Assert.Equal(wavePaging, view.NextPageButton!.Interactable);
            // The panel opens on its first page, so going back is off in all three cases.
            Assert.False(view.PrevPageButton!.Interactable);
            // Visuals without an enemy to show are inactive, not absent, so the active ones are
            // counted.
            var shown = view.EnemyVisuals.Count(v => v.GameObject.ActiveSelf);
            if (waves == 0)
            {
                Assert.Equal(0, shown);
                Assert.False(view.NextEnemyPageButton!.Interactable);
                Assert.False(view.PrevEnemyPageButton!.Interactable);
            }
            else
            {
                Assert.InRange(shown, 1, view.EnemyVisuals.Count);
            }

            // The level is raised after Initialize and read in the same host call, so the text
            // must follow the buff at once, without another frame.
            rig.Buffs.AddHpBuffLevel(3);
            Assert.Contains((rig.Buffs.HpBuffLevel.CurrentValue).ToString(System.Globalization.CultureInfo.InvariantCulture), view.HpBuffText!.Content, StringComparison.Ordinal);
        });
        Assert.Empty(rig.Failures);
    }
}

/// <summary>The standby's authored data, read as the application base reads it, and checked as a run checks it.</summary>
public sealed class StandbyContentTests
{
    [Fact]
    public void The_authored_standby_content_passes_the_check_a_run_makes_and_its_prices_draw_no_points()
    {
        using var enemies = new EnemyRig(frameDelta: 1.0 / 30);
        var host = enemies.Host;
        var assets = host.Engine.Assets;
        // The items are loaded first because the item list and the starting status are resolved
        // against them.
        var items = App.Items.MasterData.ItemDatabase.Load(assets);
        var list = EndlessDungeonStandbyData.LoadItemList(assets).Resolve(items);
        var status = EndlessDungeonStandbyData.LoadDefaultStatus(assets).Resolve(items);
        var costs = EndlessDungeonStandbyData.LoadShopCosts(assets);
        var partners = host.Run(() => EndlessDungeonPartnerListInstaller.FromAddress(assets));
        var builder = new Autofac.ContainerBuilder();
        partners.InstallBindings(builder);
        using var container = builder.Build();
        using var magics = host.Run(() => App.Magics.MagicDatabase.Load(assets, App.Magics.MagicFamilies.CreateRegistry()));
        using var ultimates = App.UltimateAbilities.UltimateAbilityDatabase.Load(assets);
        var check = new EndlessDungeonStandbyContentCheck(
            list, status, Autofac.ResolutionExtensions.Resolve<ComponentReference<EndlessDungeonPartnerList>>(container),
            App.Players.Equipments.EquipmentDatabase.Load(assets), magics, ultimates, assets);

        // Null means that no problem was found.
        Assert.Null(host.Await(host.Run(() => check.FindProblem().AsTask())));

        // An offer larger than its set would leave the page's buttons empty: the run refuses it.
        var short1 = new EndlessDungeonItemList(new EndlessDungeonItemSet(5, list.HealItemSet.Columns), list.AttackItemSet, list.SupportItemSet);
        // Just the item list differs from the check that passed: its heal set offers 5, more than
        // its columns hold. The message must therefore name that list's address.
        var refused = new EndlessDungeonStandbyContentCheck(
            short1, status, Autofac.ResolutionExtensions.Resolve<ComponentReference<EndlessDungeonPartnerList>>(container),
            App.Players.Equipments.EquipmentDatabase.Load(assets), magics, ultimates, assets);
        Assert.Contains(EndlessDungeonItemList.Address, host.Await(host.Run(() => refused.FindProblem().AsTask())), StringComparison.Ordinal);
        Assert.Null(costs.FindProblem());
        // Each price needs at least one point and no more than a full standby grants, so a player
        // with all her points can pay for any one of the three.
        Assert.All((ProductCategory[])[ProductCategory.ItemRequest, ProductCategory.PartnerRequest, ProductCategory.EnhanceEquipment], c => Assert.InRange(costs.GetShopItem(c).RequireActionPoint(), 1, EndlessDungeonActionPointManager.MaxPoint));
    }
}
