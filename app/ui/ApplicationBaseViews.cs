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
