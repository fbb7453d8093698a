namespace App.Players;

/// <summary>Told when the player dies.</summary>
public interface IPlayerDeadEventReceivable
{
    void OnDiePlayer();
}

/// <summary>Told when the player starts again after defeat (or a new Endless Dungeon battle).</summary>
public interface IPlayerRestartRequestable
{
    void RequestRestart();
}

/// <summary>A source of resurrections for a fallen player.</summary>
public interface IResurrectionPowerAvailable
{
    /// <summary>True when a resurrection was spent.</summary>
    bool TryConsumeResurrectionPower();
}
