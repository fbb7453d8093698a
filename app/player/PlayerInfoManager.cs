using App.Players.Equipments;
using App.Players.Repositories.Infos;
using App.Systems.Loggers;
using Microsoft.Extensions.Logging;
using R3;

namespace App.Players;

/// <summary>
/// The player's name and three money counters: odo stones ("OD") and the low- and high-grade enhancement stones that pay
/// for equipment level-ups. Changes are serialised by one lock and notified under it; callers check before they pay, so
/// a counter is not bounded by the changes themselves.
/// </summary>
public sealed class PlayerInfoManager : IPlayerInfoManager, IDisposable
{
    private readonly IPlayerInfoRepository _repository;
    private readonly ReactiveProperty<int> _odoStoneCount = new(0);
    private readonly ReactiveProperty<int> _lowEnhancementOdoStoneCount = new(0);
    private readonly ReactiveProperty<int> _highEnhancementOdoStoneCount = new(0);
    private readonly Lock _countLock = new();

    public PlayerInfoManager(IPlayerInfoRepository playerInfoRepository)
    {
        ArgumentNullException.ThrowIfNull(playerInfoRepository);
        _repository = playerInfoRepository;
    }

    public string PlayerName { get; private set; } = string.Empty;

    public ReadOnlyReactiveProperty<int> OdoStoneCount => _odoStoneCount;

    public ReadOnlyReactiveProperty<int> LowEnhancementOdoStoneCount => _lowEnhancementOdoStoneCount;

    public ReadOnlyReactiveProperty<int> HighEnhancementOdoStoneCount => _highEnhancementOdoStoneCount;

    /// <summary>
    /// Fetches the four values together and sets the name, then the counters. A stored count below 0 is no amount a
    /// player can hold: it is read as 0, with a warning naming the counter.
    /// </summary>
    public async Task LoadByProvider()
    {
        var name = _repository.FetchPlayerName();
        var odoStones = _repository.FetchOdoStoneCount();
        var low = _repository.FetchLowEnhancementOdoStoneCount();
        var high = _repository.FetchHighEnhancementOdoStoneCount();
        await Task.WhenAll(name, odoStones, low, high);

        PlayerName = name.Result ?? string.Empty;
        _odoStoneCount.Value = Stored(odoStones.Result, "odoStoneCount");
        _lowEnhancementOdoStoneCount.Value = Stored(low.Result, "lowEnhancementOdoStoneCount");
        _highEnhancementOdoStoneCount.Value = Stored(high.Result, "highEnhancementOdoStoneCount");
    }

    public void UpdatePlayerNameTo(string newName)
    {
        ArgumentNullException.ThrowIfNull(newName);
        PlayerName = newName;
    }

    public void IncreaseOdoStoneCount(int value) => Change(_odoStoneCount, value);

    public void DecreaseOdoStoneCount(int value) => Change(_odoStoneCount, -value);

    public void IncreaseLowEnhancementOdoStoneCount(int value) => Change(_lowEnhancementOdoStoneCount, value);

    public void DecreaseLowEnhancementOdoStoneCount(int value) => Change(_lowEnhancementOdoStoneCount, -value);

    public void IncreaseHighEnhancementOdoStoneCount(int value) => Change(_highEnhancementOdoStoneCount, value);

    public void DecreaseHighEnhancementOdoStoneCount(int value) => Change(_highEnhancementOdoStoneCount, -value);

    /// <summary>Pays a level-up cost from the counter of its grade.</summary>
    public void DecreaseEnhancementOdoStoneCountBy(RequireEnhancementOddStoneInfo info) => Change(CounterOf(info.Type), -info.Count);

    public bool IsEnoughEnhancementOdoStoneFor(RequireEnhancementOddStoneInfo info) => CounterOf(info.Type).Value >= info.Count;

    public void Dispose()
    {
        _odoStoneCount.Dispose();
        _lowEnhancementOdoStoneCount.Dispose();
        _highEnhancementOdoStoneCount.Dispose();
    }

    private static int Stored(int count, string field)
    {
        if (count >= 0)
        {
            return count;
        }

        KexoLogManager.GetLogger<PlayerInfoManager>().LogWarning("The stored {Field} {Count} is below 0; the player starts with 0.", field, count);
        return 0;
    }

    private ReactiveProperty<int> CounterOf(RequireEnhancementOddStoneType type) => type switch
    {
        RequireEnhancementOddStoneType.Low => _lowEnhancementOdoStoneCount,
        RequireEnhancementOddStoneType.High => _highEnhancementOdoStoneCount,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a grade of enhancement odo stones."),
    };

    private void Change(ReactiveProperty<int> counter, int delta)
    {
        lock (_countLock)
        {
            counter.Value += delta;
        }
    }
}
