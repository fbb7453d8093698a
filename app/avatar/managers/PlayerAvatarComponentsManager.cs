/*
 * Holds references to one avatar's parts, so the factory and the avatar managers reach them
 * through a single object. PlayerAvatarFactory takes it from the prefab's root, adds the parts
 * built in code, such as the body's mover and the player's clock, and assigns it to the manager,
 * which reads it through Components. Apart from the two grab points and the two arrays, a part may
 * be null and readers must test for it. The grab points throw when read unset.
 */
using App.Damages;
using App.Enchants;
using App.Magics;
using App.Players.Avatars.Cartridges;
using App.Magics.Reticles;
using App.Players.Avatars.Hands;
using App.Players.Avatars.Items;
using App.Chronos;
using App.Players.Items;
using App.Players.Items.Inventories.Pockets.Avatars;
using App.Players.MoveSystems;
using App.UltimateAbilities;
using App.UltimateAbilities.Anchors;
using Platform.Animation;
using Platform.Engine;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Utilities;

namespace App.Players.Avatars;

/// <summary>The avatar's parts, as its template wires them; it only hands them out.</summary>
public sealed class PlayerAvatarComponentsManager : Behaviour
{
    /// <summary>
    /// Nullable behind non-null properties, so an unset grab point is caught on reading, not on
    /// assignment.
    /// </summary>
    private Transform? _rightGrabPos;
    private Transform? _leftGrabPos;

    /// <summary>The visible body, which the managers show and hide.</summary>
    public GameObject? Avatar { get; set; }

    /// <summary>
    /// The factory sets this to the mover it adds at the root. Placing the avatar switches the
    /// wrapped collider off and on through it; when null, the placement still runs.
    /// </summary>
    public PlayerCharacterController? CharacterController { get; set; }

    public PlayerIKManager? IKManager { get; set; }

    /// <summary>
    /// The factory fills this from the body parts prefab only if the template left it null, as it
    /// does the avoid detector and the holoport visualizer.
    /// </summary>
    public DamageablePointsManager? DamageablePointsManager { get; set; }

    public PlayerAvoidAttackDetector? AvoidAttackDetector { get; set; }

    public PlayerUltimatePauseDetector? UltimatePauseDetector { get; set; }

    public PlayerMagicReloadPauseDetector? ReloadPauseDetector { get; set; }

    public MagicMuzzleManager? MagicMuzzleManager { get; set; }

    public HandCartridgesManagerProvider? CartridgesManagerProvider { get; set; }

    public UltimateAbilityEmitAnchorProvider? UltimateAbilityEmitAnchorProvider { get; set; }

    /// <summary>
    /// When present, the factory hands it the player's clock and that clock's initializer.
    /// </summary>
    public PlayerSlowMotionController? SlowMotionController { get; set; }

    public PlayerItemInventoryAvatarPocket? ItemInventoryPocket { get; set; }

    public KiruneDialogueSystem? FreeTalkDialogueSystem { get; set; }

    public TargetDelayFollower? FreeTalkDialogueTargetDelayFollower { get; set; }

    public MagicReticleManager? MagicReticleManager { get; set; }

    /// <summary>The mount the rig's container is parented to.</summary>
    public GameObject? CameraRigContainer { get; set; }

    /// <summary>
    /// Hiding the avatar leaves this mount as it is, unlike the shield's; the headset manager's
    /// ShowAvatar switches it.
    /// </summary>
    public Transform? GauntletParentTransform { get; set; }

    public Transform? ShieldParentTransform { get; set; }

    public AvatarSoundManager? AvatarSoundManager { get; set; }

    /// <summary>A spine bone, not handed out to other parts.</summary>
    internal Transform? Spine2BoneTransform { get; set; }

    /// <summary>The right hand's grab point; the template must name it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Transform RightGrabPos { get => Required(_rightGrabPos); set => _rightGrabPos = value; }

    /// <summary>The left hand's grab point; the template must name it.</summary>
    [System.Diagnostics.CodeAnalysis.AllowNull]
    public Transform LeftGrabPos { get => Required(_leftGrabPos); set => _leftGrabPos = value; }

    public PlayerGrabber? LeftGrabber { get; set; }

    public PlayerGrabber? RightGrabber { get; set; }

    /// <summary>
    /// Empty by default, so it can be looped over without a null test, but single entries may be
    /// null.
    /// </summary>
    public BasePlayerItemApplyTarget?[] ItemApplyTargets { get; set; } = [];

    public HandAnimationManager? HandAnimationManager { get; set; }

    public PlayerCameraHolder? CameraHolder { get; set; }

    public Animator? PlayerAvatarAnimator { get; set; }

    public GauntletBornFollowSource? RightBornFollowSource { get; set; }

    public GauntletBornFollowSource? LeftBornFollowSource { get; set; }

    public PlayerChronosManager? PlayerChronosManager { get; set; }

    public EnchantGrantablePoint?[] EnchantGrantablePoints { get; set; } = [];

    public PlayerHoloportVisualizer? PlayerHoloportVisualizer { get; set; }

    /// <summary>
    /// The desktop manager reads the neck from here to correct the body's heading; without it the
    /// given rotation stands.
    /// </summary>
    public IkTransformProvider? IkTransformProvider { get; set; }

    /// <summary>Where the protagonist holds things in scripted scenes.</summary>
    public Transform? NorivaHoldTransform { get; set; }

    /// <summary>
    /// The compiler passes the calling property's name, so reading an unset RightGrabPos throws a
    /// message ending in "have no RightGrabPos."
    /// </summary>
    private T Required<T>(T? part, [System.Runtime.CompilerServices.CallerMemberName] string name = "")
        where T : class
        => part ?? throw new InvalidOperationException($"The avatar's components on '{GameObject.Name}' have no {name}.");
}
