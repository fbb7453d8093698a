using App.Quests;
using Platform.Tasks;
using R3;

namespace App.CommonGameEvents;

public sealed partial class TailorGameEventManager
{
    /// <summary>
    /// The tailor's battle: ordered and started at progress 0, then put down when it completes or fails. The outcome
    /// is taken before the un-order, which ends the driver and its token; a win is recorded, a loss leaves the
    /// challenge open. A wait cut short (the game ended, the quest retired from) ends quietly.
    /// </summary>
    private async ValueTask RunBattle()
    {
        if (_services is not { } services)
        {
            return;
        }

        if (services.BattleQuest is not { } quest)
        {
            services.Console?.LogWarning("[Tailor] This build has no tailor's battle; the challenge does nothing.");
            return;
        }

        var orders = services.QuestOrderManager();
        if (orders.IsOrderingQuest)
        {
            services.Console?.LogWarning("[Tailor] The challenge is refused while a quest is in hand.");
            return;
        }

        if (!orders.OrderQuest(quest))
        {
            return;
        }

        if (orders.OrderingQuestManager is not TailorQuestManager driver)
        {
            // Left in hand, it would block every other quest for good.
            services.Console?.LogError($"[Tailor] {quest} is not driven by the tailor's quest driver; it is put down.");
            orders.UnOrderOrderingQuest();
            return;
        }

        var token = driver.DestroyCancellationToken;
        var complete = driver.OnComplete.FirstAsync(token);
        var failed = driver.OnFailed.FirstAsync(token);
        driver.StartQuest(0);
        var first = await Frame.WhenAny(complete, failed);
        if (token.IsCancellationRequested)
        {
            return;
        }

        var won = first == 0 && complete.IsCompletedSuccessfully;

        orders.UnOrderOrderingQuest();
        if (won)
        {
            OnBossDefeated();
        }
    }
}
