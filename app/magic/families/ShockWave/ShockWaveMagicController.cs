using System.Numerics;
using System.Runtime.CompilerServices;
using App.Attackers;
using App.Magics;
using App.Systems;
using App.Systems.Audio;
using App.Systems.PointQuakes;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.ShockWaveMagics;

/// <summary>
/// The shock-wave magic: it climbs its charge levels while held, then launches the wave of the level reached along the
/// ground on the hand's heading. The wave deals the level's damage to what it hits, cannot be reflected by a parry and
/// shakes the view a little where it bursts; scenery, a stronger magic or a step too tall removes it without damage.
/// </summary>
public sealed class ShockWaveMagicController : BaseChargeLevelMagic<ChargeLevelInfo>, IReusableMagic, IPrefabComponent<ShockWaveMagicController>
{
    private ShockWaveLevelRecord[] _levelRecords = [];
    private ShockWaveMagic?[] _levelShockWaveMagics = [];
    private ShockWaveMagic? _emittedMagic;
    private CompositeDisposable _onHitSubjectDisposables = new();
    private ShotHitRelay<GameObject, ShockWaveMagicController>? _waveHits;

    /// <summary>Seconds the launched wave lives.</summary>
    public float EmittedLifeTimeSecond { get; set; } = 10f;

    /// <summary>A burst shakes the view by a fifth of it; the launch does not shake it.</summary>
    public float EmitQuakeImpact { get; set; }

    public float EmitQuakeRecoverySpeed { get; set; } = 10f;

    public override int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The wave launched by <see cref="Emit"/>.</summary>
    public ShockWaveMagic? EmittedMagic => _emittedMagic;

    public static void DescribePrefabFields(PrefabFields<ShockWaveMagicController> fields) => fields
        .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c.ChargeEffectController = v)
        .Data("chargeLevelInfos", MagicLevelJsonContext.Default.ShockWaveLevelRecordArray, static (c, v) => c._levelRecords = v)
        .References<ShockWaveMagic>("levelShockWaveMagics", static (c, v) => c._levelShockWaveMagics = v)
        .Float("emittedLifeTimeSecond", static (c, v) => c.EmittedLifeTimeSecond = v)
        .Float("emitQuakeImpact", static (c, v) => c.EmitQuakeImpact = v)
        .Float("emitQuakeRecoverySpeed", static (c, v) => c.EmitQuakeRecoverySpeed = v)
        .Reference<Platform.Audio.AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v);

    /// <summary>The levels: one record and one wave (of this object's tree) each, in level order.</summary>
    /// <exception cref="ArgumentException">The levels cannot be charged.</exception>
    public void SetChargeLevels(ShockWaveLevelRecord[] records, ShockWaveMagic?[] shockWaveMagics)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(shockWaveMagics);
        _levelRecords = records;
        _levelShockWaveMagics = shockWaveMagics;
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public override ChargeLevelInfo GetChargeLevelInfo(int chargeLevel) => new(_levelRecords[chargeLevel], _levelShockWaveMagics[chargeLevel]);

    public override string? FindLevelProblem() => ChargeLevelRecords.FindProblem($"The shock wave on '{Name}'", _levelRecords, ("levelShockWaveMagics", _levelShockWaveMagics.Length));

    /// <summary>Launches the wave of the level reached; with none at that level the magic ends here and fires nothing.</summary>
    public override void Emit()
    {
        var level = LatestChargeLevelInfo;
        if (!BeginEmitOf(level.ShockWaveMagic, out var wave))
        {
            return;
        }

        _emittedMagic = wave;
        PooledShots?.Launch(wave);
        UpdateCurrentDamage(level.ParameterEffects);
        RegisterTimeOutEventBy(EmittedLifeTimeSecond);
        (_waveHits ??= new(this, static (hitObject, controller) => controller.OnHitObject(hitObject))).Listen(wave.OnHit);
        wave.OnFailedCrossOverAsync.Take(1).Subscribe(this, static (_, controller) => controller.BurstWithoutDamage()).AddTo(_onHitSubjectDisposables);
        Transform.SetParent(null, worldPositionStays: true);
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(level.ReactionProperty.EmitVelocity, level.ReactionProperty.EmitVibrationProperty));
        if (MagicMuzzle.IsAlive())
        {
            MagicMuzzle.MoveToEmitTransform(wave.Transform);
        }

        KeepHeadingOnly(wave.Transform);
        wave.GameObject.SetActive(true);
        wave.OwnMagicConflictable?.UpdateOwnConflictProperty(new MagicConflictProperty(false, CurrentDamage));
        CriAtomSource?.Stop();
        wave.Initialize(CurrentDamage.Attacker, level.MoveSpeed, level.CrossOverableHeight);
        PlayEmitEffect();
        wave.InvokeMoveToForwardLoop().Forget();
        PlaySEBy(kexo.Magic_Common.Magic_Common.shot);
    }

    protected override void OnInitialized()
    {
        ThrowIfLevelsUnusable();

        CanReflect = false;
        KeepPiecesForPool(_levelShockWaveMagics);
        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Common);
        PlaySEBy(kexo.Magic_Common.Magic_Common.charge_start);
        PlaySEBy(kexo.Magic_Common.Magic_Common.charge_loop);
        UpdateChargeLevelTo(CurrentChargeLevel);
        ActivateReticle();
    }

    protected override void OnChargeLevelReached(int chargeLevel) => PlaySEBy(kexo.Magic_Common.Magic_Common.charge_comlete);

    /// <summary>A parry guards the wave like any magic; it never sends it back.</summary>
    protected override void Reflect(IAttacker? reflectTo, Vector3 hitPosition)
    {
    }

    protected override void Burst(IMagicHittable? hittable, Vector3 damagedPosition, GameObject? hitObject)
    {
        EndWaveSubscriptions();
        base.Burst(hittable, damagedPosition, hitObject);
        if (_emittedMagic.IsAlive())
        {
            PointQuakeMessageBus.Notify(_emittedMagic.Transform.Position, EmitQuakeImpact / 5f, EmitQuakeRecoverySpeed);
        }

        PlayBurstEffectAndDispose(_emittedMagic).Forget();
        Dispose();
    }

    protected override void OnTimeout()
    {
        if (_emittedMagic.IsAlive())
        {
            _emittedMagic.Transform.SetParent(null, worldPositionStays: true);
            _emittedMagic.OnTimeout().Forget();
        }
    }

    protected override void OnDispose()
    {
        EndSubscriptions(_onHitSubjectDisposables);
        EndSubscriptions(_waveHits);
    }

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        EndWaveSubscriptions();
        _emittedMagic = null;
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _onHitSubjectDisposables = new CompositeDisposable();
        _waveHits = null;
        _emittedMagic = null;
    }

    protected override void OnDestroy()
    {
        _onHitSubjectDisposables.Dispose();
        _waveHits?.Dispose();
        base.OnDestroy();
    }

    /// <summary>Lets the wave outlive its controller while it bursts.</summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private static async ValueTask PlayBurstEffectAndDispose(ShockWaveMagic? target)
    {
        if (!target.IsAlive())
        {
            return;
        }

        target.Transform.SetParent(null, worldPositionStays: true);
        await target.Burst();
    }

    // A wave launched from a tilted hand runs level along the hand's heading.
    private static void KeepHeadingOnly(Transform wave)
    {
        var forward = wave.Forward;
        var heading = new Vector3(forward.X, 0f, forward.Z);
        if (heading.LengthSquared() < 1e-6f)
        {
            var up = wave.Up;
            heading = new Vector3(up.X, 0f, up.Z);
        }

        if (heading.LengthSquared() < 1e-6f)
        {
            wave.Rotation = Quaternion.Identity;
            return;
        }

        wave.LookAt(wave.Position + Vector3.Normalize(heading), Vector3.UnitY);
    }

    // What the wave touches: the floor and what magics pass through never count; another magic is met by strength; a
    // hittable goes through the common hit decision; plain scenery removes the wave without damage.
    private void OnHitObject(GameObject hitObject)
    {
        if (!hitObject.IsAlive() || IsIgnoreLayer(hitObject.Layer) || hitObject.CompareTag(TagName.Floor) || HasIgnoreTagOn(hitObject)
            || _emittedMagic is not { } wave)
        {
            return;
        }

        if (!MeetOnFlight(hitObject, wave.OwnMagicConflictable, wave.Transform.Position))
        {
            BurstWithoutDamage();
        }
    }

    private void EndWaveSubscriptions()
    {
        _onHitSubjectDisposables.Clear();
        _waveHits?.Stop();
    }

    private void BurstWithoutDamage()
    {
        EndWaveSubscriptions();
        PlayBurstEffectAndDispose(_emittedMagic).Forget();
        Dispose();
    }
}
