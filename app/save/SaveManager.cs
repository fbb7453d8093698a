using App.NorivaSkins;
using App.Players;
using App.Players.Equipments;
using App.Players.Items;
using App.Quests;
using App.Systems.SaveData.InitialData;
using App.Systems.SaveData.Repositories;
using R3;

namespace App.Systems.SaveData;

/// <summary>
/// The save service of the running game: writes the live game into the current slot, starts new games, loads a slot's
/// game and ranks, and keeps the better clear rank. Only the slots 0 to 2 are ever read or written.
/// </summary>
public sealed class SaveManager : IDisposable
{
    public const int NoSaveDataIndex = -1;

    private readonly ReactiveProperty<bool> _canSave = new(true);
    private readonly InitialSaveData _initialSaveData;
    private readonly InitialSaveRankData _initialSaveRankData;
    private readonly IPlayerCore _playerCore;
    private readonly IGamePlayTimeTracker _gamePlayTimeTracker;
    private readonly INorivaSkinPicker _norivaSkinPicker;
    private readonly IGameMaster _gameMaster;

    public SaveManager(
        ISaveDataRepository saveDataRepository,
        InitialSaveData initialSaveData,
        IPlayerCore playerCore,
        IGamePlayTimeTracker gamePlayTimeTracker,
        InitialSaveRankData initialSaveRankData,
        IRankDataRepository rankDataRepository,
        INorivaSkinPicker norivaSkinPicker,
        IGameMaster gameMaster)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        ArgumentNullException.ThrowIfNull(initialSaveData);
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(gamePlayTimeTracker);
        ArgumentNullException.ThrowIfNull(initialSaveRankData);
        ArgumentNullException.ThrowIfNull(rankDataRepository);
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        ArgumentNullException.ThrowIfNull(gameMaster);
        Repository = saveDataRepository;
        _initialSaveData = initialSaveData;
        _playerCore = playerCore;
        _gamePlayTimeTracker = gamePlayTimeTracker;
        _initialSaveRankData = initialSaveRankData;
        ScoreRepository = rankDataRepository;
        _norivaSkinPicker = norivaSkinPicker;
        _gameMaster = gameMaster;
    }

    public ISaveDataRepository Repository { get; }

    public IRankDataRepository ScoreRepository { get; }

    /// <summary>The current slot, 0 to 2, or <see cref="NoSaveDataIndex"/> when none is chosen.</summary>
    public int CurrentGameSaveDataIndex { get; private set; } = NoSaveDataIndex;

    public ReadOnlyReactiveProperty<bool> CanSave => _canSave;

    /// <summary>Chooses the slot; throws <see cref="InvalidOperationException"/> for a number that is not a slot.</summary>
    public void SetCurrentGameSaveDataIndex(int value)
    {
        SaveSlot.Require(value);
        CurrentGameSaveDataIndex = value;
    }

    public void UpdateCanSaveStatus(bool value) => _canSave.Value = value;

    public void Reset()
    {
        CurrentGameSaveDataIndex = NoSaveDataIndex;
        _canSave.Value = true;
    }

    public Task SaveCurrentGameToCurrentGameSaveData()
    {
        if (!SaveSlot.IsValid(CurrentGameSaveDataIndex))
        {
            return Task.FromException(NoSlotChosen());
        }

        SaveData data;
        try
        {
            data = CreateSaveDataByCurrentGame();
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }

        return Repository.SaveTo(CurrentGameSaveDataIndex, data);
    }

    /// <summary>Writes the loaded rank data into the current slot; without loaded rank data it writes nothing.</summary>
    public Task SaveCurrentGameToCurrentScore()
    {
        if (ScoreRepository.LoadedData is not { } rankData)
        {
            return Task.CompletedTask;
        }

        return SaveSlot.IsValid(CurrentGameSaveDataIndex)
            ? ScoreRepository.SaveTo(CurrentGameSaveDataIndex, rankData)
            : Task.FromException(NoSlotChosen());
    }

    /// <summary>
    /// Writes a new game of <paramref name="gameDifficulty"/> and the new-game rank data into the current slot. Loads
    /// nothing; a failed save write stops it before the rank data is written. When the rank data cannot be written, the
    /// slot's previous save, if it could be read, is written back, so the slot never keeps a new game without its ranks
    /// in place of a game that had them.
    /// </summary>
    public async Task SaveNewGameToCurrentGameSaveData(GameDifficulty gameDifficulty)
    {
        var index = CurrentGameSaveDataIndex;
        if (!SaveSlot.IsValid(index))
        {
            throw NoSlotChosen();
        }

        var previous = Repository.LoadSaveSlotStates(index + 1)[index];
        await Repository.SaveTo(index, _initialSaveData.GetCloneRawDataBy(gameDifficulty));
        try
        {
            await ScoreRepository.SaveTo(index, _initialSaveRankData.GetCloneRawDataBy());
        }
        catch (Exception rankError) when (previous is { Status: SaveSlotStatus.Saved, SaveData: { } previousSave })
        {
            try
            {
                await Repository.SaveTo(index, previousSave);
            }
            catch (Exception restoreError)
            {
                throw new AggregateException($"The new game's rank data for slot {index} could not be written, nor its previous save put back.", rankError, restoreError);
            }

            throw;
        }
    }

    public Task<SaveData> LoadCurrentGameData()
        => SaveSlot.IsValid(CurrentGameSaveDataIndex) ? Repository.Load(CurrentGameSaveDataIndex) : Task.FromException<SaveData>(NoSlotChosen());

    public Task<SaveRankData> LoadCurrentScoreData()
        => SaveSlot.IsValid(CurrentGameSaveDataIndex) ? ScoreRepository.Load(CurrentGameSaveDataIndex) : Task.FromException<SaveRankData>(NoSlotChosen());

    public SaveRankData GetRankData() => ScoreRepository.LoadedData ?? throw new InvalidOperationException("No rank data is loaded yet.");

    /// <summary>Records <paramref name="rank"/> in the loaded rank data, keeping nothing better; does nothing without loaded rank data.</summary>
    public void UpdateCurrentGameScoreData(int chapterIndex, QuestScoreRank rank)
    {
        if (ScoreRepository.LoadedData is { } rankData)
        {
            ScoreRepository.UpdateCurrentLoadedScore(rankData, chapterIndex, rank.ToSaveClearRank());
        }
    }

    /// <summary>
    /// Records <paramref name="newScore"/> when the chapter has no rank or a lower one. Gives whether it did and the
    /// previous rank. Writes nothing: the caller saves the ranks afterwards.
    /// </summary>
    public Task<(bool IsUpdated, QuestScoreRank? PreviousRank)> TryUpdateScore(int chapterIndex, QuestScoreRank newScore)
        => CompletedTask.From<(bool, QuestScoreRank?)>(() =>
        {
            var previous = GetRankData().GetRankBy(chapterIndex).ToQuestRank();
            if (previous is { } rank && !rank.IsHigher(newScore))
            {
                return (false, previous);
            }

            UpdateCurrentGameScoreData(chapterIndex, newScore);
            return (true, previous);
        });

    public void Dispose() => _canSave.Dispose();

    private InvalidOperationException NoSlotChosen() => SaveSlot.Invalid(CurrentGameSaveDataIndex);

    private SaveData CreateSaveDataByCurrentGame()
    {
        var info = _playerCore.InfoManager;
        var equipment = _playerCore.EquipmentSystem;
        var magic = _playerCore.BattleSystem.MagicManager;
        var ultimate = _playerCore.BattleSystem.UltimateAbilityManager;
        return new SaveData(
            _gameMaster.GameDifficulty,
            info.PlayerName,
            info.OdoStoneCount.CurrentValue,
            info.LowEnhancementOdoStoneCount.CurrentValue,
            info.HighEnhancementOdoStoneCount.CurrentValue,
            _gameMaster.BuildCurrentGameChapterProgress(),
            _gameMaster.CommonGameEventMaster.GetEventsProgresses(),
            _playerCore.ItemManager.Inventory.BuildRepositoryColumns(),
            equipment.Inventory.Columns.ConvertToRepositoryColumns(),
            equipment.LevelManager.BuildEquipmentLevelInfo(),
            equipment.CurrentEquipmentManager.BuildCurrentEquipmentIdInfo(),
            magic.Inventory.BuildAllMagicIds(),
            magic.MagicEquipManager.BuildEquipmentMagicInfo(),
            ultimate.Inventory.BuildAllAbilityIds(),
            ultimate.EquipManager.CurrentEquippedAbilityId,
            _playerCore.QuestManager.OrderableQuestId,
            _playerCore.VevevadBuffManager.ApplyingVevevadBuffId,
            _gamePlayTimeTracker.CurrentPlayTime.CurrentValue,
            _norivaSkinPicker.RecodedSetting);
    }
}
