using App.Damages;
using App.Players.Avatars.Cartridges;
using Platform.Animation;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>
/// The avatar's parts, as its template names them; it has no behaviour. So far it holds what the equipment builds on:
/// the mounts of the gauntlet and shield views, the hands' grab points, the body's animator, the arm bones that a
/// gauntlet view follows and the player's hit volumes.
/// </summary>
public sealed class PlayerAvatarComponentsManager : Behaviour
{
    private Transform? _rightGrabPos;
    private Transform? _leftGrabPos;

    public Transform? GauntletParentTransform { get; set; }

    public Transform? ShieldParentTransform { get; set; }

    public Transform RightGrabPos { get => Require(_rightGrabPos); set => _rightGrabPos = value; }

    public Transform LeftGrabPos { get => Require(_leftGrabPos); set => _leftGrabPos = value; }

    /// <summary>The body's animator, which drives the hands.</summary>
    public Animator? PlayerAvatarAnimator { get; set; }

    public GauntletBornFollowSource? RightBornFollowSource { get; set; }

    public GauntletBornFollowSource? LeftBornFollowSource { get; set; }

    public DamageablePointsManager? DamageablePointsManager { get; set; }

    /// <summary>Which cartridges the gauntlet draws on now.</summary>
    public IHandCartridgesManagerProvider? CartridgesManagerProvider { get; set; }

    private T Require<T>(T? part, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
        where T : class
        => part ?? throw new InvalidOperationException($"The avatar's components on '{GameObject.Name}' have no {name}.");
}
