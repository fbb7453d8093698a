using App.Players;
using App.Players.BattleSystems;
using App.Quests;
using App.Sequences;
using App.Systems.SceneRoutes;
using App.Towns;
using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.Chapters;

public abstract partial class BaseChapterManager
{
    /// <summary>How long the view takes to go black before a story sequence or a scene change.</summary>
    public const float SceneChangeFadeSecond = 2.0f;

    private readonly CompositeDisposable _disposables = new();
    private readonly CompositeDisposable _lifetime = new();

    /// <summary>The number of times this chapter's quest was watched to its end (complete, or in a replay, failed).</summary>
    public int QuestEndCount { get; private set; }

    /// <summary>Offers <paramref name="questMasterData"/> on the board; false, offering nothing, when the chapter has no quest.</summary>
    protected bool OfferQuest(QuestMasterData? questMasterData)
    {
        if (questMasterData is null)
        {
            return false;
        }

        Services.PlayerQuestManager.SetOrderableQuestMasterData(questMasterData);
        return true;
    }

    /// <summary>Offers the chapter's quest and watches every order of that very quest for as long as the manager lives.</summary>
    protected void OfferAndWatchQuest(QuestMasterData? questMasterData)
    {
        if (OfferQuest(questMasterData))
        {
            WatchOrdersOf(questMasterData!, static (self, quest) => self.RegisterQuestEvent(quest));
        }
    }

    /// <summary>Calls <paramref name="onOrder"/> at each order of <paramref name="questMasterData"/> itself (not another quest), while the manager lives.</summary>
    protected void WatchOrdersOf(QuestMasterData questMasterData, Action<BaseChapterManager, BaseQuestManager> onOrder)
    {
        ArgumentNullException.ThrowIfNull(questMasterData);
        ArgumentNullException.ThrowIfNull(onOrder);
        Services.QuestOrderManager.OnOrderQuest
            .Where(questMasterData, static (quest, master) => ReferenceEquals(quest.MasterData, master))
            .Subscribe((Self: this, OnOrder: onOrder), static (quest, state) => state.OnOrder(state.Self, quest))
            .AddTo(_lifetime);
    }

    /// <summary>
    /// Watches one order of the chapter's quest: in a replay its end either way, otherwise its completion only, until a
    /// failure ends the watch (a later order starts a new one). The first end exits the chapter.
    /// </summary>
    protected void RegisterQuestEvent(BaseQuestManager questManager)
    {
        ArgumentNullException.ThrowIfNull(questManager);
        _disposables.Clear();
        Observable<TinyUnit> end;
        if (IsReorder)
        {
            end = questManager.OnComplete.Merge(questManager.OnFailed);
        }
        else
        {
            TownSituationManager.OnChangeChapter(isResume: false);
            end = questManager.OnComplete.TakeUntil(questManager.OnFailed);
        }

        end.Take(1).Subscribe(this, static (_, self) =>
        {
            self.QuestEndCount++;
            self.Exit();
        }).AddTo(_disposables);
    }

    /// <summary>Orders <paramref name="questMasterData"/> and starts it at its first step, as the board would; false when it could not be ordered.</summary>
    protected bool OrderAndStartQuest(QuestMasterData? questMasterData)
    {
        if (questMasterData is null)
        {
            Console?.LogWarning($"[Chapter] '{GameObject.Name}' has no quest to order.");
            return false;
        }

        var orders = Services.QuestOrderManager;
        if (!orders.OrderQuest(questMasterData) || orders.OrderingQuestManager is not { } quest)
        {
            return false;
        }

        quest.StartQuest(0);
        return true;
    }

    /// <summary>Fades to black, takes the player out of play and waits for the story sequence; true when cancelled.</summary>
    protected async ValueTask<bool> WaitPlayEndSequence(SceneRoute sceneRoute, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(sceneRoute);
        await Services.Blinder.ShowBlack(SceneChangeFadeSecond, CancellationToken.None);
        if (cancellationToken.IsCancellationRequested)
        {
            return true;
        }

        Services.Player.ChangeStateTo(PlayerState.NotPlayable);
        return await AwaitableSequenceScenePlayer.WaitSequencePlayEndOn(sceneRoute, cancellationToken);
    }

    /// <summary>Routes to <paramref name="sceneRoute"/> without waiting, a route already current left as it is.</summary>
    protected void RouteTo(SceneRoute sceneRoute) => Services.SceneRouter.RouteTo(sceneRoute, shouldReloadIfSameRoute: false).Forget();

    /// <summary>The first story chapters keep the ultimate ability back; the tutorials or the end of a replay give it.</summary>
    protected void RestrictUltimateAbility()
        => Services.PlayerCore.BattleSystem.UpdateRestrictInfo(PlayerBattleSystemRestrictInfo.RestrictOnlyUltimateAbilityData(), forceUpdate: false);

    protected void UpdateCanEnhancement(bool canEnhancement) => Services.PlayerCore.EquipmentSystem.UpdateCanEnhancementStatus(canEnhancement);

    /// <summary>Keeps <paramref name="subscription"/> for as long as the manager lives.</summary>
    protected void AddToLifetime(IDisposable subscription) => _lifetime.Add(subscription);

    protected override void OnDestroy()
    {
        _disposables.Dispose();
        _lifetime.Dispose();
        base.OnDestroy();
    }
}
