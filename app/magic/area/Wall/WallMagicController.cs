using App.Magics;
using App.Magics.Reticles;
using App.Utilities;
using App.Systems.Audio;
using App.Systems.PointQuakes;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.WallMagics;

/// <summary>
/// The wall magic: while held, each charge level sets how far the changeable reticle reaches and the marker it shows;
/// on release the level's wall stands where the marker stood, for a lifetime, wearing down under the other side's
/// hits. It alerts five seconds before its lifetime ends, or when its durability first falls to a fifth, and ends
/// with its end sound and disappearance. The wall deals no damage.
/// </summary>
public sealed class WallMagicController : BaseChargeLevelMagic<ChargeLevelInfo>, IPrefabComponent<WallMagicController>
{
    /// <summary>Seconds before the end of its lifetime at which a wall alerts.</summary>
    public const float AlertRemainTime = 5.0f;

    private WallLevelRecord[] _levelRecords = [];
    private WallMagic?[] _levelWallMagics = [];
    private GameObject?[] _levelObjectReticles = [];
    private WallMagic? _emittedMagic;
    private BaseChangableByMagicReticle? _baseChangableByMagicReticle;
    private CancellationTokenSource? _alertTimerCts;
    private CancellationTokenSource? _lifeTimeCts;
    private Task? _killTask;

    /// <summary>Seconds the placed wall stands.</summary>
    public float EmittedLifeTimeSecond { get; set; } = 10f;

    /// <summary>The quake of a release at the highest level.</summary>
    public float EmitQuakeImpact { get; set; }

    public float EmitQuakeRecoverySpeed { get; set; } = 10f;

    /// <summary>Handed to the changeable reticle.</summary>
    public bool IsFollowMuzzleRotation { get; set; }

    public override int ChargeLevelCount => _levelRecords.Length;

    /// <summary>The wall placed by <see cref="Emit"/>.</summary>
    public WallMagic? EmittedMagic => _emittedMagic;

    /// <summary>True from the first <see cref="Kill"/> on.</summary>
    public bool IsKilling => _killTask is not null;

    public static void DescribePrefabFields(PrefabFields<WallMagicController> fields) => fields
        .Reference<MagicChargeEffectController>("chargeEffectController", static (c, v) => c.ChargeEffectController = v)
        .Data("chargeLevelInfos", MagicLevelJsonContext.Default.WallLevelRecordArray, static (c, v) => c._levelRecords = v)
        .References<WallMagic>("levelWallMagics", static (c, v) => c._levelWallMagics = v)
        .References<GameObject>("levelObjectReticles", static (c, v) => c._levelObjectReticles = v)
        .Float("emittedLifeTimeSecond", static (c, v) => c.EmittedLifeTimeSecond = v)
        .Float("emitQuakeImpact", static (c, v) => c.EmitQuakeImpact = v)
        .Float("emitQuakeRecoverySpeed", static (c, v) => c.EmitQuakeRecoverySpeed = v)
        .Reference<Platform.Audio.AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v)
        .Bool("isFollowMuzzleRotation", static (c, v) => c.IsFollowMuzzleRotation = v)
        .String("bhapticsEventID", static (c, v) => c.BhapticsEventID = new BhapticsEventID(v));

    /// <summary>The levels: one record, one wall and one marker (of this object's tree) each, in level order.</summary>
    /// <exception cref="ArgumentException">The levels cannot be charged.</exception>
    public void SetChargeLevels(WallLevelRecord[] records, WallMagic?[] wallMagics, GameObject?[] objectReticles)
    {
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(wallMagics);
        ArgumentNullException.ThrowIfNull(objectReticles);
        _levelRecords = records;
        _levelWallMagics = wallMagics;
        _levelObjectReticles = objectReticles;
        if (FindLevelProblem() is { } problem)
        {
            throw new ArgumentException(problem, nameof(records));
        }
    }

    public override ChargeLevelInfo GetChargeLevelInfo(int chargeLevel) => new(_levelRecords[chargeLevel], _levelWallMagics[chargeLevel], _levelObjectReticles[chargeLevel]);

    public override string? FindLevelProblem() => ChargeLevelRecords.FindProblem($"The wall on '{Name}'", _levelRecords,
        ("levelWallMagics", _levelWallMagics.Length), ("levelObjectReticles", _levelObjectReticles.Length));

    /// <summary>
    /// Places the level's wall where the reticle's marker stands. Without a wall at that level, or without a changeable
    /// reticle to aim it, nothing is placed and the magic ends here.
    /// </summary>
    public override void Emit()
    {
        if (!BeginEmit())
        {
            return;
        }

        var level = LatestChargeLevelInfo;
        _emittedMagic = level.WallMagic;
        if (!_emittedMagic.IsAlive() || _baseChangableByMagicReticle is null)
        {
            _emittedMagic = null;
            Dispose();
            return;
        }

        var wall = _emittedMagic;
        InvokeTimeOutEventBy(EmittedLifeTimeSecond).Forget();
        RegisterAlertEventBy(EmittedLifeTimeSecond).Forget();
        Transform.SetParent(null, worldPositionStays: true);
        RequestEmitReactionSubject.OnNext(new MagicEmitReactionRequest(level.ReactionProperty.EmitVelocity, level.ReactionProperty.EmitVibrationProperty));
        if (CurrentChargeLevel + 1 == ChargeLevelCount)
        {
            PointQuakeMessageBus.Notify(wall.Transform.Position, EmitQuakeImpact, EmitQuakeRecoverySpeed);
        }

        UpdateCurrentDamage(level.ParameterEffects);
        CriAtomSource?.Stop();
        SetUpWall(level, wall);
        if (CheckIsValidReticle())
        {
            DeActivateReticle();
        }

        PlayHaptics();
    }

    /// <summary>
    /// Ends the placed wall: its end sound and disappearance, then the magic's end. A second request while the first
    /// runs is the same end: nothing plays twice.
    /// </summary>
    public ValueTask Kill()
    {
        if (IsDisposed && _killTask is null)
        {
            return ValueTask.CompletedTask;
        }

        _killTask ??= KillOnce();
        return new ValueTask(_killTask);
    }

    /// <summary>Waits out the wall's lifetime (replacing the common time-out), then ends it.</summary>
    public async ValueTask InvokeTimeOutEventBy(float timeoutSecond)
    {
        _lifeTimeCts?.Cancel();
        _lifeTimeCts?.Dispose();
        var cts = new CancellationTokenSource();
        cts.CancelWith(this);
        _lifeTimeCts = cts;
        if (await Frame.Delay(timeoutSecond, false, FramePhase.Update, cts.Token).SuppressCancellationThrow())
        {
            return;
        }

        await Kill();
    }

    /// <summary>The alert, <see cref="AlertRemainTime"/> before the lifetime ends; at once for a wall that stands no longer than that.</summary>
    public async ValueTask RegisterAlertEventBy(float timeoutSecond)
    {
        if (_alertTimerCts is not { IsCancellationRequested: false } cts)
        {
            return;
        }

        var delay = MathF.Max(0f, timeoutSecond - AlertRemainTime);
        if (await Frame.Delay(delay, false, FramePhase.Update, cts.Token).SuppressCancellationThrow())
        {
            return;
        }

        _emittedMagic?.PlayAlertEffect();
    }

    protected override void OnInitialized()
    {
        ThrowIfLevelsUnusable();

        _alertTimerCts = new CancellationTokenSource();
        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Wall);
        PlaySEBy(kexo.Magic_Wall.Magic_Wall.charge_start);
        PlaySEBy(kexo.Magic_Wall.Magic_Wall.charge_loop);
        ActivateReticle(GetChargeLevelInfo(CurrentChargeLevel).LineDistance);
        _baseChangableByMagicReticle = MagicMuzzle?.ReticleManager?.ActiveReticle as BaseChangableByMagicReticle;
        UpdateChargeLevelTo(CurrentChargeLevel);
        _baseChangableByMagicReticle?.SetIsFollowMuzzleRotation(IsFollowMuzzleRotation);
    }

    protected override void OnChargeLevelUpdated(int chargeLevel)
    {
        if (_baseChangableByMagicReticle is { } reticle)
        {
            var level = LatestChargeLevelInfo;
            reticle.SetMaxDistance(level.LineDistance);
            reticle.SetGameObjectReticle(level.ObjectReticle);
        }
    }

    protected override void OnChargeLevelReached(int chargeLevel) => PlaySEBy(kexo.Magic_Wall.Magic_Wall.charge_comlete);

    protected override void OnDispose()
    {
        _alertTimerCts?.Cancel();
        _alertTimerCts?.Dispose();
        _alertTimerCts = null;
        _lifeTimeCts?.Cancel();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _alertTimerCts = null;
        _lifeTimeCts = null;
        _killTask = null;
        _emittedMagic = null;
        _baseChangableByMagicReticle = null;
    }

    protected override void OnDestroy()
    {
        _lifeTimeCts?.Cancel();
        _lifeTimeCts?.Dispose();
        _lifeTimeCts = null;
        base.OnDestroy();
    }

    private void SetUpWall(in ChargeLevelInfo level, WallMagic wall)
    {
        if (level.ObjectReticle is { } marker && marker.IsAlive())
        {
            var pose = marker.Transform;
            Transform.SetPositionAndRotation(pose.Position, pose.Rotation);
        }

        wall.Initialize(CurrentDamage.Attacker, level.MaxDurability);
        RegisterEmittedMagicEvent(wall);
        wall.GameObject.SetActive(true);
        PlaySEBy(kexo.Magic_Wall.Magic_Wall.start);
        PlaySEBy(kexo.Magic_Wall.Magic_Wall.loop);
    }

    private void RegisterEmittedMagicEvent(WallMagic wall)
    {
        if (wall.WallMagicDurabilityManager is not { } durability)
        {
            return;
        }

        durability.OnDead.Subscribe(this, static (_, controller) => controller.Kill().Forget()).RegisterTo(DestroyCancellationToken);
        durability.OnAlert.Subscribe(this, static (_, controller) => controller.OnDurabilityAlert()).RegisterTo(DestroyCancellationToken);
    }

    private void OnDurabilityAlert()
    {
        _emittedMagic?.PlayAlertEffect();
        _alertTimerCts?.Cancel();
    }

    private async Task KillOnce()
    {
        CriAtomSource?.Stop();
        _lifeTimeCts?.Cancel();
        _alertTimerCts?.Cancel();
        var token = DestroyCancellationToken;
        var sound = CriAtomSource is { } source ? source.WaitPlayBy(Acb, kexo.Magic_Wall.Magic_Wall.end, token) : ValueTask.CompletedTask;
        var disappear = _emittedMagic.IsAlive() ? _emittedMagic.WaitDisappearEffect(token) : ValueTask.CompletedTask;
        await Frame.WhenAll(sound, disappear);
        if (!IsDestroyed)
        {
            Dispose();
        }
    }
}
