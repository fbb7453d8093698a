using App.Quests;
using App.Scenes.Sequence.Kirunes;
using App.Systems.SaveData.ModalViews;
using App.Towns;
using App.UI;
using App.UI.Modals;
using Platform.Engine;
using Platform.Input;

namespace FirstQuest;

/// <summary>
/// From the end of chapter 1's opening, which orders the first quest: its briefing read on, the Crystal Cave's two
/// areas fought through, the result, the rank and the save; then the town it leads to, a look round the square, a walk
/// to the board and the next quest's order opened. Each stop is noted for its photograph.
/// </summary>
internal sealed partial class FirstQuestRoad : Road
{
    // Frames a stop is held still on the screen before it is photographed.
    private const int Settle = 40;

    // Frames between two Enters reading a sequence on, as a reader in no hurry presses them.
    private const int ReadEvery = 90;

    // Frames the first line is read before its photograph: longer than its reveal in any language.
    private const int FirstLineRead = 300;

    /// <summary>The last frame of the press scripts played before the quest; the road takes over after it.</summary>
    public int StartsAfter { get; init; }

    protected override IEnumerable<bool> Steps()
    {
        foreach (var f in WaitUntil(() => Frame > StartsAfter, StartsAfter + 1, "the end of the first minutes' presses"))
        {
            yield return f;
        }

        // Chapter 1's opening ends by ordering the quest: its briefing plays, then the cave.
        var orders = Resolve<QuestOrderManager>();
        foreach (var f in PlayUntil(() => Area is { IsInitialized.CurrentValue: true } area && area.GameObject.Scene?.Name == "Dungeon_Cave_1", 72 * 300, "the Crystal Cave", lineStop: "briefing"))
        {
            yield return f;
        }

        Note($"quest {orders.OrderingQuestMasterData?.Id} under way");
        foreach (var f in Wait(Settle * 2))
        {
            yield return f;
        }

        foreach (var f in StopAtShot("dungeon"))
        {
            yield return f;
        }

        foreach (var f in Fight(Area!, "fight"))
        {
            yield return f;
        }

        foreach (var f in WalkOn(Area!, "Dungeon_Cave_2"))
        {
            yield return f;
        }

        foreach (var f in Wait(Settle * 2))
        {
            yield return f;
        }

        foreach (var f in StopAtShot("hall"))
        {
            yield return f;
        }

        foreach (var f in Fight(Area!, "boss"))
        {
            yield return f;
        }

        Note($"the cave is won: {orders.OrderingQuestManager?.ResultManager.EliminateEnemyCount} down, {orders.OrderingQuestManager?.ResultManager.ElapsedTimeSecond:F0} s");

        // The result, then the rank, the reward and the save as they come, each read and accepted.
        foreach (var f in Accept<ResultPlayerModalView>(static v => v.AcceptButton, "result", 72 * 60))
        {
            yield return f;
        }

        for (var i = 0; !(Shown<TownPlayerManager>() is { IsInitialized: true } && Resolve<App.Players.PlayerStateManager>().CurrentState.CurrentValue == App.Players.PlayerState.Explore); i++)
        {
            if (i > 72 * 120)
            {
                throw new TimeoutException("the town did not come after the result");
            }

            if (i % 300 == 0)
            {
                Note(Describe());
            }

            var answered = TryAccept<UpdateScoreAnnounceView>(static v => v.AcceptButton, "rank")
                ?? TryAccept<RewardModalView>(static v => v.AcceptButton, "reward")
                ?? TryAccept<CompleteSaveDialogueView>(static v => v.OkButton, "saved")
                ?? TryAccept<ConfirmSaveModalView>(static v => v.AcceptButton, "save");
            answered ??= Shown<QuestRewardAnnounceView>() is not null ? Announcement() : null;
            foreach (var f in answered ?? Wait(1))
            {
                yield return f;
            }
        }

        // The square, where the story goes on; the board stands ahead of her arrival.
        foreach (var f in PlayUntil(() => Shown<TownPlayerManager>() is { IsInitialized: true } && Resolve<App.Players.PlayerStateManager>().CurrentState.CurrentValue == App.Players.PlayerState.Explore, 72 * 120, "the town", lineStop: null))
        {
            yield return f;
        }

        foreach (var f in Wait(Settle * 3))
        {
            yield return f;
        }

        foreach (var f in LookAround())
        {
            yield return f;
        }

        foreach (var f in ToTheBoard())
        {
            yield return f;
        }
    }

    // Reads sequences on with Enter and takes the announcements until the condition holds.
    private IEnumerable<bool> PlayUntil(Func<bool> done, int maxFrames, string what, string? lineStop)
    {
        var shownFor = 0;
        var photographed = lineStop is null;
        for (var i = 0; !done(); i++)
        {
            if (i >= maxFrames)
            {
                throw new TimeoutException($"{what} did not come within {maxFrames} frames");
            }

            // A line is read for a while before Enter; the first one is read to its end (its reveal takes its length) and photographed.
            var line = Game.Scenes.LoadedScenes.Any(static s => s.FindAll<KirunePlayerManager>().Any(static p => p.Ending is null && p.DialogueSystem is { IsOpen: true }));
            var announced = Shown<QuestRewardAnnounceView>() is not null;
            shownFor = line || announced ? shownFor + 1 : 0;
            if (line && !photographed && shownFor >= FirstLineRead && Frame % ShotEvery == 0)
            {
                photographed = true;
                Stop(lineStop!);
            }

            if (shownFor >= ReadEvery && (photographed || !line))
            {
                shownFor = 0;
                foreach (var f in Tap(Key.Enter))
                {
                    yield return f;
                }

                continue;
            }

            if (Shown<ConfirmPlayerModalView>() is { AcceptButton: { GameObject.ActiveInHierarchy: true } yes })
            {
                foreach (var f in Click(yes))
                {
                    yield return f;
                }

                continue;
            }

            yield return true;
        }
    }

    // A dialog: waits for it and its button, lets it be read, photographs it and clicks the button.
    private IEnumerable<bool> Accept<T>(Func<T, Platform.UI.Button?> button, string stop, int maxFrames)
        where T : Component
    {
        foreach (var f in WaitUntil(() => Shown<T>() is { } v && button(v) is { GameObject.ActiveInHierarchy: true, Interactable: true }, maxFrames, $"the {stop} dialog"))
        {
            yield return f;
        }

        foreach (var f in Wait(Settle))
        {
            yield return f;
        }

        foreach (var f in StopAtShot(stop))
        {
            yield return f;
        }

        foreach (var f in Click(button(Shown<T>()!)!))
        {
            yield return f;
        }
    }

    // An announcement on the HUD (what the quest gave): read, photographed once, and read on with Enter.
    private IEnumerable<bool> Announcement()
    {
        foreach (var f in Wait(Settle))
        {
            yield return f;
        }

        if (!Stops.Any(static s => s.Name == "announcement"))
        {
            foreach (var f in StopAtShot("announcement"))
            {
                yield return f;
            }
        }

        foreach (var f in Tap(Key.Enter))
        {
            yield return f;
        }

        foreach (var f in Wait(30))
        {
            yield return f;
        }
    }

    // The topmost dialog of the kind when it is up and its button live; else nothing.
    private IEnumerable<bool>? TryAccept<T>(Func<T, Platform.UI.Button?> button, string stop)
        where T : Component
        => Shown<T>() is { } v && button(v) is { GameObject.ActiveInHierarchy: true, Interactable: true } ? Accept(button, stop, 1) : null;

    // The square from where she stands: turns to the right (E, a snap turn each press) toward the square, its
    // photograph, and as many turns back (Q) to the board.
    private IEnumerable<bool> LookAround()
    {
        var camera = Game.Rendering.MainCamera ?? throw new InvalidOperationException("there is no main camera");
        var start = Yaw(camera.Transform.Forward);
        var turns = 0;
        for (; turns < 4 && Turned(start, Yaw(camera.Transform.Forward)) < 80f; turns++)
        {
            foreach (var f in Tap(Key.E, 3))
            {
                yield return f;
            }

            foreach (var f in Wait(30))
            {
                yield return f;
            }
        }

        foreach (var f in Wait(Settle))
        {
            yield return f;
        }

        foreach (var f in StopAtShot("town"))
        {
            yield return f;
        }

        foreach (var f in Wait(Settle))
        {
            yield return f;
        }

        for (var i = 0; i < turns; i++)
        {
            foreach (var f in Tap(Key.Q, 3))
            {
                yield return f;
            }

            foreach (var f in Wait(30))
            {
                yield return f;
            }
        }

        Note($"looked round {turns} turns and back, {Turned(start, Yaw(camera.Transform.Forward)):F0} degrees off where she stood");

        // Degrees clockwise seen from above: a direction's heading, and the turn from one heading to another.
        static float Yaw(System.Numerics.Vector3 v) => MathF.Atan2(v.X, -v.Z) * 180f / MathF.PI;

        static float Turned(float from, float to) => ((to - from + 540f) % 360f) - 180f;
    }

    // Walks up to the board, which stands straight ahead of her arrival, photographs it and opens the offered order.
    private IEnumerable<bool> ToTheBoard()
    {
        var board = Shown<QuestBoardView>() ?? throw new InvalidOperationException("the square has no board");
        var feet = Player.AvatarManager.Components.GameObject.Transform;
        Hands.Hold(Key.W);
        for (var i = 0; i < 72 * 6 && System.Numerics.Vector3.Distance(feet.Position with { Y = 0f }, board.Transform.Position with { Y = 0f }) > 2.2f; i++)
        {
            yield return true;
        }

        Hands.Release(Key.W);
        foreach (var f in WaitUntil(() => board.ViewController.IsWaitingOrder && board.StandardRequestPaper!.QuestPaperObject!.ActiveInHierarchy, 72 * 30, "the board's offer"))
        {
            yield return f;
        }

        foreach (var f in Wait(Settle))
        {
            yield return f;
        }

        foreach (var f in StopAtShot("board"))
        {
            yield return f;
        }

        foreach (var f in Click(board.StandardRequestPaper!.OrderButton))
        {
            yield return f;
        }

        foreach (var f in WaitUntil(() => Shown<QuestInformationView>() is { AcceptButton.GameObject.ActiveInHierarchy: true }, 600, "the quest's order"))
        {
            yield return f;
        }

        foreach (var f in Wait(Settle))
        {
            yield return f;
        }

        foreach (var f in StopAtShot("order"))
        {
            yield return f;
        }

        foreach (var f in Wait(Settle))
        {
            yield return f;
        }
    }
}
