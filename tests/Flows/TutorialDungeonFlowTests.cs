using System.Numerics;
using App.Magics;
using App.Players.Equipments.Shields;
using App.Scenes.TutorialInDungeon.GameManagers;
using App.Scenes.TutorialInDungeon.GameManagers.Three;
using App.Scenes.TutorialInDungeon.GameManagers.Two;
using App.Systems;
using App.Systems.SceneRoutes.Data;
using App.UI.Modals;
using Platform.Input;
using Platform.Engine;
using Platform.Logging;
using Platform.Physics;

namespace Flows;

/// <summary>
/// The tutorial dungeon as <c>--debug --dungeon Tutorial</c> opens it, played at the keyboard and mouse: she walks into
/// each room, reads its slides, guards the phantom's shots until the shield overheats, heals, parries, blinks, watches
/// the clips, releases the ultimate ability, and walks out into the town.
/// </summary>
public sealed class TutorialDungeonFlowTests
{
    // How many frames ahead of a shot's meeting the shield the parry is pressed (see ShotAboutToMeetShield).
    private const float ParryLeadFrames = 5f;

    // Five frames hold six physics steps whatever the beat (72 a second against 60 frames): a shot's speed is read over them.
    private const int Beat = 5;

    [Fact]
    public void Every_room_of_the_tutorial_dungeon_can_be_passed_and_walking_out_of_the_last_ends_it_in_the_town()
    {
        using var game = new DesktopPlayer("Tutorial");
        var hall = game.WaitForArea("Dungeon_Tutorial_1");
        var scene = hall.GameObject.Scene!;
        var guard = game.Host.Run(() => scene.FindAll<TutorialTwoAreaOneSequenceManager>().Single());
        var parry = game.Host.Run(() => scene.FindAll<TutorialTwoAreaTwoSequenceManager>().Single());
        var blink = game.Host.Run(() => scene.FindAll<TutorialTwoAreaThreeSequenceManager>().Single());
        game.Step(30);
        game.Click();

        // The guard room: she walks in, the fence rises, the phantom casts until she has guarded, then until the shield overheats.
        WalkInto(game, guard);
        game.Step(70);
        Assert.True(guard.AreaFence!.ActiveSelf);
        Assert.Equal(0f, guard.AreaFence.Transform.LocalPosition.Y, 2);
        Assert.Equal(8, guard.SlideShow!.Pages.Length);
        Ok(game, guard, 1);
        Face(game, guard.EnemyForceMagicEmitter!);
        game.Hold(Key.Digit1);
        Until(game, () => guard.CurrentProgress == 2, 60 * 20, "the first guard");
        game.Release(Key.Digit1);
        Assert.True(guard.EmitCount >= 1);
        Ok(game, guard, 3);
        game.Hold(Key.Digit1);
        Until(game, () => guard.CurrentProgress == 4, 60 * 20, "the overheated shield");
        game.Release(Key.Digit1);
        Ok(game, guard, 5);
        Ok(game, guard, 6);

        // The heal spot opens beside her and the phantom fades; she walks onto the spot.
        game.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 2);
        Assert.False(guard.HealAreaBlocker!.ActiveSelf);
        Walk(game, Key.D, () => Feet(game).X > 3f, "the side of the heal spot");
        Walk(game, Key.W, () => guard.CurrentProgress == 7, "the heal spot");
        Assert.Equal(game.Player.ParameterManager.MaxParameter.Health, game.Health);
        Walk(game, Key.A, () => Feet(game).X < 0.5f, "the middle of the hall");
        Ok(game, guard, 7, finishes: true);
        game.Step(90);
        Assert.False(guard.AreaFence.ActiveSelf);
        Assert.All(guard.CharacterFaderHelper!.TargetRenderers, static r => Assert.False(r!.Enabled));
        Assert.All(guard.CharacterFaderHelper.TargetColliders, static c => Assert.False(c!.Enabled));

        // The parry room: held back by the line while the slides run, she parries the phantom's shot as it is about to meet
        // the raised shield.
        WalkInto(game, parry);
        Assert.True(parry.SlideShowStopCollider!.ActiveSelf);
        Ok(game, parry, 1);
        Face(game, parry.EnemyForceMagicEmitter!);
        game.Hold(Key.Digit1);
        var shields = game.Resolve<PlayerEquippedShieldManager>();
        var closing = new Dictionary<Component, Queue<float>>();
        for (var shot = 0; shot < 6 && parry.CurrentProgress != 2; shot++)
        {
            Until(game, () => parry.CurrentProgress == 2 || ShotAboutToMeetShield(game, shields, closing), 60 * 10, "an incoming shot");
            game.Hold(Key.LeftControl);
            game.Step(30);
            game.Release(Key.LeftControl);
            game.Step();

            // Distances from before the press would make the next look see shots closing far too fast.
            closing.Clear();
        }

        Until(game, () => parry.CurrentProgress == 2, 60, "the parry");
        game.Release(Key.Digit1);
        Ok(game, parry, 2, finishes: true);
        game.Step(60 * 2);
        Assert.False(parry.SlideShowStopCollider.ActiveSelf);

        // The blink room: a blink to the side, then its clip plays on its own page.
        WalkInto(game, blink);
        Ok(game, blink, 1);
        game.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 5);
        game.Hold(Key.A);
        game.Step(2);
        game.Hold(Key.LeftShift);
        game.Step(4);
        game.Release(Key.LeftShift);
        game.Release(Key.A);
        Until(game, () => blink.CurrentProgress == 2, 120, "the blink");
        Ok(game, blink, 3);
        game.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 10);
        Assert.True(blink.VideoPlayer!.IsPlaying);
        Assert.True(blink.VideoPlayer.Frame is not null, "The blink clip has no frames.");
        Ok(game, blink, 4);
        Assert.False(blink.VideoPlayer.GameObject.ActiveSelf);
        Ok(game, blink, 4, finishes: true);

        // On to the last hall, where the ultimate ability waits with its clip.
        Walk(game, Key.W, () => game.Area?.GameObject.Scene?.Name == "Dungeon_Tutorial_2", "the way to the last hall", 60 * 30);
        game.Release(Key.W);
        var last = game.WaitForArea("Dungeon_Tutorial_2");
        var ultimate = game.Host.Run(() => last.GameObject.Scene!.FindAll<TutorialThreeAreaSequenceManager>().Single());
        WalkInto(game, ultimate);
        Ok(game, ultimate, 1);
        game.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 10);
        Assert.True(ultimate.VideoPlayer!.IsPlaying);

        // The pose held, then the four triggers together: both left ones and both right ones.
        game.Hold(Key.Digit4);
        game.Step(50);
        game.Hold(Key.LeftShift);
        game.Hold(Key.LeftControl);
        game.Hold(Key.R);
        game.Step(30);
        game.Release(Key.LeftShift);
        game.Release(Key.LeftControl);
        game.Release(Key.R);
        Until(game, () => ultimate.CurrentProgress == 2, 60 * 30, "the ultimate ability's end");
        game.Release(Key.Digit4);
        Ok(game, ultimate, 2, finishes: true);

        // Past the dais and out: the tutorial is over and she is back in the town.
        game.Step(90);
        Walk(game, Key.W, () => game.Host.Run(() => GameMaster.Instance.SceneRouter.CurrentSceneRoute?.Name) == SceneRouteIds.Hiroba, "the way out", 60 * 30);
        game.Release(Key.W);
        Assert.Empty(game.Failures);
        Assert.DoesNotContain(game.Log, e => e.Type is LogType.Error or LogType.Exception);
    }

    // She turns to the phantom, so the raised shield stands between her and its shots.
    private static void Face(DesktopPlayer game, Component caster)
    {
        var body = game.Host.Run(() => caster.Transform.Find("Hit/Body")!.Position);
        for (var i = 0; i < 120 && !game.TurnToward(body, 2f, DesktopFighter.TurnPixelsPerFrame); i++)
        {
            game.Step();
        }
    }

    private static Vector3 Feet(DesktopPlayer game) => game.Player.AvatarManager.Components.GameObject.Transform.Position;

    // Walks on until the room's script has started and its first slide is up.
    private static void WalkInto(DesktopPlayer game, BaseTutorialInDungeonAreaSequenceManager area)
    {
        Walk(game, Key.W, () => area.StartArea!.IsInPlayer.CurrentValue, $"the start of {area.Transform.Parent?.GameObject.Name}");
        game.Step(60);
        Until(game, () => SlideShow(area) is { CommonCanvasGroup.Alpha: >= 1f }, 300, $"the first slide of {area.Transform.Parent?.GameObject.Name}");
    }

    private static void Walk(DesktopPlayer game, Key key, Func<bool> arrived, string where, int frames = 60 * 15)
    {
        game.Hold(key);
        for (var i = 0; !game.Host.Run(arrived); i++)
        {
            Assert.True(i < frames, $"Walked {frames} frames and did not reach {where}; she stands at {Feet(game)}.");
            game.Step();
        }

        game.Release(key);
        game.Step(10);
    }

    // One OK press on the page up; the script goes on to action 'next', or ends on the last page.
    private static void Ok(DesktopPlayer game, BaseTutorialInDungeonAreaSequenceManager area, int next, bool finishes = false)
    {
        game.Step(BaseTutorialInDungeonAreaSequenceManager.PauseFramesBetweenActions + 5);
        game.Tap(Key.Enter);
        Until(game, () => finishes ? area.IsFinished : area.CurrentProgress == next, 300, $"action {next} of {area.Transform.Parent?.GameObject.Name}");
    }

    // Whether a shot of the phantom's will meet the raised shield within a few frames at the speed it closes in (its last
    // frames' distances kept in 'last'); the shot's body flies below its root. A press opens the parry only after the
    // frame's physics steps have moved the shot once more, and the window then lasts ParryActiveTimeSecond: a shot five
    // frames out meets it inside the window whether the frame takes one physics step or two. Pressed as late as a
    // metre out, the shot met the shield unparried in the frame of the press on two frames of every five, and every
    // later volley came on the same beat.
    private static bool ShotAboutToMeetShield(DesktopPlayer game, PlayerEquippedShieldManager shields, Dictionary<Component, Queue<float>> last)
    {
        if (shields.EquippedShieldRef is not { ViewManager: { } view } || shields.IsParryExecuting)
        {
            return false;
        }

        var soon = false;
        foreach (var body in game.Engine.Scenes.LoadedScenes.SelectMany(static s => s.FindAll<BaseMagic>())
            .Where(static m => !m.IsDisposed && m.GameObject.ActiveInHierarchy)
            .Select(static m => m.GetComponentInChildren<Rigidbody>() ?? (Component)m))
        {
            var now = Vector3.Distance(body.Transform.Position, view.Transform.Position);
            if (!last.TryGetValue(body, out var distances))
            {
                last[body] = distances = new Queue<float>();
            }

            distances.Enqueue(now);
            if (distances.Count > Beat)
            {
                var perFrame = (distances.Dequeue() - now) / Beat;
                soon |= perFrame > 0.01f && now / perFrame < ParryLeadFrames;
            }
        }

        return soon;
    }

    private static SlideShow? SlideShow(BaseTutorialInDungeonAreaSequenceManager area) => area switch
    {
        TutorialTwoAreaOneSequenceManager a => a.SlideShow,
        TutorialTwoAreaTwoSequenceManager a => a.SlideShow,
        TutorialTwoAreaThreeSequenceManager a => a.SlideShow,
        TutorialThreeAreaSequenceManager a => a.SlideShow,
        _ => null,
    };

    private static void Until(DesktopPlayer game, Func<bool> condition, int frames, string what)
    {
        for (var i = 0; !game.Host.Run(condition); i++)
        {
            Assert.True(i < frames, $"Waited {frames} frames for {what}. Failures: {string.Join(" | ", game.Failures.Select(static f => f.Message))}");
            game.Step();
        }
    }
}
