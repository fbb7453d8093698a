using R3;

namespace App.Towns;

/// <summary>Where the town's attention markers point the player.</summary>
public enum TownAttentionRequestType
{
    None = 0,
    ToNandemo = 1,
    ToRoji = 2,
    ToShigai = 3,
}

/// <summary>The request the town's attention displays follow; a quest's step or a chapter's tutorial sets it, their end clears it.</summary>
public sealed class TownAttentionManager
{
    private readonly ReactiveProperty<TownAttentionRequestType> _request = new(TownAttentionRequestType.None);

    public TownAttentionRequestType CurrentRequest => _request.Value;

    /// <summary>The request; a display gets the current one when it subscribes.</summary>
    public ReadOnlyReactiveProperty<TownAttentionRequestType> OnRequest => _request;

    public void Request(TownAttentionRequestType type) => _request.Value = type;

    public void Reset() => _request.Value = TownAttentionRequestType.None;
}
