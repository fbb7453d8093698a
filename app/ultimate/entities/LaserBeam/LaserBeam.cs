using System.Numerics;
using App.Characters.Parameters;
using Platform.Assets;
using Platform.Engine;
using Platform.Physics;

namespace App.UltimateAbilities.Entities.LaserBeam;

/// <summary>
/// One beam of the laser-beam ability: a box-shaped hit area (its container's position, rotation and world scale) and
/// a look shown while the beam is active, with the damage of each level.
/// </summary>
public class LaserBeam : Behaviour, IDisposable, IPrefabComponent<LaserBeam>
{
    private Transform? _hitAreaContainer;
    private GameObject? _effect;
    private ParameterEffect[] _level1ParameterEffects = [];
    private ParameterEffect[] _level2ParameterEffects = [];
    private ParameterEffect[] _level3ParameterEffects = [];
    private UltimateAbilityReactionProperty _reactionProperty;

    /// <summary>The hit area; setting it takes its size anew.</summary>
    public Transform? HitAreaContainer
    {
        get => _hitAreaContainer;
        set
        {
            _hitAreaContainer = value;
            if (value is not null)
            {
                HalfExtents = value.LossyScale * 0.5f;
            }
        }
    }

    public GameObject? Effect
    {
        get => _effect;
        set => _effect = value;
    }

    /// <summary>Authored with the beam; nothing reads it.</summary>
    public UltimateAbilityReactionProperty ReactionProperty => _reactionProperty;

    public bool IsActive { get; protected set; }

    /// <summary>Half the hit area's world size, as the beam was made.</summary>
    public Vector3 HalfExtents { get; protected set; }

    public static void DescribePrefabFields(PrefabFields<LaserBeam> fields) => Describe(fields);

    public void SetParameterEffects(ParameterEffect[] level1, ParameterEffect[] level2, ParameterEffect[] level3)
    {
        _level1ParameterEffects = level1 ?? throw new ArgumentNullException(nameof(level1));
        _level2ParameterEffects = level2 ?? throw new ArgumentNullException(nameof(level2));
        _level3ParameterEffects = level3 ?? throw new ArgumentNullException(nameof(level3));
    }

    public void Activate()
    {
        if (IsActive)
        {
            return;
        }

        IsActive = true;
        OnActivate();
    }

    public void DeActivate()
    {
        if (!IsActive)
        {
            return;
        }

        IsActive = false;
        OnDeActivate();
    }

    /// <summary>The colliders on <paramref name="targetLayerMask"/> (triggers too) inside the hit area now, written into the buffer; how many.</summary>
    public int DetectAttackableTargets(int targetLayerMask, Collider[] colliderBuffer)
    {
        ArgumentNullException.ThrowIfNull(colliderBuffer);
        var area = _hitAreaContainer ?? Transform;
        return Engine.GetPhysics().OverlapBoxNonAlloc(area.Position, HalfExtents, colliderBuffer, area.Rotation, targetLayerMask, QueryTriggerInteraction.Collide);
    }

    /// <exception cref="ArgumentOutOfRangeException">The level is not 1, 2 or 3.</exception>
    public ParameterEffect[] GetParameterEffectsBy(int level) => level switch
    {
        1 => _level1ParameterEffects,
        2 => _level2ParameterEffects,
        3 => _level3ParameterEffects,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "A laser beam has damage for levels 1 to 3."),
    };

    public virtual void Dispose()
    {
        if (!IsDestroyed && GameObject.IsAlive())
        {
            Destroy(GameObject);
        }

        GC.SuppressFinalize(this);
    }

    protected static void Describe<TBeam>(PrefabFields<TBeam> fields)
        where TBeam : LaserBeam
        => fields
            .Reference<Transform>("hitAreaContainer", static (c, v) => c._hitAreaContainer = v)
            .Reference<GameObject>("effect", static (c, v) => c._effect = v)
            .Data("level1ParameterEffects", UltimateContentJsonContext.Default.ParameterEffectArray, static (c, v) => c._level1ParameterEffects = v)
            .Data("level2ParameterEffects", UltimateContentJsonContext.Default.ParameterEffectArray, static (c, v) => c._level2ParameterEffects = v)
            .Data("level3ParameterEffects", UltimateContentJsonContext.Default.ParameterEffectArray, static (c, v) => c._level3ParameterEffects = v)
            .Data("reactionProperty", UltimateContentJsonContext.Default.UltimateAbilityReactionPropertyRecord, static (c, v) => c._reactionProperty = v.ToProperty());

    protected override void Awake() => HalfExtents = (_hitAreaContainer ?? Transform).LossyScale * 0.5f;

    protected virtual void OnActivate() => _effect?.SetActive(true);

    protected virtual void OnDeActivate() => _effect?.SetActive(false);
}

/// <summary>The beam the two would merge into; the release makes it and removes it, never switching it on.</summary>
public sealed class MergedLaserBeam : LaserBeam, IPrefabComponent<MergedLaserBeam>
{
    public static void DescribePrefabFields(PrefabFields<MergedLaserBeam> fields) => Describe(fields);
}
