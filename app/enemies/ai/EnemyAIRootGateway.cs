using App.Enemies.Magics;
using App.Magics;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;

namespace App.Enemies.AI;

/// <summary>
/// The behaviour tree's access to its enemy: the parameters, the magic gateway, the switch that lets the tree walk the
/// navigation mesh, the magic level, and forced casting loops for scripted and developer scenes.
/// </summary>
public sealed class EnemyAIRootGateway : Behaviour, IPrefabComponent<EnemyAIRootGateway>
{
    /// <summary>Seconds between forced casts.</summary>
    public const float ForceEmitIntervalSecond = 3f;

    /// <summary>Seconds a forced cast charges before it emits.</summary>
    public const float ForceEmitChargeSecond = 2f;

    private int _useMagicForTestId;
    private int _magicLevel = 1;
    private MagicDatabase? _magicDatabase;

    /// <summary>The magic the forced casts use (authored by id, found in the magic database when the enemy is injected).</summary>
    public MagicMasterData? UseMagicForTest { get; set; }

    /// <summary>The authored id of <see cref="UseMagicForTest"/>; 0 for none.</summary>
    public int UseMagicForTestId => _useMagicForTestId;

    public int MagicLevel => _magicLevel;

    public EnemyParameterManagerController? ParameterManagerController { get; private set; }

    public EnemyAIMagicGateway? MagicGateWay { get; private set; }

    public bool IsEnableNavMeshSystem { get; private set; }

    public bool IsInitialized { get; private set; }

    public static void DescribePrefabFields(PrefabFields<EnemyAIRootGateway> fields) => fields
        .Int("useMagicForTest", static (c, v) => c._useMagicForTestId = v >= 0 ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A magic id is 1 or more, or 0 for none."))
        .Int("magicLevel", static (c, v) => c._magicLevel = v >= 1 ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "Magic levels count from 1."));

    /// <summary>Finds the authored magic, when the context has the magic database.</summary>
    [Inject]
    public void Contract([InjectOptional] MagicDatabase? magicDatabase)
    {
        _magicDatabase = magicDatabase;
        if (UseMagicForTest is null && _useMagicForTestId > 0)
        {
            UseMagicForTest = magicDatabase?.GetItemById(_useMagicForTestId);
        }
    }

    /// <summary>The magic of <paramref name="magicId"/> in the database the enemy was injected with; none without one.</summary>
    /// <remarks>The tree's magic tasks name their magic by id and find it here, as tasks are not injected.</remarks>
    public MagicMasterData? FindMagic(int magicId) => _magicDatabase?.GetItemById(magicId);

    /// <summary>Called once by the enemy when it is set up.</summary>
    public void Initialize(EnemyParameterManagerController parameterManagerController, EnemyMagicManager enemyMagicManager)
    {
        ArgumentNullException.ThrowIfNull(parameterManagerController);
        ArgumentNullException.ThrowIfNull(enemyMagicManager);
        ParameterManagerController = parameterManagerController;
        MagicGateWay = new EnemyAIMagicGateway(enemyMagicManager);
        IsInitialized = true;
    }

    /// <summary>Lets the tree move the enemy: the area's enemy manager calls it once the area is ready.</summary>
    public void EnableNavMeshSystem() => IsEnableNavMeshSystem = true;

    public void DisableNavMeshSystem() => IsEnableNavMeshSystem = false;

    /// <summary>The level of the next magic prepared; one already prepared keeps its own.</summary>
    public void SetMagicLevel(int level) => _magicLevel = level;

    /// <summary>
    /// Readies the test magic and emits it uncharged: the release follows on the next frame, once the emitter has
    /// taken the press (a press and a release in one frame would leave the charge held until the next cast).
    /// </summary>
    public void ForceEmitMagic()
    {
        if (Prepare() is { } proxy)
        {
            proxy.Ready();
            EmitNextFrame(proxy, DestroyCancellationToken).Forget();
        }
    }

    /// <summary>A forced cast now and every <see cref="ForceEmitIntervalSecond"/> s of game time, until the enemy is destroyed; not awaited.</summary>
    public void ForceEmitMagicInterval() => EmitEvery(DestroyCancellationToken).Forget();

    /// <summary>
    /// Readies the test magic and emits it after <see cref="ForceEmitChargeSecond"/> s of game time; an enemy destroyed
    /// (or a token cancelled) during the charge does not emit.
    /// </summary>
    public async ValueTask ForceEmitMagicWaitCharge(CancellationToken cancellationToken = default)
    {
        if (Prepare() is not { } proxy)
        {
            return;
        }

        proxy.Ready();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken, cancellationToken);
        if (await Frame.Delay(ForceEmitChargeSecond, false, FramePhase.Update, linked.Token).SuppressCancellationThrow())
        {
            return;
        }

        proxy.Emit();
    }

    /// <summary>Charged forced casts, one every five seconds (three when the magic cannot be prepared), until the enemy is destroyed; not awaited.</summary>
    public void ForceEmitMagicIntervalWaitCharge() => EmitChargedEvery(DestroyCancellationToken).Forget();

    protected override void OnCloned(Component original)
    {
        ParameterManagerController = null;
        MagicGateWay = null;
        IsEnableNavMeshSystem = false;
        IsInitialized = false;
    }

    private BaseNPCMagicInputEventProxy? Prepare()
    {
        var gateway = MagicGateWay ?? throw new InvalidOperationException($"The AI gateway on '{Name}' casts only once its enemy has set it up.");
        return gateway.TryPreparationForUseMagic(UseMagicForTest, null, _magicLevel) ? gateway.SelectingMagicInputEventProxy : null;
    }

    private static async ValueTask EmitNextFrame(BaseNPCMagicInputEventProxy proxy, CancellationToken cancellationToken)
    {
        if (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
        {
            proxy.Emit();
        }
    }

    private async ValueTask EmitEvery(CancellationToken cancellationToken)
    {
        while (true)
        {
            ForceEmitMagic();
            if (await Frame.Delay(ForceEmitIntervalSecond, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }
    }

    private async ValueTask EmitChargedEvery(CancellationToken cancellationToken)
    {
        while (true)
        {
            await ForceEmitMagicWaitCharge(cancellationToken);
            if (await Frame.Delay(ForceEmitIntervalSecond, false, FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }
        }
    }
}
