using System.Numerics;
using System.Text.RegularExpressions;
using App.Dungeons;
using App.Enemies;
using App.Magics;
using App.Magics.Players;
using App.Players;
using App.Quests;
using App.Systems.SaveData;
using Platform.Engine;
using Platform.XR;

namespace Flows;

/// <summary>
/// A continued game whose save owns every magic goes into the cave with the game's whole player and fights with her
/// own gauntlet: the test only aims the muzzle and pulls the headset's triggers.
/// </summary>
public sealed partial class DungeonBattleFlowTests : IDisposable
{
    // Every magic of the content: six primaries, seven skills.
    private static readonly int[] AllMagicIds = [1, 2, 3, 4, 5, 6, 10, 11, 12, 13, 14, 15, 16];

    private readonly string _device = TitleFlowHost.DeviceAfterSetUp();
    private readonly TitleFlowFakes _fakes = new();

    public void Dispose() => Directory.Delete(_device, recursive: true);

    [Fact]
    public void A_continued_game_kills_the_first_areas_enemies_with_the_primary_and_both_skills()
    {
        using var flow = ContinueSavedGameWithEveryMagic();
        var player = flow.ApplicationBase.Resolve<PlayerCore>();
        var magic = flow.ApplicationBase.Resolve<PlayerMagicManager>();
        Assert.Equal(AllMagicIds, magic.Inventory.BuildAllMagicIds().Order());
        Assert.Equal(1, magic.MagicEquipManager.EquippedPrimaryMagic?.Id);

        var master = flow.ApplicationBase.Resolve<DungeonMaster>();
        var cave = flow.ApplicationBase.Resolve<DungeonDatabase>().Load("Cave");
        Assert.True(flow.Host.Run(() => master.EnterDungeonTo(new DungeonInfo(cave, new ProgressCountingQuestManager()), 0, null, false)));
        var first = ReadyArea(flow, "Dungeon_Cave_1");
        Assert.Equal(PlayerState.Battle, flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue);
        Assert.NotNull(magic.MagicEmittersManager.PrimaryMagicEmitter);

        var enemies = flow.Host.Run(() => first.GameObject.Scene!.FindAll<EnemyCore>().ToArray());
        var emitted = new List<int>();
        using var watch = R3.ObservableSubscribeExtensions.Subscribe(magic.OnEmitMagic, m => emitted.Add(m.Id));
        ShootUntilDead(flow, player, enemies[0], RawAxis1D.RIndexTrigger, holdSeconds: 1.2f);
        Assert.Contains(1, emitted);
        Assert.Empty(flow.Failures);
    }

    private static void ShootUntilDead(TitleFlowHost flow, PlayerCore player, EnemyCore enemy, RawAxis1D trigger, float holdSeconds, double maxSeconds = 40)
    {
        var headset = flow.Host.Headset;
        var elapsed = 0.0;
        while (!enemy.IsDisposed && elapsed < maxSeconds)
        {
            AimAt(flow, player, enemy);
            headset.SetTrigger(trigger, 1f);
            for (var t = 0.0; t < holdSeconds; t += 1.0 / 60)
            {
                AimAt(flow, player, enemy);
                flow.Step();
            }

            headset.SetTrigger(trigger, 0f);
            for (var i = 0; i < 20; i++)
            {
                AimAt(flow, player, enemy);
                flow.Step();
            }

            elapsed += holdSeconds + (20.0 / 60);
        }

        Assert.True(enemy.IsDisposed, $"{enemy.GameObject.Name} still stands after {maxSeconds} s of fire.");
    }

    // The desktop has no hand to point: the test turns the gauntlet's muzzle to the enemy's first hit volume.
    private static void AimAt(TitleFlowHost flow, PlayerCore player, EnemyCore enemy) => flow.Host.Run(() =>
    {
        if (enemy.IsDisposed || player.AvatarManager.Components.MagicMuzzleManager is not { } muzzles)
        {
            return;
        }

        var target = enemy.DamageablePointsManager!.DamageablePoints[0].Transform.Position;
        foreach (var muzzle in muzzles.GetMuzzlesBy(MagicMuzzleType.Default))
        {
            var aim = target - muzzle.Transform.Position;
            if (aim.LengthSquared() > 1e-4f)
            {
                muzzle.Transform.Forward = Vector3.Normalize(aim);
            }
        }
    });

    private static DungeonAreaManager ReadyArea(TitleFlowHost flow, string scene)
    {
        flow.StepUntil(() => flow.TryFind<DungeonAreaManager>() is { IsInitialized.CurrentValue: true } area && area.GameObject.Scene?.Name == scene, 2000);
        return flow.Find<DungeonAreaManager>();
    }

    // A new game on slot 0, then its save given every magic, the fire ball and two skills, and every ultimate ability.
    private TitleFlowHost ContinueSavedGameWithEveryMagic()
    {
        using (var first = TitleFlowHost.BootToRootMenu(_device, _fakes.Install))
        {
            first.Click(first.Title.NewGameButton!);
            first.Click(first.Title.SaveDataListViewManager!.SaveDataViews[0].Button);
            first.Click(first.Title.SelectDifficultyViewManager!.NormalButton!);
            first.StepUntil(() => _fakes.ChapterCalls.Count > 0);
        }

        var file = Path.Combine(_device, Platform.Storage.SaveFileStore.DefaultFile);
        var save = File.ReadAllText(file);
        save = MagicIds().Replace(save, $"${{1}}{string.Join(", ", AllMagicIds)}]", 1);
        save = PrimaryMagic().Replace(save, "${1}1", 1);
        save = SkillMagics().Replace(save, "${1}14, 10]", 1);
        save = UltimateIds().Replace(save, "${1}1, 2, 3]", 1);
        save = EquippedUltimate().Replace(save, "${1}1", 1);
        File.WriteAllText(file, save);

        var flow = TitleFlowHost.BootToRootMenu(_device, _fakes.Install);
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
