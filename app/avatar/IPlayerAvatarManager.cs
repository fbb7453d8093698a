using System.Numerics;
using App.Players.Cameras;
using App.Players.Equipments;
using Platform.Engine;

namespace App.Players.Avatars;

/// <summary>The player's avatar: its rig and its visibility, as start-up, the splash and the focus-loss stop drive them.</summary>
public interface IPlayerAvatarManager
{
    IMainCameraRig MainCameraRig { get; }

    /// <summary>The avatar's parts.</summary>
    PlayerAvatarComponentsManager Components { get; }

    /// <summary>True while the avatar's body is shown.</summary>
    bool IsShown { get; }

    void HideAvatar();

    /// <summary>Places the avatar root at a world position and rotation.</summary>
    void SetPositionAndTransform(Vector3 position, Quaternion rotation);

    /// <summary>Hides the body whatever its normal visibility, until <see cref="RestoreShowStatusFromForceHide"/>.</summary>
    void HideAvatarForce();

    /// <summary>Clears the force-hide: the body is shown again only if it was shown.</summary>
    void RestoreShowStatusFromForceHide();

    /// <summary>Builds the view of one equipped piece on its mount; nothing for none or a cloak.</summary>
    void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode);
}

/// <summary>The desktop's avatar: a body object under the avatar root, beside the camera rig.</summary>
public sealed class PCPlayerAvatarManager : Behaviour, IPlayerAvatarManager, IEquipmentViewGeneratable, IEquipmentViewRemovable
{
    private IMainCameraRig? _rig;
    private PlayerAvatarComponentsManager? _components;
    private GameObject? _body;
    private bool _isForceHidden;

    public IMainCameraRig MainCameraRig => _rig ?? throw new InvalidOperationException($"{nameof(PCPlayerAvatarManager)} on '{GameObject.Name}' has no rig.");

    public PlayerAvatarComponentsManager Components
    {
        get => _components ?? throw new InvalidOperationException($"{nameof(PCPlayerAvatarManager)} on '{GameObject.Name}' has no components.");
        set => _components = value;
    }

    public bool IsShown { get; private set; } = true;

    public bool IsForceHidden => _isForceHidden;

    public static PCPlayerAvatarManager Create(GameObject root, IMainCameraRig rig, GameObject body)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(rig);
        ArgumentNullException.ThrowIfNull(body);
        var manager = root.AddComponent<PCPlayerAvatarManager>();
        manager._rig = rig;
        manager._body = body;
        return manager;
    }

    public void HideAvatar()
    {
        IsShown = false;
        Apply();
    }

    public void SetPositionAndTransform(Vector3 position, Quaternion rotation)
    {
        Transform.Position = position;
        Transform.Rotation = rotation;
    }

    public void HideAvatarForce()
    {
        _isForceHidden = true;
        Apply();
    }

    public void RestoreShowStatusFromForceHide()
    {
        _isForceHidden = false;
        Apply();
    }

    /// <summary>A gauntlet goes on the gauntlet mount and a shield on the shield mount; the desktop avatar hands the gauntlet nothing more.</summary>
    public void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode)
    {
        if (equipment is null || equipmentCategory == EquipmentCategory.Cloak)
        {
            return;
        }

        var mount = equipmentCategory switch
        {
            EquipmentCategory.Shield => Components.ShieldParentTransform,
            EquipmentCategory.Gauntlet => Components.GauntletParentTransform,
            _ => null,
        };
        equipment.GenerateViewObject(this, isBattleMode, mount);
    }

    public TView GenerateTo<TView>(string templateAddress, Transform? parentTransform)
        where TView : Component
        => EquipmentViewSpawner.Spawn<TView>(Engine, templateAddress, parentTransform);

    public void Remove(GameObject viewObject) => Destroy(viewObject);

    private void Apply() => _body?.SetActive(IsShown && !_isForceHidden);
}
