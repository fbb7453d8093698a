using App.Attackers;
using App.Characters.Parameters;
using App.Players.Avatars;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Physics;
using R3;

namespace App.UltimateAbilities.Entities.MagicSword;

/// <summary>
/// One sword of light of the magic-sword ability: its blade's hit box strikes through its attack system, with a hit
/// sound at each strike; its grip offsets place it in either hand. It can also cut a slash, a magic of its own.
/// </summary>
public sealed class UltimateMagicSword : Behaviour, IDisposable, IPrefabComponent<UltimateMagicSword>
{
    private Collider? _ownCollider;
    private GrabPositionOffset _leftHandGrabPositionOffset = GrabPositionOffset.None;
    private GrabPositionOffset _rightHandGrabPositionOffset = GrabPositionOffset.None;
    private GameObjectTemplate? _magicSwordSlashController;
    private AudioSource? _criAtomSource;
    private MagicSwordAttackSystem? _attackSystem;
    private AudioBank? _acb;
    private Subject<TinyUnit> _slashSubject = new();

    public Collider? OwnCollider
    {
        get => _ownCollider;
        set => _ownCollider = value;
    }

    public GrabPositionOffset LeftHandGrabPositionOffset
    {
        get => _leftHandGrabPositionOffset;
        set => _leftHandGrabPositionOffset = value ?? GrabPositionOffset.None;
    }

    public GrabPositionOffset RightHandGrabPositionOffset
    {
        get => _rightHandGrabPositionOffset;
        set => _rightHandGrabPositionOffset = value ?? GrabPositionOffset.None;
    }

    /// <summary>The slash <see cref="GenerateSlash"/> makes: a template whose root holds a <see cref="MagicSword.MagicSwordSlashController"/>.</summary>
    public GameObjectTemplate? MagicSwordSlashController
    {
        get => _magicSwordSlashController;
        set => _magicSwordSlashController = value;
    }

    public AudioSource? CriAtomSource
    {
        get => _criAtomSource;
        set => _criAtomSource = value;
    }

    public MagicSwordAttackSystem? AttackSystem => _attackSystem;

    public Observable<TinyUnit> OnSlash => _slashSubject;

    public static void DescribePrefabFields(PrefabFields<UltimateMagicSword> fields) => fields
        .Reference<Collider>("ownCollider", static (c, v) => c._ownCollider = v)
        .Vector3("leftHandOffsetPositionDiv10", static (c, v) => c._leftHandGrabPositionOffset = c._leftHandGrabPositionOffset with { PositionOffsetDiv10 = v })
        .Vector3("leftHandOffsetRotation", static (c, v) => c._leftHandGrabPositionOffset = c._leftHandGrabPositionOffset with { RotationOffset = v })
        .Vector3("rightHandOffsetPositionDiv10", static (c, v) => c._rightHandGrabPositionOffset = c._rightHandGrabPositionOffset with { PositionOffsetDiv10 = v })
        .Vector3("rightHandOffsetRotation", static (c, v) => c._rightHandGrabPositionOffset = c._rightHandGrabPositionOffset with { RotationOffset = v })
        .Prefab("magicSwordSlashController", static (c, v) => c._magicSwordSlashController = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c._criAtomSource = v);

    /// <summary>Arms the blade: it strikes with the attacker's damage every <paramref name="hitIntervalTime"/> seconds.</summary>
    /// <exception cref="InvalidOperationException">The sword has no blade collider.</exception>
    public void Initialize(IAttacker attacker, ParameterEffect[] parameterEffects, float hitIntervalTime)
    {
        var blade = _ownCollider ?? throw new InvalidOperationException($"The magic sword '{GameObject.Name}' has no blade collider.");
        _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Ult_sword);
        _attackSystem?.Dispose();
        _attackSystem = new MagicSwordAttackSystem(blade, attacker, parameterEffects, hitIntervalTime);
        _attackSystem.OnHit.Subscribe(this, static (_, sword) => sword._criAtomSource?.PlayBy(sword._acb, (int)kexo.Ult_sword.Cue.start)).RegisterTo(DestroyCancellationToken);
    }

    /// <summary>Cuts a slash where the sword is now, cast by the sword's attacker.</summary>
    /// <exception cref="InvalidOperationException">No slash is authored, or its template holds no slash.</exception>
    public void GenerateSlash()
    {
        var template = _magicSwordSlashController ?? throw new InvalidOperationException($"The magic sword '{GameObject.Name}' has no slash.");
        var copy = EngineObject.Instantiate(template);
        copy.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        if (copy.GetComponent<MagicSwordSlashController>() is not { } slash)
        {
            DestroyImmediate(copy);
            throw new InvalidOperationException($"The slash '{template.Name}' of '{GameObject.Name}' has no MagicSwordSlashController on its root.");
        }

        slash.Initialize(0, null, null, null, null, _attackSystem?.OwnAttacker, null);
        _slashSubject.OnNext(TinyUnit.Default);
    }

    public void Dispose()
    {
        _attackSystem?.Dispose();
        _attackSystem = null;
        if (!IsDestroyed && GameObject.IsAlive())
        {
            Destroy(GameObject);
        }
    }

    protected override void OnCloned(Component original)
    {
        _slashSubject = new Subject<TinyUnit>();
        _attackSystem = null;
    }

    protected override void OnDestroy()
    {
        _attackSystem?.Dispose();
        _slashSubject.Dispose();
    }
}
