/*
 * Plays the cave through DesktopPlayer, which hosts the game and turns key, button and pointer
 * calls into input. One test fights through the first area with DesktopFighter and walks into the
 * second, one lets her fall without acting, and one opens the second area and kills its enemies
 * directly to reach the chapter's panel. Each starts its own game, waits by stepping frames, then
 * reads the outcome from game state and the log. Area indexes count from 0, so index 0 is the
 * scene Dungeon_Cave_1.
 */
using System.Numerics;
using App.Chapters;
using App.Dungeons;
using App.Dungeons.StageParts;
using App.Enemies;
using App.Players;
using App.Systems;
using App.UI;
using Platform.Input;
using Platform.Logging;
using Platform.XR;
using R3;

namespace Flows;

/// <summary>
/// The cave as <c>--debug --dungeon Cave</c> opens it, played at the keyboard and mouse alone: a new player who aims
/// with the mouse, fires and charges with the left button, raises the shield and blinks clears the first area and goes
/// on; one who stands still is defeated and comes back to the chapter's panel, which says so.
/// </summary>
public sealed class DesktopDungeonFlowTests
{
    [Fact]
    public void A_new_player_at_the_keyboard_fires_charges_guards_and_blinks_through_the_caves_first_area_and_moves_on()
    {
        using var game = new DesktopPlayer("Cave");
        var area = game.WaitForArea("Dungeon_Cave_1");
        var cursor = game.Host.Run(() => game.Engine.GetCursorCapture());
        var blinks = 0;
        var guards = 0;
        // Counted from the game's own event, not from the keys pressed, so a blink key that did
        // nothing would leave it at 0.
        using var blinked = game.Resolve<App.Players.MoveSystems.PlayerBlinkManager>().OnBlink.Subscribe(_ => blinks++);
        var shield = game.Player.PlayerBattleSystem.EquippedShieldManager.EquippedShieldRef!;
        using var guarded = shield.OnGuard.Subscribe(_ => guards++);

        var fight = DesktopFighter.Fight(game, area);

        Assert.True(fight.Won, $"She did not clear the first area: {fight}.");
        // The fighter alternates a tap held 3 frames with a charge held 60, so two shots are
        // enough for both counts to rise.
        Assert.True(fight.Charged > 0 && fight.Tapped > 0, $"She did not both fire and charge: {fight}.");
        Assert.True(blinks > 0, "She never blinked.");
        Assert.True(fight.Guarded > 0, "She never raised the shield.");
        Assert.True(cursor.IsCaptured, "The cursor was not captured in the fight.");

        // The gate is up: she turns to the exit beyond it and walks on, into the next area.
        var exit = game.Host.Run(() => area.GameObject.Scene!.FindAll<GotoOtherAreaParts>().Single().Transform.Position);
        game.Step(150);
        // Turns by at most 10 pixels a frame for up to 120 frames, ending early once the exit is
        // within 2 degrees. The exit's own height is replaced by 1.5, so where its origin sits
        // does not tilt her view.
        for (var i = 0; i < 120 && !game.TurnToward(exit with { Y = 1.5f }, 2f, DesktopFighter.TurnPixelsPerFrame); i++)
        {
            game.Step();
        }

        game.Hold(Key.W);
        // W stays down through the whole wait, up to 2400 frames, because it is her walking that
        // has to bring the next area.
        var next = game.WaitForArea("Dungeon_Cave_2", 60 * 40);
        game.Release(Key.W);

        Assert.True(cursor.IsCaptured, "The move to the next area freed the cursor.");
        // Won only says that she was alive when the fight ended; this line shows that the enemies
        // fell.
        Assert.Contains(game.Log, e => e.Type == LogType.Log && e.Message == "[Dungeon] Dungeon_Cave_1 cleared: all 3 enemies are down.");
        Assert.False(game.Player.IsDead);
        Assert.Equal(PlayerState.Battle, game.Resolve<PlayerStateManager>().CurrentState.CurrentValue);
        Assert.NotNull(next);
        Assert.Empty(game.Failures);
    }

    [Fact]
    public void A_new_player_who_stands_still_in_the_cave_is_defeated_gives_up_and_the_chapter_she_returns_to_says_she_lost()
    {
        using var game = new DesktopPlayer("Cave");
        var area = game.WaitForArea("Dungeon_Cave_1");
        var cursor = game.Host.Run(() => game.Engine.GetCursorCapture());
        // Taken before the banner checks, so the 300 frames they step count towards the time she
        // survives.
        var entered = game.Host.FrameCount;

        // The cave's name shows as the view clears, high above the aim mark, and is gone a few seconds on.
        var banner = game.Host.Run(() => area.GameObject.Scene!.FindAll<AreaTitleBanner>().Single());
        game.Step(120);
        Assert.Equal("Crystal Cave", banner.ShownText?.Content);
        var shownAt = game.Host.Run(() =>
        {
            var text = banner.ShownText!;
            var centre = text.GetComponentInParent<Platform.UI.Canvas>()!.CanvasToWorld(text.GetComponent<Platform.UI.RectTransform>()!.GetCanvasRect().Center);
            return game.Engine.Rendering.MainCamera!.WorldToScreenPoint(centre);
        });
        // The banner's centre has to lie between 0 and 216 on a view 720 high, whose middle is
        // 360.
        Assert.InRange(shownAt.Y, 0f, 720f * 0.3f);
        game.Step(60 * 3);
        Assert.Null(banner.ShownText);

        game.StepUntil(() => game.Player.IsDead, 60 * 90);
        var seconds = (game.Host.FrameCount - entered) / 60.0;
        // Counting frames at 60 a second keeps the machine's speed out of it: 900 to 3600 frames
        // pass. The wait above allows 5400, so a fall that comes somewhat late fails here with its
        // time and not as a timeout.
        Assert.InRange(seconds, 15.0, 60.0);
        Assert.True(game.Host.Run(() => game.LivingEnemies(area).Length) > 0);

        // Her fall asks whether to retry; the cursor is free for the answer, and she gives up with the mouse.
        QuestRestartPlayerModalView? question = null;
        // The condition also stores the view it finds, for the checks below; being in a scene is
        // not enough, it has to be active too.
        game.StepUntil(() => (question = game.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<QuestRestartPlayerModalView>()).FirstOrDefault()) is { GameObject.ActiveInHierarchy: true }, 60 * 20);
        Assert.False(cursor.IsCaptured);
        Assert.True(question!.GetComponentInParent<Platform.UI.Canvas>()!.SortingOrder > App.Players.Cameras.PlayerGlobalBlinder.SortingOrder, "The question hides under the black.");
        game.ClickOn(question.CancelButton!);

        App.Towns.DungeonOutcomeLine? panel = null;
        game.StepUntil(() => (panel = game.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<App.Towns.DungeonOutcomeLine>()).FirstOrDefault()) is not null, 60 * 20);
        Assert.Equal(DungeonOutcome.Defeated, panel!.Outcome);
        Assert.True(panel.OutcomeText is { GameObject.ActiveInHierarchy: true, Content: "Defeated: Noriva fell in the dungeon." }, $"The panel says '{panel.OutcomeText?.Content}'.");
        Assert.False(cursor.IsCaptured);
        Assert.False(cursor.CanCapture);
        // The lines with these two prefixes are compared as a whole list, so an extra or reordered
        // one, such as a report of a cleared area, fails.
        Assert.Equal(
            ["[Player] Noriva is defeated.", "[Dungeon] Left dungeon 'Cave' at area 0: given up."],
            game.Log.Where(e => e.Type == LogType.Log && (e.Message.StartsWith("[Player]", StringComparison.Ordinal) || e.Message.StartsWith("[Dungeon]", StringComparison.Ordinal))).Select(e => e.Message));
        Assert.Empty(game.Failures);
    }

    [Fact]
    public void Beating_the_boss_brings_her_back_to_the_chapter_saying_the_dungeon_is_cleared()
    {
        using var game = new DesktopPlayer("Cave", area: 1);
        var hall = game.WaitForArea("Dungeon_Cave_2");
        // The enemies are killed by direct calls, so this covers what follows the boss's fall and
        // not the fight.
        game.Host.Run(() =>
        {
            foreach (var enemy in game.LivingEnemies(hall))
            {
                enemy.Kill();
            }
        });

        App.Towns.DungeonOutcomeLine? panel = null;
        game.StepUntil(() => (panel = game.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<App.Towns.DungeonOutcomeLine>()).FirstOrDefault()) is not null, 60 * 30);
        Assert.Equal(DungeonOutcome.Cleared, panel!.Outcome);
        Assert.True(panel.OutcomeText is { GameObject.ActiveInHierarchy: true, Content: "Dungeon cleared: the boss is down!" }, $"The panel says '{panel.OutcomeText?.Content}'.");
        Assert.Contains(game.Log, e => e.Message == "[Dungeon] Left dungeon 'Cave' at area 1: finished.");
        Assert.Empty(game.Failures);
    }
}
