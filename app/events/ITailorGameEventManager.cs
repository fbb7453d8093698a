using App.NorivaSkins;

namespace App.CommonGameEvents;

/// <summary>The tailor side event.</summary>
public interface ITailorGameEventManager
{
    TailorEventProgress CurrentProgress { get; }

    /// <summary>
    /// Plays the unlock sequence of a bought outfit and brings the player back to a freshly loaded tailor, started
    /// without waiting. Until the side events play it, the stand-in only reloads the scene the purchase was made in.
    /// </summary>
    /// <exception cref="InvalidOperationException">An outfit without an unlock sequence (the normal one, or none of the six).</exception>
    ValueTask BuySequence(NorivaWearType wearType, CancellationToken ct) => TailorEventStandIns.BuySequence(wearType, ct);

    /// <summary>Whether the tailor offers her boss battle: every chapter ranked S. The side events answer it; until then, never.</summary>
    bool IsBossActive() => false;

    /// <summary>Orders and starts the tailor's battle quest, fire and forget; the side events start it.</summary>
    void StartBattleSequence() => TailorEventStandIns.StartBattleSequence();
}
