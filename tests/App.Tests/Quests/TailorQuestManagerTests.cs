/*
 * Plays the tailor's battle on a QuestRig, from the two opening sequences into the cave and back
 * out by a win or a failure. Start creates the driver, configures it, initializes it and starts
 * it, in that order, then steps frames until the fight is entered. The win is a refused request
 * for area 1, and the reward shows as an action left waiting for the tailor's scene. Tests read
 * the rig's log, its dungeon master and that waiting action.
 */
using App.Dungeons;
using App.Quests;
using App.Systems;
using App.Systems.SceneRoutes;
using App.Tests.Dungeons;

namespace App.Tests.Quests;

/// <summary>The tailor's battle: prologue, cinematic, the fight in area 0, the request for area 1 as the win, and both ends back at the tailor.</summary>
public sealed class TailorQuestManagerTests : IDisposable
{
    private readonly QuestRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>Authored as the game's driver is, over the rig's three-area cave and routes that name no scene.</summary>
    internal static void Configure(TailorQuestManager driver, DungeonMasterData? dungeon = null)
    {
        driver.DungeonId = "Cave";
        driver.PrologueRouteAddress = "Prologue";
        driver.CinematicRouteAddress = "Cinematic";
        driver.EpilogueRouteAddress = "Epilogue";
        driver.TailorRouteAddress = "Tailor";
        var cave = dungeon ?? DungeonRig.Dungeon();
        // Any dungeon id yields the same cave, and each address becomes a route of that name. Only
        // "Tailor" gets the Tailor type, which the tests rely on when they pop the waiting action
        // by scene type.
        driver.Resolve(_ => cave, address => new SceneRoute(address) { Type = address == "Tailor" ? SceneRouteType.Tailor : SceneRouteType.Any });
    }

    [Fact]
    public void The_fight_is_entered_after_the_two_sequences_and_the_first_request_for_area_1_wins_once()
    {
        // Supplies the executor that a win should leave for the tailor's scene, so that the test
        // can look for this very instance.
        var services = _rig.Services with { TailorChallengeCompleteActionExecutor = _rig.Complete };
        var quest = Start(services);
        Assert.Equal(0, _rig.Dungeons.Master.EnteringDungeonManager!.CurrentAreaIndex);
        Assert.Same(quest, _rig.Dungeons.Master.EnteringDungeonManager.DungeonInfo.RelatedQuestManager);
        Assert.Equal(3, _rig.Log.Count(e => e == "fade to black 2.0")); // the prologue, the cinematic, the move into area 0
        Assert.Equal("Tailor", _rig.Dungeons.Master.PostRetireRoute.Name);

        // Requests for areas other than 1 are granted and do not end the fight.
        Assert.True(quest.AskCanUpdateDungeonArea(0));
        Assert.True(quest.AskCanUpdateDungeonArea(2));
        _rig.Log.Clear();
        _rig.Host.Run(() =>
        {
            // Asked twice within one host call, before a frame passes: both are refused, yet the
            // route below is taken once, so the second request starts no second win.
            Assert.False(quest.AskCanUpdateDungeonArea(1));
            Assert.False(quest.AskCanUpdateDungeonArea(1));
        });
        _rig.Host.Step(3);

        Assert.True(quest.IsCompleted);
        Assert.Null(_rig.Dungeons.Master.EnteringDungeonManager);
        Assert.Null(_rig.Dungeons.Master.EnterableQuestDungeonInfo);
        Assert.Equal(1, _rig.Log.Count(e => e == "quest route Tailor"));
        // The reward waits under the tailor's scene type and runs when that scene loads, not at
        // the win itself.
        Assert.Same(_rig.Complete, _rig.Host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.Tailor)));
    }

    [Fact]
    public void A_failure_leaves_the_fight_and_returns_to_the_tailor_without_the_reward()
    {
        var quest = Start(_rig.Services with { TailorChallengeCompleteActionExecutor = _rig.Complete });
        // Emptied so that the route found below can only come from the failure.
        _rig.Log.Clear();

        _rig.Host.Run(quest.FailedQuest);
        _rig.Host.Step(2);

        Assert.Null(_rig.Dungeons.Master.EnteringDungeonManager);
        Assert.Contains("quest route Tailor", _rig.Log);
        // Null means nothing was left for the tailor's scene, though the services did hold the
        // executor.
        Assert.Null(_rig.Host.Run(() => GameMaster.Instance.SceneLoadedActionInterceptor.PopTargetTypeAction(SceneRouteType.Tailor)));
    }

    [Fact]
    public void A_driver_that_names_no_epilogue_fails_when_it_is_resolved()
    {
        var error = Assert.Throws<InvalidOperationException>(() => _rig.Host.Run(() =>
        {
            var driver = new Platform.Engine.GameObject("Tailor").AddComponent<TailorQuestManager>();
            driver.DungeonId = "Cave";
            // Everything but the epilogue is filled in, so the error can only be about that one,
            // and it must come before the quest starts.
            driver.PrologueRouteAddress = driver.CinematicRouteAddress = driver.TailorRouteAddress = "x";
            driver.Resolve(_ => DungeonRig.Dungeon(), address => new SceneRoute(address));
        }));
        Assert.Contains("epilogue", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Returns with the driver already in area 0: the four frames carry it through the prologue,
    /// the cinematic and the move into the dungeon.
    /// </summary>
    private TailorQuestManager Start(QuestDriverServices services)
    {
        var quest = _rig.Host.Run(() =>
        {
            var driver = new Platform.Engine.GameObject(nameof(TailorQuestManager)).AddComponent<TailorQuestManager>();
            Configure(driver);
            driver.Initialize(services, _rig.Orders, QuestRig.Quest());
            driver.StartQuest(0);
            return driver;
        });
        _rig.Host.Step(4);
        return quest;
    }
}
