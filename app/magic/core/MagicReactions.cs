using Platform.Engine;

namespace App.Magics;

/// <summary>What plays a muzzle's reaction when a magic leaves it.</summary>
public abstract class BaseReactionPlayer : Behaviour
{
    /// <summary>Pushes the muzzle's hand with the fired magic's emit velocity.</summary>
    public abstract void AddForceToMuzzle(float velocity);
}
