using Platform.Engine;

namespace App.UI;

/// <summary>The quest result view; its content arrives with the modal UI.</summary>
public sealed class ResultPlayerModalView : Behaviour
{
}

/// <summary>The reward view; its content arrives with the modal UI.</summary>
public sealed class RewardModalView : Behaviour
{
}

/// <summary>The new best-rank announcement; its content arrives with the modal UI.</summary>
public sealed class UpdateScoreAnnounceView : Behaviour
{
}

/// <summary>The in-game message log; bound by the application base for the HUD to come.</summary>
public sealed class InGameMessageLogStore
{
    /// <summary>Empties the log; it keeps no messages yet.</summary>
    public void Clear()
    {
    }
}
