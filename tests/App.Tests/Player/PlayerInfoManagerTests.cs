/*
 * Checks how the player's name and her three stone counters are loaded, changed and spent.
 * StoredInfo stands in for the repository with fixed values, and PlayerInfoManager takes them over
 * only when LoadByProvider is awaited. Tests that depend on the stored counts therefore load
 * first. The counters are observable, so a test can read the current value or record the changes.
 */
using App.Players;
using App.Players.Equipments;
using App.Players.Repositories.Infos;
using R3;

namespace App.Tests.Player;

/// <summary>The player's name and three money counters.</summary>
public sealed class PlayerInfoManagerTests : IDisposable
{
    /// <summary>
    /// In order: name, plain stones, low grade, high grade. The counts differ, so a mix-up between
    /// counters would show.
    /// </summary>
    private readonly StoredInfo _stored = new("Noriva", 30, 2, 3);
    private readonly PlayerInfoManager _info;

    public PlayerInfoManagerTests() => _info = new PlayerInfoManager(_stored);

    public void Dispose() => _info.Dispose();

    [Fact]
    public async Task Loading_sets_the_name_and_the_three_counters()
    {
        await _info.LoadByProvider();

        Assert.Equal(("Noriva", 30, 2, 3), (_info.PlayerName, _info.OdoStoneCount.CurrentValue, _info.LowEnhancementOdoStoneCount.CurrentValue, _info.HighEnhancementOdoStoneCount.CurrentValue));
    }

    [Fact]
    public async Task A_stored_count_below_zero_is_read_as_zero()
    {
        // Loading turns the missing name into an empty one and raises -5 and -1 to 0, while 4
        // passes unchanged.
        var info = new PlayerInfoManager(new StoredInfo(null, -5, -1, 4));

        await info.LoadByProvider();

        Assert.Equal((string.Empty, 0, 0, 4), (info.PlayerName, info.OdoStoneCount.CurrentValue, info.LowEnhancementOdoStoneCount.CurrentValue, info.HighEnhancementOdoStoneCount.CurrentValue));
    }

    [Fact]
    public async Task Counters_change_without_bounds_and_notify_every_change()
    {
        await _info.LoadByProvider();
        var seen = new List<int>();
        using var watch = _info.OdoStoneCount.Subscribe(seen.Add);

        // The floor of zero belongs to loading alone. Subscribing reports 30, then 30 - 50 = -20,
        // and increasing by -5 gives -25.
        _info.DecreaseOdoStoneCount(50);
        _info.IncreaseOdoStoneCount(-5);
        _info.IncreaseLowEnhancementOdoStoneCount(4);
        _info.DecreaseHighEnhancementOdoStoneCount(1);

        Assert.Equal([30, -20, -25], seen);
        Assert.Equal((6, 2), (_info.LowEnhancementOdoStoneCount.CurrentValue, _info.HighEnhancementOdoStoneCount.CurrentValue));
    }

    /// <summary>
    /// She holds 3 high and 2 low stones; a cost equal to what she holds is still enough.
    /// </summary>
    [Theory]
    [InlineData(RequireEnhancementOddStoneType.High, 3, true)]
    [InlineData(RequireEnhancementOddStoneType.High, 4, false)]
    [InlineData(RequireEnhancementOddStoneType.Low, 2, true)]
    [InlineData(RequireEnhancementOddStoneType.Low, 3, false)]
    public async Task A_level_up_cost_is_checked_and_paid_from_its_grade(RequireEnhancementOddStoneType type, int count, bool enough)
    {
        await _info.LoadByProvider();
        var cost = new RequireEnhancementOddStoneInfo(type, count);

        Assert.Equal(enough, _info.IsEnoughEnhancementOdoStoneFor(cost));
        // Paying does not repeat the check: a cost of 4 high stones leaves 3 - 4 = -1. Callers
        // must ask IsEnoughEnhancementOdoStoneFor first.
        _info.DecreaseEnhancementOdoStoneCountBy(cost);

        var paid = type == RequireEnhancementOddStoneType.High ? _info.HighEnhancementOdoStoneCount : _info.LowEnhancementOdoStoneCount;
        Assert.Equal((type == RequireEnhancementOddStoneType.High ? 3 : 2) - count, paid.CurrentValue);
    }

    [Fact]
    public void A_grade_that_does_not_exist_is_refused()
    {
        // The cast makes a value outside the enum, which both the check and the payment must
        // reject.
        var cost = new RequireEnhancementOddStoneInfo((RequireEnhancementOddStoneType)5, 1);

        Assert.Throws<ArgumentOutOfRangeException>(() => _info.IsEnoughEnhancementOdoStoneFor(cost));
        Assert.Throws<ArgumentOutOfRangeException>(() => _info.DecreaseEnhancementOdoStoneCountBy(cost));
    }

    [Fact]
    public void The_name_input_renames_the_player()
    {
        _info.UpdatePlayerNameTo("Ria");

        Assert.Equal("Ria", _info.PlayerName);
    }

    private sealed class StoredInfo(string? name, int odoStones, int low, int high) : IPlayerInfoRepository
    {
        /// <summary>
        /// The null-forgiving mark only quiets the compiler; a null name does reach the manager.
        /// </summary>
        public Task<string> FetchPlayerName() => Task.FromResult(name!);

        public Task<int> FetchOdoStoneCount() => Task.FromResult(odoStones);

        public Task<int> FetchLowEnhancementOdoStoneCount() => Task.FromResult(low);

        public Task<int> FetchHighEnhancementOdoStoneCount() => Task.FromResult(high);
    }
}
