using System.Numerics;
using System.Text.RegularExpressions;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using App.Magics;
using App.Magics.Players;
using App.Players;
using App.Quests;
using App.Stages;
using App.Systems;
using App.Systems.SaveData;
using App.UI.HUD;
using Platform.BehaviourTrees;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using Platform.XR;
using Vorlen.TestSupport;
using static Flows.FlowWaits;

namespace Flows;

/// <summary>
/// A continued game whose save owns every magic goes into the cave with the game's whole player and fights with her
/// own gauntlet: the test only aims the muzzle and pulls the headset's triggers.
/// </summary>
public sealed partial class DungeonBattleFlowTests : IDisposable
{
    // Every magic of the content: six primaries, seven skills.
    private static readonly int[] AllMagicIds = [1, 2, 3, 4, 5, 6, 10, 11, 12, 13, 14, 15, 16];

    // The point explosion and the homing volley, which leave only at a target their lock-on reticle holds, and the
    // magic shield, which is raised while held rather than emitted.
    private static readonly int[] LockOnMagicIds = [12, 13, 14];

    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_continued_game_fights_the_cave_with_every_magic_beats_the_boss_and_leaves_for_the_chapter()
    {
        using var flow = ContinueSavedGameWithEveryMagic();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var magic = flow.ApplicationBase.Resolve<PlayerMagicManager>();
        Assert.Equal(AllMagicIds, magic.Inventory.BuildAllMagicIds().Order());
        Assert.Equal(1, magic.MagicEquipManager.EquippedPrimaryMagic?.Id);

        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        var quest = CountingQuest.Create(flow.Host);
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, quest), 0, null, false)));
        var first = ReadyArea(flow, "Dungeon_Cave_1");
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);
        var emitted = new List<int>();
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(magic.OnEmitMagic, m => emitted.Add(m.Id));

        // The fire ball, the ice turret of the first skill, then the next skill picked with the stick's click.
        var enemies = flow.Host.Run(() => first.GameObject.Scene!.FindAll<EnemyCore>().OrderBy(e => e.GameObject.Name, StringComparer.Ordinal).ToArray());
        Assert.Equal(3, enemies.Length);
        ShootUntilDead(flow, player, enemies[0], RawAxis1D.RIndexTrigger, holdSeconds: 1.2f);
        Fire(flow, player, enemies[1], RawAxis1D.RHandTrigger, holdSeconds: 1.2f);
        Assert.Contains(15, emitted);
        ShootUntilDead(flow, player, enemies[1], RawAxis1D.RIndexTrigger, holdSeconds: 1.2f);
        ClickStick(flow);
        Assert.Equal(1, magic.MagicEmittersManager.SelectingSkillMagicIndex.CurrentValue);
        Fire(flow, player, enemies[2], RawAxis1D.RHandTrigger, holdSeconds: 1.2f);
        Assert.Contains(10, emitted);
        ShootUntilDead(flow, player, enemies[2], RawAxis1D.RIndexTrigger, holdSeconds: 1.2f);
        Assert.Contains(1, emitted);

        // Every other magic through the loadout: a change takes hold when the next battle builds the emitters.
        var primaries = AllMagicIds.Where(id => IsPrimary(flow, id)).ToArray();
        var skills = AllMagicIds.Except(primaries).ToArray();
        for (var i = 0; i < Math.Max(primaries.Length, (skills.Length + 1) / 2); i++)
        {
            var primary = primaries[i % primaries.Length];
            int[] pair = [skills[(2 * i) % skills.Length], skills[((2 * i) + 1) % skills.Length]];
            flow.Host.Run(() =>
            {
                states.ChangeStateTo(PlayerState.Explore);
                magic.MagicEquipManager.UpdateEquipmentMagicInfoTo(new PlayerEquipmentMagicInfo(primary, pair));
                states.ChangeStateTo(PlayerState.Battle);
            });
            Assert.Equal(primary, magic.MagicEmittersManager.ActiveMagicEquipManager.EquippedPrimaryMagic?.Id);
            FireAhead(flow, player, RawAxis1D.RIndexTrigger);
            FireAhead(flow, player, RawAxis1D.RHandTrigger);
            ClickStick(flow);
            FireAhead(flow, player, RawAxis1D.RHandTrigger);
        }

        Assert.Equal(AllMagicIds.Except(LockOnMagicIds), emitted.Distinct().Except(LockOnMagicIds).Order());

        // Out through the gate to the boss, who falls to the fire ball; the cleared dungeon is left for the chapter.
        flow.Host.Run(() =>
        {
            states.ChangeStateTo(PlayerState.Explore);
            magic.MagicEquipManager.UpdateEquipmentMagicInfoTo(new PlayerEquipmentMagicInfo(1, [15, 10]));
            states.ChangeStateTo(PlayerState.Battle);
        });
        flow.Host.Run(() =>
        {
            var exit = first.GameObject.Scene!.FindAll<GotoOtherAreaParts>().Single().GetComponent<PlayerIsInAreaDetector>()!;
            exit.OnTriggerEnter(new GameObject("Body") { Layer = LayerNumber.Player }.AddComponent<SphereCollider>());
        });
        var bossArea = ReadyArea(flow, "Dungeon_Cave_2");
        // Her guards first, so that none stands in the line of fire, then the boss.
        var hall = flow.Host.Run(() => bossArea.GameObject.Scene!.FindAll<EnemyCore>().OrderBy(e => e.GameObject.Name == "Boss").ThenBy(e => e.GameObject.Name, StringComparer.Ordinal).ToArray());
        Assert.Equal("Boss", hall[^1].GameObject.Name);
        // They shoot back: when her health runs low she steps into the hall's healing spot and out again.
        var heal = flow.Host.Run(() => bossArea.GameObject.Scene!.FindAll<HealAreaParts>().Single().GetComponent<PlayerIsInAreaDetector>()!);
        var feet = flow.Host.Run(() => new GameObject("Body") { Layer = LayerNumber.Player }.AddComponent<SphereCollider>());
        void HealWhenLow()
        {
            if (player.ParameterManager.CurrentParameter.Health < player.ParameterManager.MaxParameter.Health / 2f)
            {
                heal.OnTriggerEnter(feet);
                heal.OnTriggerExit(feet);
            }
        }

        // One that the others hide is tried again on the next round.
        for (var round = 0; round < 12 && !hall[^1].IsDisposed; round++)
        {
            foreach (var enemy in hall.Where(e => !e.IsDisposed))
            {
                Shoot(flow, player, enemy, RawAxis1D.RIndexTrigger, holdSeconds: 1.2f, maxSeconds: 30, HealWhenLow);
            }
        }

        Assert.True(hall[^1].IsDisposed, "The boss still stands.");

        flow.StepUntil(() => quest.Progress == App.DevTools.DeveloperDungeonEntrance.ClearProgress, 1200);
        flow.Host.Run(() => master.ExitFromEnteringDungeon(false));
        Assert.Null(master.EnteringDungeonManager);
        Assert.False(player.IsDead);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void A_player_who_stands_still_in_the_boss_hall_is_found_and_killed_by_the_boss_and_her_restart_stands_her_up_whole()
    {
        using var flow = ContinueSavedGameWithEveryMagic();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var states = flow.ApplicationBase.Resolve<PlayerStateManager>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, CountingQuest.Create(flow.Host)), 1, null, false)));
        var hall = ReadyArea(flow, "Dungeon_Cave_2");
        var died = false;
        using var death = R3.ObservableSubscribeExtensions.Subscribe(player.OnDieAsync, _ => died = true);

        // She stays where the hall puts her; the boss sees her from there, and its bar is up by then.
        var boss = flow.Host.Run(() => hall.GameObject.Scene!.FindAll<EnemyCore>().Single(e => e.GameObject.Name == "Boss"));
        flow.StepUntil(() => IsHunting(boss), 1200);
        var bars = flow.Find<PlayerHUDBossHpViewComponent>();
        // The bar rises a frame after the battle begins.
        flow.Step(2);
        Assert.True(bars.CurrentBattleViewList is { GameObject.ActiveSelf: true }, "The boss found her with no boss bar up.");

        flow.StepUntil(() => died, 60 * 90);
        Assert.True(died);
        Assert.True(player.IsDead);
        flow.Host.Run(() => states.ChangeStateTo(PlayerState.Dead));
        Assert.Equal(0f, player.ParameterManager.CurrentParameter.Health);

        flow.Host.Run(() =>
        {
            player.RequestRestart();
            states.ChangeStateTo(PlayerState.NotPlayable);
            states.ChangeStateTo(PlayerState.Battle);
        });
        // Whole again at once, though the boss shoots on.
        flow.StepUntil(() => !player.IsDead && player.ParameterManager.CurrentParameter.Health == player.ParameterManager.MaxParameter.Health, 5);
        Assert.Equal(PlayerState.Battle, states.CurrentState.CurrentValue);
        Assert.Empty(flow.Failures);
    }

    [Fact]
    public void The_crabs_of_the_first_area_attack_and_hurt_a_player_who_stands_among_them()
    {
        using var flow = ContinueSavedGameWithEveryMagic();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, CountingQuest.Create(flow.Host)), 0, null, false)));
        var area = ReadyArea(flow, "Dungeon_Cave_1");
        // The first wave; the third crab comes out when these are down (it wakes for a frame as the area starts).
        flow.Step(2);
        var crabs = flow.Host.Run(() => area.GameObject.Scene!.FindAll<EnemyCore>().Where(e => e.GameObject.ActiveInHierarchy).ToArray());
        Assert.Equal(2, crabs.Length);
        var full = player.ParameterManager.CurrentParameter.Health;

        // Close in front of them, where both can see her.
        flow.Host.Run(() =>
        {
            var middle = (crabs.Aggregate(Vector3.Zero, (sum, crab) => sum + crab.Transform.Position) / crabs.Length) + new Vector3(0f, 0f, 3f);
            var feet = player.AvatarManager.Components.GameObject.Transform.Position;
            player.Transform.Position += new Vector3(middle.X - feet.X, 0f, middle.Z - feet.Z);
        });
        flow.StepUntil(() => player.ParameterManager.CurrentParameter.Health < full, 60 * 30);
        Assert.All(crabs, crab => Assert.True(IsHunting(crab), $"{crab.GameObject.Name} never found her."));
        Assert.Empty(flow.Failures);
    }

    [Theory]
    [InlineData("Cave", 1, "Dungeon_Cave_2")]
    [InlineData("Ruins", 2, "Dungeon_Ruins_3")]
    [InlineData("Tower", 1, "Dungeon_Tower_2")]
    public void Each_boss_finds_a_player_standing_at_its_halls_start_and_hurts_her(string id, int area, string scene)
    {
        using var flow = ContinueSavedGameWithEveryMagic();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var dungeon = flow.ApplicationBase.Resolve<DungeonDatabase>().Load(id);
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(dungeon, CountingQuest.Create(flow.Host)), area, null, false)));
        var hall = ReadyArea(flow, scene);
        var boss = flow.Host.Run(() => hall.GameObject.Scene!.FindAll<EnemyCore>().Single(e => e.GameObject.Name == "Boss"));
        var full = player.ParameterManager.CurrentParameter.Health;

        flow.StepUntil(() => IsHunting(boss), 600);
        flow.StepUntil(() => player.ParameterManager.CurrentParameter.Health < full, 60 * 40);
        Assert.Empty(flow.Failures);
    }

    // The enemies' trees say whether they hunt the player.
    private static bool IsHunting(EnemyCore enemy)
        => !enemy.IsDisposed && enemy.GetComponent<BehaviourTree>() is { } tree && tree.Variables.GetValue<bool>("IsHunting");

    private static bool IsPrimary(TitleFlowHost flow, int id)
        => flow.ApplicationBase.Resolve<MagicDatabase>().GetItemById(id)?.MagicType == MagicType.Default;

    // The right stick's click picks the next skill.
    private static void ClickStick(TitleFlowHost flow)
    {
        flow.Host.Headset.Press(RawButton.RThumbstick);
        flow.Step(2);
        flow.Host.Headset.Release(RawButton.RThumbstick);
        flow.Step(2);
    }

    // Both right triggers at once reload the gauntlet's cartridges once they are spent.
    private static void ReloadWhenDry(TitleFlowHost flow, PlayerCore player)
    {
        var cartridges = flow.Host.Run(() => player.AvatarManager.Components.CartridgesManagerProvider!.CurrentHandCartridgesManager);
        if (cartridges.RemainCartridgeCount.CurrentValue > 0)
        {
            return;
        }

        flow.Host.Headset.SetTrigger(RawAxis1D.RIndexTrigger, 1f);
        flow.Host.Headset.SetTrigger(RawAxis1D.RHandTrigger, 1f);
        flow.Step(3);
        flow.Host.Headset.SetTrigger(RawAxis1D.RIndexTrigger, 0f);
        flow.Host.Headset.SetTrigger(RawAxis1D.RHandTrigger, 0f);
        flow.StepUntil(() => cartridges.RemainCartridgeCount.CurrentValue == cartridges.MaxCartridgeCount, 300);
    }

    // A shot down the gauntlet's line, at nothing in particular.
    private static void FireAhead(TitleFlowHost flow, PlayerCore player, RawAxis1D trigger)
    {
        ReloadWhenDry(flow, player);
        flow.Host.Headset.SetTrigger(trigger, 1f);
        flow.Host.StepSeconds(1.2);
        flow.Host.Headset.SetTrigger(trigger, 0f);
        flow.Host.StepSeconds(0.6);
    }

    private static void Fire(TitleFlowHost flow, PlayerCore player, EnemyCore enemy, RawAxis1D trigger, float holdSeconds, Action? eachFrame = null)
    {
        var headset = flow.Host.Headset;
        ReloadWhenDry(flow, player);
        headset.SetTrigger(trigger, 1f);
        for (var t = 0.0; t < holdSeconds; t += 1.0 / 60)
        {
            AimAt(flow, player, enemy, eachFrame);
            flow.Step();
        }

        headset.SetTrigger(trigger, 0f);
        for (var i = 0; i < 20; i++)
        {
            AimAt(flow, player, enemy, eachFrame);
            flow.Step();
        }
    }

    private static void ShootUntilDead(TitleFlowHost flow, PlayerCore player, EnemyCore enemy, RawAxis1D trigger, float holdSeconds, double maxSeconds = 40)
    {
        Shoot(flow, player, enemy, trigger, holdSeconds, maxSeconds);
        Assert.True(enemy.IsDisposed, $"{enemy.GameObject.Name} still stands after {maxSeconds} s of fire.");
    }

    private static void Shoot(TitleFlowHost flow, PlayerCore player, EnemyCore enemy, RawAxis1D trigger, float holdSeconds, double maxSeconds, Action? eachFrame = null)
    {
        var elapsed = 0.0;
        while (!enemy.IsDisposed && elapsed < maxSeconds)
        {
            Fire(flow, player, enemy, trigger, holdSeconds, eachFrame);
            elapsed += holdSeconds + (20.0 / 60);
        }
    }

    // The desktop has no hand to point: the test turns the gauntlet's muzzle to the enemy's first hit volume, after the
    // body's IK has placed the hand, so the next shot leaves that way.
    private static void AimAt(TitleFlowHost flow, PlayerCore player, EnemyCore enemy, Action? eachFrame) => flow.Host.Run(() =>
    {
        eachFrame?.Invoke();
        if (!enemy.IsDisposed && !enemy.IsDestroyed && enemy.GetComponent<MuzzleAimer>() is null
            && player.AvatarManager.Components.MagicMuzzleManager is { } muzzles)
        {
            var aimer = enemy.GameObject.AddComponent<MuzzleAimer>();
            aimer.Muzzles = muzzles;
            aimer.Enemy = enemy;
        }
    });

    private sealed class MuzzleAimer : Behaviour
    {
        public MagicMuzzleManager? Muzzles { get; set; }

        public EnemyCore? Enemy { get; set; }

        protected override void LateUpdate()
        {
            if (Muzzles is null || Enemy?.DamageablePointsManager is not { } points || points.DamageablePoints.Length == 0)
            {
                return;
            }

            var target = points.DamageablePoints[0].Transform.Position;
            foreach (var muzzle in Muzzles.GetMuzzlesBy(MagicMuzzleType.Default))
            {
                var aim = target - muzzle.Transform.Position;
                if (aim.LengthSquared() > 1e-4f)
                {
                    muzzle.Transform.Forward = Vector3.Normalize(aim);
                }
            }
        }
    }

    // A new game on slot 0, then its save given every magic, the fire ball, the ice turret and the thunder dome, and every ultimate ability.
    private TitleFlowHost ContinueSavedGameWithEveryMagic(Action<Autofac.ContainerBuilder>? moreBindings = null)
    {
        using (var first = TitleFlowHost.BootToRootMenu(_device, _fakes.Install))
        {
            NewGame(first);
            first.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        }

        var file = Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile);
        var save = File.ReadAllText(file);
        save = MagicIds().Replace(save, $"${{1}}{string.Join(", ", AllMagicIds)}]", 1);
        save = PrimaryMagic().Replace(save, "${1}1", 1);
        save = SkillMagics().Replace(save, "${1}15, 10]", 1);
        save = UltimateIds().Replace(save, "${1}1, 2, 3]", 1);
        save = EquippedUltimate().Replace(save, "${1}1", 1);
        File.WriteAllText(file, save);

        var flow = TitleFlowHost.BootToRootMenu(_device, builder =>
        {
            _fakes.Install(builder);
            moreBindings?.Invoke(builder);
        });
        flow.Click(flow.Title.ContinueGameButton!);
        flow.Click(flow.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
        flow.StepUntil(() => _fakes.ChapterCalls.Count > 1);
        Assert.Equal(0, flow.ApplicationBase.Resolve<SaveManager>().CurrentGameSaveDataIndex);
        return flow;
    }

    [GeneratedRegex(@"(\\?""playerMagicIds\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex MagicIds();

    [GeneratedRegex(@"(\\?""primaryMagicId\\?""\s*:\s*)0")]
    private static partial Regex PrimaryMagic();

    [GeneratedRegex(@"(\\?""skillMagicIds\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex SkillMagics();

    [GeneratedRegex(@"(\\?""playerUltimateAbilityIds\\?""\s*:\s*\[)[^\]]*\]")]
    private static partial Regex UltimateIds();

    [GeneratedRegex(@"(\\?""playerEquippedUltimateAbilityId\\?""\s*:\s*)0")]
    private static partial Regex EquippedUltimate();
}
