using App.Damages;
using App.Players;
using App.Scenes.Sequence.Kirunes.MessageBuses;
using App.Systems.Audio;

namespace Flows;

internal sealed partial class StoryPlayer
{
    /// <summary>
    /// Developer hook for a fight inside a story sequence, as <see cref="EndBattleAsWon"/> is for a dungeon's: chapter 7's
    /// dragon is hit as her magic would hit it, down to its minimum health; once it lies waiting, one more hit finishes it.
    /// </summary>
    private bool TrySequenceBattle()
    {
        if (flow.TryFind<Ep7_dragonMessageBus>() is not { IsDestroyed: false, Dragon: { } dragon } bus
            || flow.ApplicationBase.Resolve<PlayerStateManager>().CurrentState.CurrentValue != PlayerState.Battle
            || flow.Host.Run(() => bus.EliminateEffectSender!.IsPlaying || dragon.ParameterManager is null || !dragon.GameObject.ActiveInHierarchy))
        {
            return false;
        }

        var down = flow.Host.Run(() => dragon.ParameterManager!.IsLowerThanMinHealth());

        // Only a hit on the dragon lying still counts: its fall plays first.
        if (down && flow.Host.Run(() => bus.TimelineController!.PlayingClipId is not null))
        {
            return false;
        }

        Do(down ? "give the fallen dragon its finishing hit (developer hook)" : "bring the dragon down (developer hook)");
        var attacker = flow.ApplicationBase.Resolve<App.Players.BattleSystems.PlayerAttackerManager>().CastedAttacker;
        flow.Host.Run(() => dragon.DamageablePointsManager!.DamageablePoints[0]
            .WaitApplyDamage(Damage.GenerateOneShotHealthDamage(down ? 1 : 10_000, attacker, CueInfo.Empty()), dragon.Transform.Position, DamageEffectType.Default)
            .AsTask());
        flow.Step(down ? 30 : 200);
        return true;
    }
}
