using Platform.Engine;

namespace App.Magics;

/// <summary>The avatar's reload-pose area, which the headset's reload checker watches.</summary>
public sealed class PlayerMagicReloadPauseDetector : Behaviour
{
}
