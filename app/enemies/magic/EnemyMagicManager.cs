using App.Attackers;
using App.Characters.Parameters;
using App.Magics;
using App.Magics.Reticles;
using App.Players.Avatars;
using App.Systems.Telemetries;
using R3;

namespace App.Enemies.Magics;

/// <summary>
/// An enemy's magic: one emitter at a time, built for the chosen magic and level on the enemy's muzzles, fed from a
/// magazine that never runs out, with the enemy as its owner and its attack multiplier on the damage. Every emitted
/// magic is recorded to the telemetry.
/// </summary>
/// <remarks>
/// The emitter in use and its telemetry subscription go with the manager, so no charge emits from the muzzles of a
/// destroyed enemy.
/// </remarks>
public sealed class EnemyMagicManager : IDisposable
{
    private readonly CharacterParameterManager _parameterManager;
    private readonly EnemyAvatarManager _avatarManager;
    private readonly IAttacker _ownAttackerInfo;
    private readonly IMagicDamageProcessor[] _magicDamageProcessors;
    private readonly CompositeDisposable _disposables = new();
    private readonly List<Ahead> _ahead = new(1);
    private IDisposable? _emitRecord;
    private string? _attackerName;
    private bool _disposed;

    public EnemyMagicManager(CharacterParameterManager parameterManager, EnemyAvatarManager avatarManager, IAttacker ownAttackerInfo)
    {
        ArgumentNullException.ThrowIfNull(parameterManager);
        ArgumentNullException.ThrowIfNull(avatarManager);
        ArgumentNullException.ThrowIfNull(ownAttackerInfo);
        _parameterManager = parameterManager;
        _avatarManager = avatarManager;
        _ownAttackerInfo = ownAttackerInfo;
        _magicDamageProcessors = [new EnemyMagicDamageProcessor(parameterManager)];
    }

    /// <summary>The emitter of the magic prepared last; none before the first preparation.</summary>
    public IMagicEmitter? UsingMagicEmitter { get; private set; }

    public void Initialize()
    {
    }

    public bool CanUseMagic() => true;

    /// <summary>
    /// Replaces the emitter in use with a new one of the magic at the level and, when enemies can drive it, sets it up
    /// and switches it on: on the muzzles given, or else on the muzzles of the magic's group, turned to its reticle.
    /// Returns the trigger to drive it with, or none (the new emitter is then kept, inactive).
    /// </summary>
    /// <exception cref="ObjectDisposedException">The manager went with its enemy.</exception>
    /// <exception cref="InvalidOperationException">The muzzles are to come from the body, and it has no muzzle manager.</exception>
    public BaseNPCMagicInputEventProxy? PreparationUseMagicFor(MagicMasterData magicData, MagicMuzzle[]? forceSetMagicMuzzles, int magicLevel)
    {
        ArgumentNullException.ThrowIfNull(magicData);
        ObjectDisposedException.ThrowIf(_disposed, this);
        DisposeEmitterInUse();

        // A magic of a family the game does not have yet has no emitter to build: the enemy then holds none, as for
        // a magic it cannot drive, rather than failing in the middle of its attack.
        if (magicData.LevelCount == 0)
        {
            return null;
        }

        // One readied ahead comes with the trigger found for it then, so that a first charge deep in a fight makes neither;
        // one set up on the very muzzles charged now is used as it stands, aimed at the head as a new one would be.
        var index = AheadIndex(magicData, magicLevel);
        IMagicEmitter emitter;
        BaseNPCMagicInputEventProxy? proxy;
        if (index >= 0)
        {
            var ahead = _ahead[index];
            _ahead.RemoveAt(index);
            (emitter, proxy) = (ahead.Emitter, ahead.Proxy);
            if (ahead.SetUpOn is not null && ReferenceEquals(ahead.SetUpOn, forceSetMagicMuzzles))
            {
                UsingMagicEmitter = emitter;
                AimAtPlayer(ahead.Thrower!);
                _emitRecord = ahead.Record;
                return proxy;
            }

            ahead.Drop();
        }
        else
        {
            emitter = magicData.GetEmitterBy(magicLevel);
            proxy = EnemyMagicInputEventProxyLocator.ResolveBy(emitter);
        }

        UsingMagicEmitter = emitter;
        if (proxy is null)
        {
            return null;
        }

        var muzzles = forceSetMagicMuzzles is { Length: > 0 } ? forceSetMagicMuzzles : MuzzlesOf(magicData);
        var thrower = new NPCThrowVelocityCalculator();
        AimAtPlayer(thrower);
        _emitRecord = SetUp(emitter, muzzles, proxy, thrower);
        return proxy;
    }

    /// <summary>
    /// Builds the emitter of a magic the enemy is to cast and makes one cast's copies on the muzzles given (or on its
    /// group's), switched off, so that a first cast deep in a fight copies nothing; preparing that magic at that level
    /// takes it. A magic enemies cannot drive, or one readied already, is left alone.
    /// </summary>
    public void PrepareAhead(MagicMasterData magicData, MagicMuzzle[]? muzzles, int magicLevel) => PrepareAhead(magicData, muzzles, magicLevel, 1);

    /// <summary>
    /// As <see cref="PrepareAhead(MagicMasterData, MagicMuzzle[], int)"/>, with the copies of <paramref name="casts"/>
    /// casts: as many as the enemy's rhythm can have out at once, so that no cast of the fight copies anything.
    /// </summary>
    public void PrepareAhead(MagicMasterData magicData, MagicMuzzle[]? muzzles, int magicLevel, int casts)
    {
        ArgumentNullException.ThrowIfNull(magicData);
        if (_disposed || magicData.LevelCount == 0 || magicLevel < 1 || magicLevel > magicData.LevelCount
            || AheadIndex(magicData, magicLevel) >= 0)
        {
            return;
        }

        var anchors = muzzles is { Length: > 0 } ? muzzles : _avatarManager.MagicMuzzleManager?.GetMuzzlesBy(magicData.EmitOnMuzzleType);
        if (anchors is not { Length: > 0 })
        {
            return;
        }

        var emitter = magicData.GetEmitterBy(magicLevel);
        if (EnemyMagicInputEventProxyLocator.ResolveBy(emitter) is not { } proxy)
        {
            emitter.Dispose();
            return;
        }

        emitter.WarmFor(anchors, casts);

        // Muzzles named by the enemy are the ones its charges will give: the emitter is set up and switched on now, waiting
        // for its trigger, so that the first charge makes nothing. The body's own are found at the charge, as before.
        if (muzzles is { Length: > 0 })
        {
            var thrower = new NPCThrowVelocityCalculator();
            _ahead.Add(new Ahead(magicData, magicLevel, emitter, proxy, muzzles, thrower, SetUp(emitter, muzzles, proxy, thrower)));
        }
        else
        {
            _ahead.Add(new Ahead(magicData, magicLevel, emitter, proxy, null, null, null));
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _disposables.Dispose();
        _parameterManager.Dispose();
        DisposeEmitterInUse();
        foreach (var ahead in _ahead)
        {
            ahead.Record?.Dispose();
            ahead.Emitter.Dispose();
        }

        _ahead.Clear();
    }

    private int AheadIndex(MagicMasterData magicData, int magicLevel)
    {
        for (var i = 0; i < _ahead.Count; i++)
        {
            if (ReferenceEquals(_ahead[i].Magic, magicData) && _ahead[i].Level == magicLevel)
            {
                return i;
            }
        }

        return -1;
    }

    // Thrown magics land where the reticles aim, at the player's head as it is at the charge.
    private static void AimAtPlayer(NPCThrowVelocityCalculator calculator)
    {
        if (NPCLineMagicReticle.PlayerHead() is { } head)
        {
            calculator.SetTargetTransform(head);
        }
    }

    // Fed from a magazine that never runs out, the enemy its owner, switched on and recorded at every emit.
    private IDisposable SetUp(IMagicEmitter emitter, MagicMuzzle[] muzzles, BaseNPCMagicInputEventProxy proxy, NPCThrowVelocityCalculator thrower)
    {
        emitter.Initialize(muzzles, InfinityMagicEmitterMagazine.Default, proxy, thrower, _ownAttackerInfo, null, _magicDamageProcessors);
        emitter.Activate();
        _attackerName ??= _ownAttackerInfo.ToString() ?? string.Empty;
        return emitter.OnEmitMagic.Subscribe(_attackerName, static (emitted, name) => Analytics.EnemyAttack(name, emitted.MasterData.Id));
    }

    private MagicMuzzle[] MuzzlesOf(MagicMasterData magicData)
    {
        var manager = _avatarManager.MagicMuzzleManager
            ?? throw new InvalidOperationException($"The enemy '{_avatarManager.Name}' has no magic muzzle manager, so it cannot cast {magicData}.");
        var muzzles = manager.GetMuzzlesBy(magicData.EmitOnMuzzleType);
        foreach (var muzzle in muzzles)
        {
            muzzle.ReticleManager?.ChangeReticleTo(magicData.ReticleType);
        }

        return muzzles;
    }

    // A magic readied ahead: its emitter and trigger, and, when it was set up on the enemy's named muzzles, those
    // muzzles, its thrower and its emit record.
    private readonly record struct Ahead(MagicMasterData Magic, int Level, IMagicEmitter Emitter, BaseNPCMagicInputEventProxy Proxy,
        MagicMuzzle[]? SetUpOn, NPCThrowVelocityCalculator? Thrower, IDisposable? Record)
    {
        // Charged on other muzzles: switched off and unrecorded, to be set up as a new one is.
        public void Drop()
        {
            if (SetUpOn is not null)
            {
                Emitter.DeActivate();
                Record?.Dispose();
            }
        }
    }

    private void DisposeEmitterInUse()
    {
        _emitRecord?.Dispose();
        _emitRecord = null;
        UsingMagicEmitter?.Dispose();
        UsingMagicEmitter = null;
    }
}
