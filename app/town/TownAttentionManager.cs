namespace App.Towns;

/// <summary>Where the town's attention markers point the player.</summary>
public enum TownAttentionRequestType
{
    None = 0,
    ToNandemo = 1,
    ToRoji = 2,
    ToShigai = 3,
}

/// <summary>The request the town's attention displays follow; a quest's step sets it and its end clears it.</summary>
public sealed class TownAttentionManager
{
    public TownAttentionRequestType CurrentRequest { get; private set; }

    public void Request(TownAttentionRequestType type) => CurrentRequest = type;

    public void Reset() => CurrentRequest = TownAttentionRequestType.None;
}
