using App.Systems.DummyData;
using App.Utilities;

namespace App.EndlessDungeon.Results;

/// <summary>Where the device keeps the best Endless Dungeon score, outside the save slots. It compares nothing: the caller decides what is a new best.</summary>
public interface IEndlessDungeonResultScoreRepository
{
    ValueTask Save(int score);

    ValueTask<int> Load();
}

/// <summary>The best score in the device's preferences, enciphered, under "EndlessDungeonResultScore"; 0 when none is stored or it cannot be read.</summary>
public sealed class PlayerPrefsEndlessDungeonResultScoreRepository : IEndlessDungeonResultScoreRepository
{
    public const string PlayerPrefsKey = "EndlessDungeonResultScore";

    private readonly EncryptedPlayerPrefs _playerPrefs;

    public PlayerPrefsEndlessDungeonResultScoreRepository(EncryptedPlayerPrefs playerPrefs)
    {
        ArgumentNullException.ThrowIfNull(playerPrefs);
        _playerPrefs = playerPrefs;
    }

    /// <summary>Writes at once; a failure of the store fails the returned task.</summary>
    public ValueTask Save(int score)
    {
        try
        {
            _playerPrefs.SaveInt(PlayerPrefsKey, score);
            return ValueTask.CompletedTask;
        }
        catch (Exception e)
        {
            return ValueTask.FromException(e);
        }
    }

    public ValueTask<int> Load()
    {
        try
        {
            return ValueTask.FromResult(_playerPrefs.LoadInt(PlayerPrefsKey, 0));
        }
        catch (Exception e)
        {
            return ValueTask.FromException<int>(e);
        }
    }
}

/// <summary>The development data's best score, whatever was saved: it keeps nothing.</summary>
public sealed class DummyEndlessDungeonResultScoreRepository : IEndlessDungeonResultScoreRepository
{
    private readonly DummyDataContainer _dummyDataContainer;

    public DummyEndlessDungeonResultScoreRepository(DummyDataContainer dummyDataContainer)
    {
        ArgumentNullException.ThrowIfNull(dummyDataContainer);
        _dummyDataContainer = dummyDataContainer;
    }

    public ValueTask Save(int score) => ValueTask.CompletedTask;

    public ValueTask<int> Load() => ValueTask.FromResult(_dummyDataContainer.EndlessDungeonResultScore);
}
