using App.NorivaSkins;
using App.Quests;
using App.Systems.SaveData;
using Platform.Logging;

namespace App.CommonGameEvents;

/// <summary>The tailor side event's stages: announced, shop opened after the openings, the shop's notice shown, the boss beaten.</summary>
public sealed class TailorGameEventManager : ITailorGameEventManager
{
    private readonly NorivaSkinPicker? _norivaSkinPicker;
    private readonly Func<SaveRankData?> _rankData;
    private readonly Func<bool> _isOrderingQuest;
    private readonly EngineConsole? _console;

    /// <summary>Without the game's services: no ranks loaded, no quest in hand.</summary>
    public TailorGameEventManager()
        : this(static () => null, static () => false)
    {
    }

    public TailorGameEventManager(NorivaSkinPicker norivaSkinPicker, SaveManager saveManager, Lazy<IQuestOrderManager> questOrderManager, EngineConsole console)
        : this(() => saveManager.ScoreRepository.LoadedData, () => questOrderManager.Value.IsOrderingQuest, norivaSkinPicker, console)
    {
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        ArgumentNullException.ThrowIfNull(saveManager);
        ArgumentNullException.ThrowIfNull(questOrderManager);
        ArgumentNullException.ThrowIfNull(console);
    }

    internal TailorGameEventManager(Func<SaveRankData?> rankData, Func<bool> isOrderingQuest, NorivaSkinPicker? norivaSkinPicker = null, EngineConsole? console = null)
    {
        _rankData = rankData;
        _isOrderingQuest = isOrderingQuest;
        _norivaSkinPicker = norivaSkinPicker;
        _console = console;
    }

    public TailorEventProgress CurrentProgress { get; private set; }

    public TailorEventProgress GetEventProgress() => CurrentProgress;

    public void ReflectProgressBy(TailorEventProgress progress) => CurrentProgress = progress;

    /// <summary>The district is announced: the outfit goes back to the default one the tailor will build on.</summary>
    public void OnShowedOpenShigaiMessage()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: false, IsBossDefeated: false, IsShowedOpenShopMessage: false);
        _norivaSkinPicker?.SetSetting(NorivaSkinSettingInfo.CreateDefault());
    }

    public void ActivateShop()
        => CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: false, IsShowedOpenShopMessage: false);

    public void OnShowedOpenShopMessage()
    {
        CurrentProgress = new TailorEventProgress(IsShowedOpenMessage: true, IsActiveShop: true, IsBossDefeated: false, IsShowedOpenShopMessage: true);
        _norivaSkinPicker?.SetSetting(NorivaSkinSettingInfo.CreateDefault());
    }

    /// <summary>More than 25 chapters at rank S; false while no ranks are loaded, so the counter never throws.</summary>
    public bool IsBossActive() => _rankData() is { } ranks && ranks.IsAllSRank;

    /// <summary>Refused while a quest is in hand: ordering the battle then would drop that quest.</summary>
    public void StartBattleSequence()
    {
        if (_isOrderingQuest())
        {
            _console?.LogWarning("[Tailor] The challenge is refused while a quest is in hand.");
            return;
        }

        TailorEventStandIns.StartBattleSequence();
    }

    public void OnDefeatedBoss() => CurrentProgress = CurrentProgress with { IsBossDefeated = true };
}
