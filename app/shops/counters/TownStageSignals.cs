using App.Utilities;
using R3;

namespace App.Scenes.Town.Stages;

/// <summary>
/// The town player manager's signal that the player has been handed control, as the counters wait for it: one value,
/// replayed to a late subscriber. The town's player manager gives it; a check scene may give its own.
/// </summary>
public interface ITownPlayerInitializedSignal
{
    Observable<TinyUnit> OnInitializedAsync { get; }
}

/// <summary>Whether the town lets a move out of the scene start now, as the tailor's challenge asks before its battle.</summary>
public interface ITownSceneMoveGate
{
    bool IsAllowMoveToOtherScene { get; }
}
