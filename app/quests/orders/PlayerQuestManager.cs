using App.Quests;
using App.Players.Repositories.Quests;

namespace App.Players.Quests;

/// <summary>
/// The quest the town's board offers, saved with the game (chapters set it when they are entered), and the granting of
/// a quest's reward to the player's counters and inventories.
/// </summary>
public sealed class PlayerQuestManager : IPlayerQuestManager
{
    private readonly QuestDatabase _questDatabase;
    private readonly IPlayerQuestRepository _questRepository;
    private readonly IQuestRewardTarget _rewardTarget;

    public PlayerQuestManager(QuestDatabase questDatabase, IPlayerQuestRepository questRepository, IQuestRewardTarget rewardTarget)
    {
        ArgumentNullException.ThrowIfNull(questDatabase);
        ArgumentNullException.ThrowIfNull(questRepository);
        ArgumentNullException.ThrowIfNull(rewardTarget);
        _questDatabase = questDatabase;
        _questRepository = questRepository;
        _rewardTarget = rewardTarget;
    }

    public QuestMasterData? OrderableQuestMasterData { get; private set; }

    /// <summary>The offered quest's id, 0 when none is offered (ids start at 1, so 0 is never a quest).</summary>
    public int OrderableQuestId => OrderableQuestMasterData is { Id: > 0 } quest ? quest.Id : 0;

    /// <summary>Offers the quest of the saved id; an id the database does not hold offers none.</summary>
    public async Task LoadByProvider()
    {
        var id = await _questRepository.FetchOrderableQuestId();
        OrderableQuestMasterData = _questDatabase.GetItemById(id);
    }

    public void SetOrderableQuestMasterData(QuestMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        OrderableQuestMasterData = masterData;
    }

    public void UnSetOrderableQuestMasterData() => OrderableQuestMasterData = null;

    /// <summary>Grants the whole reward, in the order the result shows it: stones, items, equipment, cloak, magics, ultimates.</summary>
    public void ApplyReward(QuestReward reward)
    {
        ApplyRewardOdd(reward);
        ApplyRewardItems(reward);
        ApplyRewardEquipments(reward);
        ApplyRewardCloak(reward);
        ApplyRewardMagics(reward);
        ApplyRewardUltimateAbilities(reward);
    }

    public void ApplyRewardOdd(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _rewardTarget.IncreaseOdoStoneCount(reward.OdoStoneCount);
        _rewardTarget.IncreaseLowEnhancementOdoStoneCount(reward.LowEnhancementOdoStoneCount);
        _rewardTarget.IncreaseHighEnhancementOdoStoneCount(reward.HighEnhancementOdoStoneCount);
    }

    public void ApplyRewardItems(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _rewardTarget.AddItems(reward.ItemRepositoryColumns);
    }

    public void ApplyRewardEquipments(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _rewardTarget.AddEquipments(reward.EquipmentIds);
    }

    public void ApplyRewardCloak(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        if (reward.RewardCloak is { } cloak)
        {
            _rewardTarget.AddAndEquipCloak(cloak);
        }
    }

    public void ApplyRewardMagics(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _rewardTarget.AddMagics(reward.MagicIds);
    }

    public void ApplyRewardUltimateAbilities(QuestReward reward)
    {
        ArgumentNullException.ThrowIfNull(reward);
        _rewardTarget.AddUltimateAbilities(reward.UltimateAbilityIds);
    }
}
