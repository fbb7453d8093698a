using App.Players;
using App.Utilities;
using R3;

namespace App.Tests.Dungeons;

/// <summary>Giving a dungeon up: only while it allows it, once per entry, heard by late listeners.</summary>
public sealed class RetireManagerTests
{
    [Fact]
    public void Nothing_is_given_up_before_an_entry_or_while_the_dungeon_forbids_it()
    {
        using var retire = new RetireManager();
        var dungeon = new Dungeon(canRetire: false);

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
        using var __ = retire.OnRetire.Subscribe(_ => late++);

        Assert.Equal((1, 1, 1), (dungeon.Retires, early, late));
        retire.OnExitDungeon();
        retire.OnEnterDungeon(dungeon);
        var fresh = 0;
        using var ___ = retire.OnRetire.Subscribe(_ => fresh++);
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
        dungeon.Allow.Value = true;
        dungeon.Allow.Value = false;
        dungeon.Allow.Value = true;

        Assert.False(retire.CanRetire.CurrentValue);
    }

    private sealed class Dungeon(bool canRetire) : IRetireable
    {
        public ReactiveProperty<bool> Allow { get; } = new(canRetire);

        public int Retires { get; private set; }

        public ReadOnlyReactiveProperty<bool> CanRetire => Allow;

        public ValueTask Retire()
        {
            Retires++;
            return ValueTask.CompletedTask;
        }
    }
}
