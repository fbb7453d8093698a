using App.NorivaSkins;

namespace App.CommonGameEvents;

/// <summary>The tailor side event.</summary>
public interface ITailorGameEventManager
{
    TailorEventProgress CurrentProgress { get; }

    /// <summary>
    /// Plays the unlock sequence of a bought outfit and brings the player back to a freshly loaded tailor, started
    /// without waiting. An outfit without an unlock sequence (the normal one) plays none.
    /// </summary>
    ValueTask BuySequence(NorivaWearType wearType, CancellationToken ct) => ValueTask.CompletedTask;

    /// <summary>Whether the tailor offers her boss battle: more than 25 chapters ranked S.</summary>
    bool IsBossActive() => false;

    /// <summary>Orders and starts the tailor's battle quest, fire and forget.</summary>
    void StartBattleSequence()
    {
    }
}
