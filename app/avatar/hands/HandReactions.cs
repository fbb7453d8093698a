using App.Magics;
using App.Systems.Audio;

namespace App.Players.Avatars.Hands;

/// <summary>The player's muzzle reaction player: the ultimate abilities' muzzle sound of one hand.</summary>
/// <remarks>The push of the hand on a fired magic needs the hands' physics, which come with the avatar; until then it does nothing.</remarks>
public sealed class PlayerHandReactionPlayer : BaseReactionPlayer
{
    public MagicMuzzleSoundManager? MuzzleSoundManager { get; set; }

    public override void AddForceToMuzzle(float velocity)
    {
    }

    public void PlayMuzzleSound(CueInfo cueInfo) => MuzzleSoundManager?.Play(cueInfo);

    public void StopMuzzleSound() => MuzzleSoundManager?.Stop();
}
