using App.Magics;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.IceTurretMagics;

/// <summary>
/// The ice-turret emitter: the common charge-and-emit loop, keeping one turret: raising a new one ends the one raised
/// before. Its disposal ends its loop, its emit stream and its magazine; the standing turret stays until it ends.
/// </summary>
public sealed class IceTurretMagicEmitter : BaseChargeMagicEmitter<IceTurretMagicController>
{
    private readonly Lock _generateTurretLock = new();
    private readonly CompositeDisposable _disposables = new();
    private IceTurret? _latestGenerateTurret;

    public IceTurretMagicEmitter(int magicLevel, MagicTemplate<IceTurretMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }

    /// <summary>The turret raised last; it may have ended since.</summary>
    public IceTurret? LatestGenerateTurret => _latestGenerateTurret;

    public override void Dispose()
    {
        _disposables.Dispose();
        base.Dispose();
    }

    protected override void OnEmit(IceTurretMagicController magic)
    {
        base.OnEmit(magic);
        magic.OnGenerateTurretAsync.Take(1).Subscribe(this, static (turret, emitter) => emitter.OnGenerateTurret(turret))
            .RegisterTo(magic.DestroyCancellationToken).AddTo(_disposables);
    }

    private void OnGenerateTurret(IceTurret turret)
    {
        lock (_generateTurretLock)
        {
            if (_latestGenerateTurret.IsAlive() && !_latestGenerateTurret.IsDead)
            {
                _latestGenerateTurret.Kill().Forget();
            }

            _latestGenerateTurret = turret;
        }
    }
}

/// <summary>An ice-turret magic: one controller template per magic level.</summary>
public sealed class IceTurretMagicMasterData : MagicMasterData
{
    public IceTurretMagicMasterData(MagicMasterDataRecord record, MagicTemplate<IceTurretMagicController>[] magicPrefabs)
        : base(record)
    {
        ArgumentNullException.ThrowIfNull(magicPrefabs);
        MagicPrefabs = magicPrefabs;
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<IceTurretMagicController>(MagicFamilyNames.IceTurret, static (record, templates) => new IceTurretMagicMasterData(record, templates));

    public MagicTemplate<IceTurretMagicController>[] MagicPrefabs { get; }

    public override int LevelCount => MagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(MagicPrefabs, magicLevel);

    public override IMagicEmitter GetEmitterBy(int magicLevel) => new IceTurretMagicEmitter(magicLevel, TemplateAt(MagicPrefabs, magicLevel), this);
}
