using App.Attackers;
using App.Magics.Reticles;
using App.Utilities;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.UltimateAbilities.Entities.PointExplosion;

/// <summary>
/// What the point-explosion ability puts on the hand: its own reticle and one pending explosion for the level, shown
/// through it. Each explosion fired is replaced by a new pending one.
/// </summary>
public sealed class UltimatePointExplosionSystem : Behaviour, IDisposable, IPrefabComponent<UltimatePointExplosionSystem>
{
    private BaseChangableByMagicReticle? _changableByMagicReticle;
    private GameObjectTemplate[] _levelMagicPrefabs = [];
    private bool _isFollowMuzzleRotation;
    private PointExplosionUltimateMagicController? _pointExplosionMagic;
    private IAttacker? _ownAttacker;
    private Subject<TinyUnit> _explosionSubject = new();
    private int _level;

    public BaseChangableByMagicReticle? ChangableByMagicReticle
    {
        get => _changableByMagicReticle;
        set => _changableByMagicReticle = value;
    }

    /// <summary>One explosion template per level; a level past them fails at initialisation.</summary>
    public GameObjectTemplate[] LevelMagicPrefabs
    {
        get => _levelMagicPrefabs;
        set => _levelMagicPrefabs = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The pending explosion.</summary>
    public PointExplosionUltimateMagicController? PendingMagic => _pointExplosionMagic;

    /// <summary>Once per explosion fired.</summary>
    public Observable<TinyUnit> OnExplosion => _explosionSubject;

    public static void DescribePrefabFields(PrefabFields<UltimatePointExplosionSystem> fields) => fields
        .Reference<BaseChangableByMagicReticle>("changableByMagicReticle", static (c, v) => c._changableByMagicReticle = v)
        .Field("levelMagicPrefabs", PrefabValue.ArrayOf(PrefabValue.Prefab), static (c, v) => c._levelMagicPrefabs = v)
        .Bool("isFollowMuzzleRotation", static (c, v) => c._isFollowMuzzleRotation = v);

    /// <exception cref="IndexOutOfRangeException">No explosion is authored for the level.</exception>
    /// <exception cref="InvalidOperationException">The system has no reticle.</exception>
    public void Initialize(IAttacker attacker, int level)
    {
        _ownAttacker = attacker;
        var reticle = _changableByMagicReticle ?? throw new InvalidOperationException($"The explosion system on '{GameObject.Name}' has no reticle.");
        reticle.Initialize(Transform);
        _level = level;
        InstantiateExplosionPrefab();
        reticle.SetIsFollowMuzzleRotation(_isFollowMuzzleRotation);
    }

    /// <summary>Fires the pending explosion, tells of it, and prepares the next.</summary>
    public void GenerateExplosion()
    {
        _pointExplosionMagic?.Emit();
        _explosionSubject.OnNext(TinyUnit.Default);
        InstantiateExplosionPrefab();
    }

    /// <summary>Removes the pending explosion and the system; fired ones go on.</summary>
    public void Dispose()
    {
        _pointExplosionMagic?.DisposeIfNotEmitted();
        if (!IsDestroyed && GameObject.IsAlive())
        {
            Destroy(GameObject);
        }
    }

    protected override void OnCloned(Component original)
    {
        _explosionSubject = new Subject<TinyUnit>();
        _pointExplosionMagic = null;
    }

    protected override void OnDestroy() => _explosionSubject.Dispose();

    private void InstantiateExplosionPrefab()
    {
        if ((uint)(_level - 1) >= (uint)_levelMagicPrefabs.Length)
        {
            throw new IndexOutOfRangeException($"The explosion system on '{GameObject.Name}' has {_levelMagicPrefabs.Length} levels, none for level {_level}.");
        }

        var template = _levelMagicPrefabs[_level - 1];
        var copy = EngineObject.Instantiate(template, Transform);
        copy.Transform.SetLocalPositionAndRotation(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);
        if (copy.GetComponent<PointExplosionUltimateMagicController>() is not { } magic)
        {
            DestroyImmediate(copy);
            throw new InvalidOperationException($"The template '{template.Name}' has no ultimate explosion on its root.");
        }

        magic.Initialize(0, null, null, null, null, _ownAttacker, null);
        magic.VisualizePredictExplosion(_changableByMagicReticle!);
        _pointExplosionMagic = magic;
    }
}
