/*
 * Supplies the game interfaces that a scripted check of player magic needs, with fixed or
 * script-driven answers. The script writes the button properties, and the key bind passes them on
 * as game inputs. The loadout, levels and parameters come from constructor values and constants,
 * while the emission check reads the live reloader and pause state. The avatar exposes only the
 * component tree it is given, so muzzle and cartridge lookups go through that. The two throw
 * managers are alternatives: one computes velocities itself, the other delegates to a split
 * calculator.
 */
using System.Numerics;
using App.Characters.Parameters;
using App.Magics;
using App.Magics.Players;
using App.Players.Avatars;
using App.Players.Cameras;
using App.Players.Equipments;
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Magics;
using App.Players.Repositories.Parameters;
using App.Players.WallDetectors;
using App.Systems;
using App.Systems.Inputs;
using App.Systems.Pause;
using Draskel;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.DevTools;

/// <summary>The battle buttons of the player magic check, pressed by its script.</summary>
internal sealed class PlayerMagicCheckButtons : IDungeonGameInputKeyBind
{
    /// <summary>
    /// Feeds both UseMagic1 and UseItem, so setting it to true presses the two inputs together.
    /// </summary>
    public ReactiveProperty<bool> Magic1 { get; } = new(false);

    public ReactiveProperty<bool> Magic2 { get; } = new(false);

    public ReactiveProperty<bool> ReloadButtons { get; } = new(false);

    public ReactiveProperty<bool> MagicSelect { get; } = new(false);

    public DraskelGameInput<float> SelectItem { get; } = new(new ReactiveProperty<float>(0f));

    /// <summary>
    /// Each read builds a new wrapper over the same MagicSelect property, so the pressed state
    /// comes from the property and not from the wrapper.
    /// </summary>
    public DraskelGameInput<bool> ShowMagicSelect => new(MagicSelect);

    public DraskelGameInput<bool> Parry { get; } = Off();

    public DraskelGameInput<bool> DeployShield { get; } = Off();

    public DraskelGameInput<bool> Blink { get; } = Off();

    public DraskelGameInput<bool> UseMagic1 => new(Magic1);

    public DraskelGameInput<bool> UseMagic2 => new(Magic2);

    public DraskelGameInput<bool> UseItem => new(Magic1);

    public DraskelGameInput<bool> UseUltimateAbility { get; } = Off();

    public DraskelGameInput<bool> Reload => new(ReloadButtons);

    public DraskelGameInput<bool> Accept { get; } = Off();

    public DraskelGameInput<bool> Ok { get; } = Off();

    /// <summary>
    /// Subscribes to nothing: the inputs change only when code writes to the properties above.
    /// </summary>
    public void StartListening(DraskelGameInputSystem gameInputSystem)
    {
    }

    /// <summary>
    /// Each call creates its own property, so the unused inputs share no state with one another.
    /// </summary>
    private static DraskelGameInput<bool> Off() => new(new ReactiveProperty<bool>(false));
}

/// <summary>The check's loadout, parameters and levels, as the repositories would hand them over.</summary>
internal sealed class PlayerMagicCheckRepositories(int primary, int[] skills, int gauntletLevel, int[]? alsoOwned = null) : IPlayerMagicRepository, IPlayerParameterRepository, IPlayerEquipmentLevelRepository
{
    /// <summary>
    /// Builds a new list per call and drops duplicates: primary 1, skills 2 and 3, alsoOwned 3 and
    /// 4 give 1, 2, 3, 4. A null alsoOwned adds nothing.
    /// </summary>
    public Task<List<int>> FetchOwnAllMagics() => Task.FromResult<List<int>>([.. new[] { primary }.Concat(skills).Concat(alsoOwned ?? []).Distinct()]);

    public Task<PlayerEquipmentMagicInfo> FetchEquipmentMagicInfo() => Task.FromResult(new PlayerEquipmentMagicInfo(primary, skills));

    /// <summary>
    /// The difficulty is ignored, so results do not vary with it; FetchMinParameterBy returns the
    /// same numbers.
    /// </summary>
    public Task<CharacterParameter> FetchBaseParameterBy(GameDifficulty gameDifficulty) => Task.FromResult(new CharacterParameter(100f, 1f, 1f, 1f, 1f, 1f));

    public Task<CharacterParameter> FetchMinParameterBy(GameDifficulty gameDifficulty) => FetchBaseParameterBy(gameDifficulty);

    public Task<PlayerEquipmentLevelInfo> Fetch() => Task.FromResult(new PlayerEquipmentLevelInfo(gauntletLevel, 1, 1, 1));
}

/// <summary>No hand holds anything in the check: only a reload or a pause withholds magic.</summary>
internal sealed class PlayerMagicCheckEmittableChecker(Func<PlayerMagicReloader> reloader, PauseController pause) : IPlayerMagicEmittableChecker
{
    /// <summary>
    /// The reloader is fetched through the delegate on each call, so it may be created after this
    /// checker but must exist by the first call. While it is reloading, the pause state is not
    /// read.
    /// </summary>
    public bool CanEmit() => !reloader().IsReloading.CurrentValue && !pause.IsPaused.CurrentValue;

    /// <summary>
    /// Stays true even during a reload or pause; only CanEmit reports those.
    /// </summary>
    public bool CanEmitPrimaryMagic() => true;

    public bool CanEmitSecondaryMagic() => true;
}

/// <summary>The check's body: only its parts (the gauntlet muzzle and cartridges) are there.</summary>
internal sealed class PlayerMagicCheckAvatar(PlayerAvatarComponentsManager components) : IPlayerAvatarManager
{
    /// <summary>
    /// Throws rather than returning null, so code that strays into camera work stops here with a
    /// clear message.
    /// </summary>
    public IMainCameraRig MainCameraRig => throw new NotSupportedException("The player magic check has no camera rig.");

    public GameObject RootObject => components.GameObject;

    public Transform Transform => components.Transform;

    public PlayerAvatarComponentsManager Components => components;

    public EnterWallInsideCollideDetector WallInsideCollideDetector => throw new NotSupportedException("The player magic check has no wall detectors.");

    public EnterWallInsideBlindDetector WallInsideBlindDetector => throw new NotSupportedException("The player magic check has no wall detectors.");

    public bool IsShowAvatar => true;

    public Vector3 Velocity => Vector3.Zero;

    public void Initialize(IMainCameraRig mainCameraRig)
    {
    }

    /// <summary>
    /// Does nothing, so a caller that needs the body elsewhere has to move the components'
    /// transform directly.
    /// </summary>
    public void SetPositionAndTransform(Vector3 position, Quaternion rotation)
    {
    }

    public void ShowAvatar(bool batHideEquipments)
    {
    }

    /// <summary>
    /// Leaves IsShowAvatar true, as do the other show and hide methods.
    /// </summary>
    public void HideAvatar()
    {
    }

    public void RestoreShowStatusFromForceHide()
    {
    }

    public void HideAvatarForce()
    {
    }

    /// <summary>
    /// Creates no view objects, so the equipment parts must already be present in the components.
    /// </summary>
    public void GenerateEquipmentViewObject(IEquipment? equipment, EquipmentCategory equipmentCategory, bool isBattleMode)
    {
    }
}

/// <summary>The check throws nothing by hand: a thrown magic leaves with the hand's own velocity.</summary>
internal sealed class PlayerMagicCheckThrows : IPlayerThrowVelocityCalculatorsManager, IThrowVelocityCalculator
{
    public IThrowVelocityCalculator? PrimaryVelocityCalculator => this;

    public IThrowVelocityCalculator? SecondaryVelocityCalculator => this;

    /// <summary>
    /// A null muzzle yields zero velocity instead of an exception.
    /// </summary>
    public Vector3 CalculateVelocity(MagicMuzzle magicMuzzle) => magicMuzzle?.AvatarRootVelocity ?? Vector3.Zero;

    public Vector3 CalculateAngularVelocity(MagicMuzzle magicMuzzle) => Vector3.Zero;

    public Vector3 CalculateVelocity(Vector3 adjustVelocity) => adjustVelocity;

    public Vector3 CalculateAngularVelocity(Vector3 adjustVelocity) => adjustVelocity;
}

/// <summary>The desktop's throws in the check: a thrown magic goes on the aimed throw from the head, anything let go of along the hand.</summary>
internal sealed class PlayerMagicCheckAimedThrows : IPlayerThrowVelocityCalculatorsManager
{
    private readonly SplitThrowVelocityCalculator _calculator;

    /// <summary>
    /// The aimed calculator is built on first use and then kept, whereas the standard one is built
    /// at once from the hand. Primary and secondary share this one instance, so both use the same
    /// hand transform.
    /// </summary>
    public PlayerMagicCheckAimedThrows(Transform head, Transform hand, PhysicsWorld physics)
        => _calculator = new SplitThrowVelocityCalculator(new Lazy<IThrowVelocityCalculator>(() => new AimedThrowVelocityCalculator(head, physics)), new StandardThrowVelocityCalculator(hand));

    public IThrowVelocityCalculator? PrimaryVelocityCalculator => _calculator;

    public IThrowVelocityCalculator? SecondaryVelocityCalculator => _calculator;
}
