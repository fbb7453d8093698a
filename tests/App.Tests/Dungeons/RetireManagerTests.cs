using App.Players;
using App.Utilities;
using R3;
using Vorlen.TestSupport;

namespace App.Tests.Dungeons;

/// <summary>Giving a dungeon up: only while it allows it, once per entry, heard by late listeners.</summary>
public sealed class RetireManagerTests
{
    [Fact]
    public void Nothing_is_given_up_before_an_entry_or_while_the_dungeon_forbids_it()
    {
        using var retire = new RetireManager();
        var dungeon = new Dungeon(canRetire: false);

        // With no dungeon entered this must do nothing and not throw, and the reported kind falls
        // back to Common.
        retire.TryRetire();
        Assert.Equal(DungeonType.Common, retire.CurrentRetireDungeonType());
        retire.OnEnterDungeon(dungeon);
        retire.TryRetire();

        Assert.Equal(0, dungeon.Retires);
        Assert.False(retire.CanRetire.CurrentValue);
    }

    [Fact]
    public void A_retire_fires_once_for_listeners_before_and_after_it_and_the_next_entry_starts_a_new_signal()
    {
        using var retire = new RetireManager();
        var dungeon = new Dungeon(canRetire: true);
        retire.OnEnterDungeon(dungeon);
        var early = 0;
        using var _ = retire.OnRetire.Subscribe(_ => early++);

        retire.TryRetire();
        var late = 0;
        // Subscribed after the retire, yet expected to count it: the signal is replayed to late
        // listeners.
        using var __ = retire.OnRetire.Subscribe(_ => late++);

        Assert.Equal((1, 1, 1), (dungeon.Retires, early, late));
        retire.OnExitDungeon();
        retire.OnEnterDungeon(dungeon);
        var fresh = 0;
        using var ___ = retire.OnRetire.Subscribe(_ => fresh++);
        // The replay must not outlive the entry. If the old signal were kept, this new listener
        // would be told at once of the earlier retire.
        Assert.Equal(0, fresh);
    }

    [Fact]
    public void After_an_exit_the_old_dungeon_no_longer_moves_the_permission()
    {
        using var retire = new RetireManager();
        var dungeon = new Dungeon(canRetire: true);
        retire.OnEnterDungeon(dungeon);
        Assert.True(retire.CanRetire.CurrentValue);

        retire.OnExitDungeon();
        // Ends on true after a real change through false. A manager still subscribed to the old
        // dungeon would finish with CanRetire true and fail.
        dungeon.Allow.Value = true;
        dungeon.Allow.Value = false;
        dungeon.Allow.Value = true;

        Assert.False(retire.CanRetire.CurrentValue);
    }

    [Theory]
    [InlineData("quest dungeon, no quest", DungeonType.Common)]
    [InlineData("quest dungeon, a quest", DungeonType.Common)]
    [InlineData("quest dungeon, the tailor's challenge", DungeonType.Tailor)]
    [InlineData("endless dungeon", DungeonType.Endless)]
    public void The_kind_of_dungeon_comes_from_the_dungeon_entered_and_for_a_quest_dungeon_from_the_quest_in_hand(string entered, DungeonType kind)
    {
        using var rig = new DungeonRig();
        // "quest dungeon, no quest" and "endless dungeon" both fall to null, so the endless kind
        // has to come from the dungeon itself.
        var orders = new Orders(entered switch
        {
            "quest dungeon, a quest" => CountingQuest.Create(rig.Host),
            "quest dungeon, the tailor's challenge" => rig.Host.Run(() => new Platform.Engine.GameObject("Challenge").AddComponent<App.Quests.TailorQuestManager>()),
            _ => null,
        });
        // Provided before the entry, so the quest in hand can be consulted when the kind is asked
        // for.
        rig.Retire.ProvideQuestOrderManager(orders);

        rig.Retire.OnEnterDungeon(entered == "endless dungeon" ? new Endless() : rig.Master);

        Assert.Equal(kind, rig.Retire.CurrentRetireDungeonType());
        rig.Retire.OnExitDungeon();
        // Leaving drops the kind as well, whatever quest is still in hand.
        Assert.Equal(DungeonType.Common, rig.Retire.CurrentRetireDungeonType());
    }

    private sealed class Orders(App.Quests.BaseQuestManager? driver) : App.Quests.IQuestOrderManager
    {
        public bool IsInQuestProgress => driver is not null;

        public App.Quests.BaseQuestManager? OrderingQuestManager => driver;
    }

    /// <summary>
    /// Implements both interfaces, so it can be passed to OnEnterDungeon and still be recognised as
    /// an endless dungeon.
    /// </summary>
    private sealed class Endless : IRetireable, App.EndlessDungeon.IEndlessDungeonMaster
    {
        public ReadOnlyReactiveProperty<bool> CanRetire { get; } = new ReactiveProperty<bool>(true);

        public ValueTask Retire() => ValueTask.CompletedTask;

        public bool IsEnteringEndlessDungeon => true;

        public void ExitFromEndlessDungeon()
        {
        }
    }

    private sealed class Dungeon(bool canRetire) : IRetireable
    {
        public ReactiveProperty<bool> Allow { get; } = new(canRetire);

        public int Retires { get; private set; }

        /// <summary>
        /// The same object as Allow seen as read-only, so a test that sets Allow changes what the
        /// manager observes.
        /// </summary>
        public ReadOnlyReactiveProperty<bool> CanRetire => Allow;

        public ValueTask Retire()
        {
            // Counted here so that a test can tell a request that reached the dungeon from one the
            // manager held back.
            Retires++;
            return ValueTask.CompletedTask;
        }
    }
}
