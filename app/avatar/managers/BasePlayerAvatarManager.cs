using System.Numerics;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.MoveSystems;
using App.Players.WallDetectors;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Players.Avatars;

/// <summary>What the headset's and the desktop's avatar managers share: linking the rig, the loops and the view factory.</summary>
public abstract class BasePlayerAvatarManager : Behaviour, IPlayerAvatarManager, IEquipmentViewGeneratable, IEquipmentViewRemovable
{
    private IMainCameraRig? _mainCameraRig;
    private EnterWallInsideCollideDetector? _wallInsideCollideDetector;
    private EnterWallInsideBlindDetector? _wallInsideBlindDetector;
    private IInstantiator? _instantiator;

    /// <summary>The avatar's parts, authored in its template.</summary>
    public PlayerAvatarComponentsManager? ComponentsManager { get; set; }

    public IMainCameraRig MainCameraRig => _mainCameraRig ?? throw NotInitialized(nameof(MainCameraRig));

    public GameObject RootObject => GameObject;

    public PlayerAvatarComponentsManager Components
        => ComponentsManager ?? throw new InvalidOperationException($"The avatar on '{GameObject.Name}' has no components manager.");

    public EnterWallInsideCollideDetector WallInsideCollideDetector => _wallInsideCollideDetector ?? throw NotInitialized(nameof(WallInsideCollideDetector));

    public EnterWallInsideBlindDetector WallInsideBlindDetector => _wallInsideBlindDetector ?? throw NotInitialized(nameof(WallInsideBlindDetector));

    public bool IsShowAvatar { get; protected set; }

    /// <summary>A forced hide is in force.</summary>
    public bool IsForceHiding { get; private set; }

    public Vector3 Velocity { get; private set; }

    public bool IsInitialized => _mainCameraRig is not null;

    /// <summary>The selected move scheme, which takes the body's push out of a wall; the player core sets it.</summary>
    public Func<IPlayerMoveController?>? SelectedMoveController { get; set; }

    protected AvatarGauntletUpdatePostProcessor? GauntletUpdatePostProcessor { get; private set; }

    /// <summary>What a restore passes to <see cref="ShowAvatar"/>.</summary>
    protected abstract bool RestoredBattleEquipmentHiding { get; }

    [Inject]
    public void Contract(IInstantiator? instantiator = null) => _instantiator = instantiator;

    public virtual void Initialize(IMainCameraRig mainCameraRig)
    {
        ArgumentNullException.ThrowIfNull(mainCameraRig);
        if (_mainCameraRig is not null)
        {
            throw new InvalidOperationException($"The avatar on '{GameObject.Name}' is initialised already.");
        }

        _mainCameraRig = mainCameraRig;
        var components = Components;
        if (components.CameraRigContainer is { } mount)
        {
            mainCameraRig.ContainerObject.Transform.SetParent(mount.Transform, worldPositionStays: true);
        }

        mainCameraRig.ResetCameraTransformToInitial();
        GauntletUpdatePostProcessor = new AvatarGauntletUpdatePostProcessor(components);
        _wallInsideCollideDetector = new EnterWallInsideCollideDetector(mainCameraRig, () => SelectedMoveController?.Invoke());
        _wallInsideBlindDetector = new EnterWallInsideBlindDetector(mainCameraRig);
        _wallInsideCollideDetector.StartProcess(DestroyCancellationToken);
        _wallInsideBlindDetector.StartProcess(DestroyCancellationToken);
        VelocityLoop(DestroyCancellationToken).Forget();
        components.MagicReticleManager?.Initialize(mainCameraRig.HeadObject.Transform);
    }

    public abstract void SetPositionAndTransform(Vector3 position, Quaternion rotation);

    public abstract void ShowAvatar(bool batHideEquipments);

    /// <summary>Body and shield mount off (also during a forced hide); the gauntlet mount is not touched.</summary>
    public void HideAvatar()
    {
        IsShowAvatar = false;
        HideBody();
    }

    /// <summary>Hides the body and shield mount and records later requests until the restore.</summary>
    public void HideAvatarForce()
    {
        IsForceHiding = true;
        HideBody();
    }

    public void RestoreShowStatusFromForceHide()
    {
        IsForceHiding = false;
        if (IsShowAvatar)
        {
            ShowAvatar(RestoredBattleEquipmentHiding);
        }
        else
        {
            HideAvatar();
        }
    }

    public abstract void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode);

    public TView GenerateTo<TView>(string templateAddress, Transform? parentTransform)
        where TView : Component
        => EquipmentViewSpawner.Spawn<TView>(Engine, templateAddress, parentTransform, _instantiator);

    public void Remove(GameObject viewObject)
    {
        ArgumentNullException.ThrowIfNull(viewObject);
        Destroy(viewObject);
    }

    /// <summary>
    /// Builds the piece's view on its mount (shield or gauntlet; none for another category) and returns it when it is a
    /// gauntlet; nothing for no piece or a cloak.
    /// </summary>
    protected IGauntlet? BuildEquipmentView(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode)
    {
        if (equipment is null || equipmentCategory == EquipmentCategory.Cloak)
        {
            return null;
        }

        var components = Components;
        var mount = equipmentCategory switch
        {
            EquipmentCategory.Shield => components.ShieldParentTransform,
            EquipmentCategory.Gauntlet => components.GauntletParentTransform,
            _ => null,
        };
        equipment.GenerateViewObject(this, isBattleMode, mount);
        if (equipment is not IGauntlet gauntlet)
        {
            return null;
        }

        GauntletUpdatePostProcessor?.ProcessBy(gauntlet);
        return gauntlet;
    }

    /// <summary>Switches the body's collider off, runs <paramref name="place"/>, and switches it on again.</summary>
    protected void WithoutCollider(Action place)
    {
        var controller = Components.CharacterController?.OriginalCharacterController;
        if (controller is not null)
        {
            controller.Enabled = false;
        }

        place();
        if (controller is not null)
        {
            controller.Enabled = true;
        }
    }

    protected static void SetActive(Transform? mount, bool active) => mount?.GameObject.SetActive(active);

    private void HideBody()
    {
        var components = Components;
        components.Avatar?.SetActive(false);
        SetActive(components.ShieldParentTransform, false);
    }

    private InvalidOperationException NotInitialized(string part)
        => new($"The avatar on '{GameObject.Name}' has no {part} before Initialize.");

    // The root's displacement over the last frame, per second; a frame that took no time changes nothing.
    private async ValueTask VelocityLoop(CancellationToken cancellationToken)
    {
        var previous = Transform.Position;
        while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            var position = Transform.Position;
            var delta = Time.DeltaTime;
            if (delta > 0f && float.IsFinite(delta))
            {
                Velocity = (position - previous) / delta;
            }

            previous = position;
        }
    }
}
