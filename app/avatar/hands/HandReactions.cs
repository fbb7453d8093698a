using System.Numerics;
using App.Magics;
using App.Systems.Audio;
using Platform.Engine;
using Platform.Physics;

namespace App.Players.Avatars.Hands;

/// <summary>Gives a hand a physical kick: an impulse along the line from its own point to its target.</summary>
public sealed class HandReactor : Behaviour
{
    public Transform? TargetTransform { get; set; }

    public Rigidbody? TargetRigidbody { get; set; }

    public Transform? OwnTransform { get; set; }

    public void PlayPhysicsMotionBy(float addVelocity)
    {
        if (TargetTransform is not { IsDestroyed: false } target || TargetRigidbody is not { IsDestroyed: false } body)
        {
            return;
        }

        var own = OwnTransform is { IsDestroyed: false } from ? from : Transform;
        var direction = target.Position - own.Position;
        if (direction.LengthSquared() < 1e-10f)
        {
            return;
        }

        body.AddForce(Vector3.Normalize(direction) * addVelocity, ForceMode.Impulse);
    }
}

/// <summary>The two hands' reactors.</summary>
public sealed class HandReactionManager : Behaviour
{
    public HandReactor? RightHandReactor { get; set; }

    public HandReactor? LeftHandReactor { get; set; }

    public void PlayRightHandPhysicsMotion(float addAddVelocity) => RightHandReactor?.PlayPhysicsMotionBy(addAddVelocity);

    public void PlayLeftHandPhysicsMotion(float addAddVelocity) => LeftHandReactor?.PlayPhysicsMotionBy(addAddVelocity);
}

/// <summary>The player's muzzle reaction: a kick of the right hand when a magic is fired, and the ultimate abilities' muzzle sound.</summary>
public sealed class PlayerHandReactionPlayer : BaseReactionPlayer
{
    public HandReactionManager? ReactionManager { get; set; }

    public MagicMuzzleSoundManager? MuzzleSoundManager { get; set; }

    public override void AddForceToMuzzle(float velocity) => ReactionManager?.PlayRightHandPhysicsMotion(velocity);

    public void PlayMuzzleSound(CueInfo cueInfo) => MuzzleSoundManager?.Play(cueInfo);

    public void StopMuzzleSound() => MuzzleSoundManager?.Stop();
}
