using System.Numerics;
using System.Runtime.CompilerServices;
using App.Damages;
using App.Magics;
using App.Magics.Reticles;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.ParticleMagics;

/// <summary>
/// The particle magic: it climbs its charge levels while held, then switches on the stream of the level reached,
/// whose every particle collision with a hittable is a hit. The stream does not burst on a hit; the magic ends when
/// the stream's particle system does. A parry spawns a counter-shot at the parry point.
/// </summary>
public partial class ParticleMagicController : BaseChargeLevelMagic<ChargeLevelInfo>, IReusableMagic, IPrefabComponent<ParticleMagicController>
{
    private ParticleLevelRecord[] _levelRecords = [];
    private ParticleMagic?[] _levelParticleMagics = [];
    private GameObject?[] _levelObjectReticles = [];
    private GameObjectTemplate? _parryMagicControllerPrefab;
    private GameObject? _trackToMuzzleParticle;
    private Damage _streamDamage;
    private ShotHitRelay<(GameObject HitObject, Vector3 Intersection), ParticleMagicController>? _streamHits;
    private int _launch;
    private int _tracking;

    /// <summary>Copied into <see cref="BaseMagic.CanGuard"/>.</summary>
    public bool CanGuardMagic { get; set; } = true;

    /// <summary>Copied into <see cref="BaseMagic.CanReflect"/>: a parry spawns the counter-shot.</summary>
    public bool CanParry { get; set; } = true;

    /// <summary>A parry also ends the stream.</summary>
    public bool ShouldRemoveOnReflect { get; set; }

    /// <summary>The controller's charge sounds play at all.</summary>
    public bool IsPlaySound { get; set; }

    /// <summary>The sheet of the charge cues and of the stream's emit cue; <see cref="Systems.Audio.CueSheet.BGM"/> and <see cref="Systems.Audio.CueSheet.Env"/> mean none.</summary>
    public CueSheet CueSheet { get; set; } = CueSheet.Common_Enemy;

    public int ChargeStartCue { get; set; } = 5;

    public int ChargeLoopCue { get; set; } = 6;

    public int ChargeCompleteCue { get; set; } = 4;

    /// <summary>Keep <see cref="TrackToMuzzleParticle"/> on the muzzle while the stream plays.</summary>
    public bool ShouldTrackToMuzzle { get; set; }

    /// <summary>Handed to the changeable reticle.</summary>
    public bool IsFollowMuzzleRotation { get; set; }

    /// <summary>End as soon as the stream's particle system ends, without waiting for its emit sound.</summary>
    public bool IsKillAfterEffectFinish { get; set; } = true;

    /// <summary>Count hits per target and stop at <see cref="MaxHitCount"/>.</summary>
    public bool IsSetMultipleHitsCount { get; set; }

    public int MaxHitCount { get; set; } = 1;

    /// <summary>The counter-shot a parry spawns; needed whenever <see cref="CanParry"/> is on.</summary>
    public GameObjectTemplate? ParryMagicControllerPrefab
    {
        get => _parryMagicControllerPrefab;
        set => _parryMagicControllerPrefab = value;
    }

    /// <summary>The object kept on the muzzle while the stream plays.</summary>
    public GameObject? TrackToMuzzleParticle
    {
        get => _trackToMuzzleParticle;
        set => _trackToMuzzleParticle = value;
    }

    public override int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The stream switched on by <see cref="Emit"/>.</summary>
    public ParticleMagic? EmittedMagic { get; protected set; }

    /// <summary>Where the controller was at launch: the counter-shot's way back.</summary>
    public Vector3 EmittedPosition { get; protected set; }

    /// <summary>The muzzle's changeable reticle, when the magic aims with one.</summary>
    protected BaseChangableByMagicReticle? ChangableByMagicReticle { get; set; }

    public static void DescribePrefabFields(PrefabFields<ParticleMagicController> fields) => DescribeParticleMagicFields(fields);

    /// <summary>The particle magic's fields, for its own registration and for the magics built on it.</summary>
    protected static void DescribeParticleMagicFields<T>(PrefabFields<T> fields)
        where T : ParticleMagicController => fields
        .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c.ChargeEffectController = v)
        .Data("chargeLevelInfos", MagicLevelJsonContext.Default.ParticleLevelRecordArray, static (c, v) => c._levelRecords = v)
        .References<ParticleMagic>("levelParticleMagics", static (c, v) => c._levelParticleMagics = v)
        .References<GameObject>("levelObjectReticles", static (c, v) => c._levelObjectReticles = v)
        .Reference<Platform.Audio.AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v)
        .Prefab("parryMagicControllerPrefab", static (c, v) => c._parryMagicControllerPrefab = v)
        .Reference<GameObject>("trackToMuzzleParticle", static (c, v) => c._trackToMuzzleParticle = v)
        .Bool("canGuard", static (c, v) => c.CanGuardMagic = v)
        .Bool("canParry", static (c, v) => c.CanParry = v)
        .Bool("shouldRemoveOnReflect", static (c, v) => c.ShouldRemoveOnReflect = v)
        .Bool("isPlaySound", static (c, v) => c.IsPlaySound = v)
        .Enum<CueSheet>("cueSheet", static (c, v) => c.CueSheet = v)
        .Int("chargeStartCue", static (c, v) => c.ChargeStartCue = v)
        .Int("chargeLoopCue", static (c, v) => c.ChargeLoopCue = v)
        .Int("chargeCompleteCue", static (c, v) => c.ChargeCompleteCue = v)
        .Bool("shouldTrackToMuzzle", static (c, v) => c.ShouldTrackToMuzzle = v)
        .Bool("isFollowMuzzleRotation", static (c, v) => c.IsFollowMuzzleRotation = v)
        .Bool("isKillAfterEffectFinish", static (c, v) => c.IsKillAfterEffectFinish = v)
        .Bool("isSetMultipleHitsCount", static (c, v) => c.IsSetMultipleHitsCount = v)
        .Int("maxHitCount", static (c, v) => c.MaxHitCount = v)
        .String("bhapticsEventID", static (c, v) => c.BhapticsEventID = new BhapticsEventID(v));

    /// <summary>The levels: one record, one stream (of this object's tree) and optionally one reticle marker each, in level order.</summary>
    /// <exception cref="ArgumentException">The levels cannot be charged (see <see cref="FindLevelProblem"/>).</exception>
    public void SetChargeLevels(ParticleLevelRecord[] records, ParticleMagic?[] particleMagics, GameObject?[]? objectReticles = null)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(particleMagics);
        _levelRecords = records;
        _levelParticleMagics = particleMagics;
        _levelObjectReticles = objectReticles ?? [];
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public override ChargeLevelInfo GetChargeLevelInfo(int chargeLevel)
        => new(_levelRecords[chargeLevel], _levelParticleMagics[chargeLevel], ChargeLevelRecords.At(_levelObjectReticles, chargeLevel));

    /// <summary>Why the magic cannot be charged, or null.</summary>
    public override string? FindLevelProblem()
    {
        var owner = $"The particle magic on '{Name}'";
        if (CanParry && _parryMagicControllerPrefab is null)
        {
            return $"{owner} can be parried but names no parryMagicControllerPrefab.";
        }

        if (_levelObjectReticles.Length > 0 && _levelObjectReticles.Length != _levelRecords.Length)
        {
            return $"{owner} has {_levelRecords.Length} charge levels but {_levelObjectReticles.Length} levelObjectReticles.";
        }

        return ChargeLevelRecords.FindProblem(owner, _levelRecords, ("levelParticleMagics", _levelParticleMagics.Length));
    }

    /// <summary>Switches on the stream of the level reached; with none at that level the magic ends here and fires nothing.</summary>
    public override void Emit()
    {
        var level = LatestChargeLevelInfo;
        if (!BeginEmitOf(level.ParticleMagic, out var stream))
        {
            return;
        }

        EmittedMagic = stream;
        UpdateCurrentDamage(level.ParameterEffects);
        _streamDamage = CurrentDamage;
        Transform.SetParent(null, worldPositionStays: true);
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(level.ReactionProperty.EmitVelocity, level.ReactionProperty.EmitVibrationProperty));
        if (MagicMuzzle.IsAlive())
        {
            MagicMuzzle.MoveToEmitTransform(stream.Transform);
        }

        EmittedPosition = Transform.Position;
        stream.GameObject.SetActive(true);
        CriAtomSource?.Stop();
        stream.Initialize(CurrentDamage.Attacker, Acb);
        if (CurrentDamage.Attacker is { } caster)
        {
            // Whoever casts it, the stream never meets the caster's own body or equipment.
            stream.IgnoreLayersOf(caster);
        }

        PlayEmitEffect();
        PooledShots?.Launch(stream);
        StreamHits().Listen(stream.OnHit);
        if (ShouldTrackToMuzzle)
        {
            InvokeTrackToMuzzleLoop(++_tracking).Forget();
        }

        RegisterKillEvent().Forget();
        PlayHaptics();
    }

    protected override void OnInitialized()
    {
        ThrowIfLevelsUnusable();

        if (CueSheet is not (CueSheet.BGM or CueSheet.Env))
        {
            Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet);
        }

        CanGuard = CanGuardMagic;
        CanReflect = CanParry;

        // The tracked object carries the streams of some templates: its place is kept with theirs.
        if (IsPooled && PooledShots is null)
        {
            KeepPiecesForPool([.. _levelParticleMagics, _trackToMuzzleParticle?.Transform]);
        }

        PlaySEBy(ChargeStartCue);
        PlaySEBy(ChargeLoopCue);
        ActivateReticle();
        if (MagicData?.ReticleType == MagicReticleType.ChangableByMagic && MagicMuzzle?.ReticleManager?.ActiveReticle is BaseChangableByMagicReticle reticle)
        {
            ChangableByMagicReticle = reticle;
            reticle.SetIsFollowMuzzleRotation(IsFollowMuzzleRotation);
        }

        UpdateChargeLevelTo(CurrentChargeLevel);
    }

    protected override void OnChargeLevelUpdated(int chargeLevel)
    {
        if (ChangableByMagicReticle is { } reticle)
        {
            var level = LatestChargeLevelInfo;
            reticle.SetGameObjectReticle(level.ObjectReticle);
            reticle.SetMaxDistance(level.LineDistance);
        }
    }

    protected override void OnChargeLevelReached(int chargeLevel) => PlaySEBy(ChargeCompleteCue);

    /// <summary>Only when <see cref="IsPlaySound"/> is set.</summary>
    protected override void PlaySEBy(int cue)
    {
        if (IsPlaySound)
        {
            base.PlaySEBy(cue);
        }
    }

    protected override void OnDispose()
    {
        _tracking++;
        _streamHits?.Stop();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _streamHits = null;
        _launch = 0;
    }

    protected override void OnResetForReuse()
    {
        _launch++;
        base.OnResetForReuse();
        EmittedMagic = null;
        EmittedPosition = default;
        ChangableByMagicReticle = null;
        _streamDamage = default;
        _streamHits?.Stop();
    }

    // Every level's stream is heard from when the pool makes the copy: a charged stream may come long after. The streams'
    // homes are kept then too, while every piece is as the template has it.
    protected override void OnPooledCopyMade(Transform anchor)
    {
        foreach (var stream in _levelParticleMagics)
        {
            if (stream.IsAlive())
            {
                stream.HookToSystem();
                StreamHits().Prepare(stream.OnHit);
            }
        }

        KeepPiecesForPool([.. _levelParticleMagics, _trackToMuzzleParticle?.Transform]);
    }

    // One subscription per stream for the copy's whole life: a hit counts from the launch until the stream's particles
    // end (or the magic does), and only the stream launched now is heard.
    private ShotHitRelay<(GameObject HitObject, Vector3 Intersection), ParticleMagicController> StreamHits()
    {
        if (_streamHits is null)
        {
            _streamHits = new(this, static (hit, controller) =>
            {
                if (controller.EmittedMagic is { IsParticleStopped: false })
                {
                    controller.OnStreamHit(hit.HitObject, hit.Intersection);
                }
            });
            _streamHits.RegisterTo(DestroyCancellationToken);
        }

        return _streamHits;
    }

    /// <summary>
    /// Keeps the tracked object on the muzzle's emit transform, every update, until the magic ends or another tracking
    /// starts (a counter, so that a launch makes no token source).
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    protected async ValueTask InvokeTrackToMuzzleLoop(int tracking)
    {
        var token = DestroyCancellationToken;
        while (!await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow())
        {
            if (tracking != _tracking || !_trackToMuzzleParticle.IsAlive())
            {
                return;
            }

            if (MagicMuzzle.IsAlive())
            {
                MagicMuzzle.MoveToEmitTransform(_trackToMuzzleParticle.Transform);
            }
        }
    }

    /// <summary>
    /// Waits for the end of the stream, then ends the magic. A stream that plays no emit sound is waited for by its
    /// particles alone, so it ends whatever the end flags say.
    /// </summary>
    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    protected async ValueTask RegisterKillEvent()
    {
        if (EmittedMagic is not { } stream)
        {
            return;
        }

        var token = DestroyCancellationToken;
        var launch = _launch;
        if (!await stream.WaitParticleStop(token).ConfigureAwait(false))
        {
            return;
        }

        if (!IsKillAfterEffectFinish && stream.IsPlayEmitSound && !await stream.WaitSoundStop(token).ConfigureAwait(false))
        {
            return;
        }

        // A copy used again meanwhile is another launch's.
        if (!IsDestroyed && launch == _launch)
        {
            Dispose();
        }
    }
}
