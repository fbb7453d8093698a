using App.Attackers;
using App.Damages;
using App.Enemies.Magics;
using App.Players.Avatars;
using App.Systems;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;

namespace App.Magics;

/// <summary>
/// Fires one magic without a caster, for set pieces: a stage attacker on the field layer whose reflected magics home on
/// <see cref="ReflectTo"/>. It fires a copy of its magic each time, or (without <see cref="WithGenerate"/>) the magic
/// itself, once.
/// </summary>
public sealed class DummyMagicEmitter : Behaviour, IPrefabComponent<DummyMagicEmitter>
{
    private Lock _emitLock = new();
    private bool _isEmitted;
    private Transform? _transform;
    private int _emitMagicMasterDataId;

    /// <summary>A template to copy, or a magic already in the scene.</summary>
    public BaseMagic? EmitMagic { get; set; }

    public MagicMasterData? EmitMagicMasterData { get; set; }

    public MagicMuzzle? DummyMuzzle { get; set; }

    public DamageablePoint? ReflectTo { get; set; }

    public bool IsEmitOnEnabled { get; set; }

    public bool WithGenerate { get; set; }

    public static void DescribePrefabFields(PrefabFields<DummyMagicEmitter> fields) => fields
        .Reference<BaseMagic>("emitMagic", static (c, v) => c.EmitMagic = v)
        .Int("emitMagicMasterDataId", static (c, v) => c._emitMagicMasterDataId = v)
        .Reference<MagicMuzzle>("dummyMuzzle", static (c, v) => c.DummyMuzzle = v)
        .Reference<DamageablePoint>("reflectTo", static (c, v) => c.ReflectTo = v)
        .Bool("isEmitOnEnabled", static (c, v) => c.IsEmitOnEnabled = v)
        .Bool("withGenerate", static (c, v) => c.WithGenerate = v);

    /// <summary>Resolves an authored master-data id, when the scene has the magic database.</summary>
    [Inject]
    public void Contract([InjectOptional] MagicDatabase? magicDatabase)
    {
        if (EmitMagicMasterData is null && _emitMagicMasterDataId > 0)
        {
            EmitMagicMasterData = magicDatabase?.GetItemById(_emitMagicMasterDataId);
        }
    }

    public void Emit()
    {
        if (!EmitMagic.IsAlive())
        {
            return;
        }

        if (WithGenerate)
        {
            var parent = OwnTransform;
            var copy = Instantiate(EmitMagic, parent);
            copy.Transform.SetPositionAndRotation(parent.Position, parent.Rotation);
            copy.GameObject.SetActive(true);
            Fire(copy);
            return;
        }

        lock (_emitLock)
        {
            if (_isEmitted)
            {
                return;
            }

            _isEmitted = true;
        }

        Fire(EmitMagic);
    }

    protected override void Awake() => _transform = Transform;

    protected override void OnEnable()
    {
        if (IsEmitOnEnabled)
        {
            Emit();
        }
    }

    protected override void OnCloned(Component original)
    {
        _emitLock = new Lock();
        _isEmitted = false;
    }

    private Transform OwnTransform => _transform ??= Transform;

    private void Fire(BaseMagic magic)
    {
        var proxy = new EnemyChargeMagicInputEventProxy();
        magic.DestroyCancellationToken.Register(static p => ((IDisposable)p!).Dispose(), proxy);
        var attacker = new StageAttacker(LayerNumber.Field, ReflectTo);
        magic.Initialize(1, EmitMagicMasterData, proxy, DummyMuzzle, new NPCThrowVelocityCalculator(), attacker, null);
        magic.Emit();
    }
}
