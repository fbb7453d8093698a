using System.Numerics;
using App.Players.Avatars.Hands;
using App.Systems.Inputs.Vibrations;
using Platform.Engine;
using Platform.Tasks;

namespace App.Magics;

/// <summary>
/// One point magics leave from. It measures the velocity of the body's root every frame (displacement ÷ frame time),
/// which thrown magics inherit.
/// </summary>
public sealed class MagicMuzzle : Behaviour
{
    private Transform? _emitByTransform;
    private Vector3 _lastRootPosition;
    private bool _measured;

    /// <summary>Where an emitted magic leaves from; the muzzle itself when none is set.</summary>
    public Transform EmitByTransform
    {
        get => _emitByTransform is { IsDestroyed: false } emit ? emit : Transform;
        set => _emitByTransform = value;
    }

    /// <summary>The body's root whose motion the muzzle measures.</summary>
    public Transform? AvatarRootTransform { get; set; }

    /// <summary>The measured velocity of the body's root, m/s.</summary>
    public Vector3 AvatarRootVelocity { get; set; }

    public IControllerVibrator? ControllerVibrator { get; private set; }

    public IPlayerHandAnimatorFacade? HandAnimatorFacade { get; private set; }

    public void SetControllerVibrator(IControllerVibrator? controllerVibrator) => ControllerVibrator = controllerVibrator;

    public void SetHandAnimatorFacade(IPlayerHandAnimatorFacade? playerHandAnimatorFacade) => HandAnimatorFacade = playerHandAnimatorFacade;

    protected override void Update()
    {
        if (AvatarRootTransform is not { IsDestroyed: false } root)
        {
            return;
        }

        var position = root.Position;
        var delta = Time.DeltaTime;
        if (_measured && delta > 0f)
        {
            AvatarRootVelocity = (position - _lastRootPosition) / delta;
        }

        _lastRootPosition = position;
        _measured = true;
    }
}
