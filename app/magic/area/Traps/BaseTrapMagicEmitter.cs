using App.Magics;
using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.BaseTrapMagics;

/// <summary>
/// The trap emitter: the common charge-and-emit loop, and the list of the traps its throws set, at most three; a trap
/// leaves the list when it springs (or dies), and a fourth kills the oldest. Its disposal ends its loop, its emit stream
/// and its magazine; traps already set stay until they end by themselves.
/// </summary>
public sealed class BaseTrapMagicEmitter : BaseChargeMagicEmitter<BaseTrapMagicController>
{
    private readonly TrapList _generatedTraps = new();
    private readonly CancellationTokenSource _waitGenerateTrapCts = new();

    public BaseTrapMagicEmitter(int magicLevel, MagicTemplate<BaseTrapMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }

    /// <summary>The traps set and not yet sprung, oldest first.</summary>
    public TrapList GeneratedTraps => _generatedTraps;

    public override void Dispose()
    {
        _waitGenerateTrapCts.Cancel();
        _waitGenerateTrapCts.Dispose();
        base.Dispose();
    }

    protected override void OnEmit(BaseTrapMagicController magic)
    {
        base.OnEmit(magic);
        WaitGenerateAndInvokeTrap(magic).Forget();
    }

    private async ValueTask WaitGenerateAndInvokeTrap(BaseTrapMagicController controller)
    {
        var token = _waitGenerateTrapCts.Token;

        // A controller that ends without setting a trap (cancelled, timed out, its carrier missing) completes empty.
        if (await FirstOrNone(controller.OnGenerateTrapAsync, token) is not { } trap)
        {
            return;
        }

        _generatedTraps.Enqueue(trap);

        // A trap killed or gone before it sprang leaves the list as well, so it never holds a place it cannot free.
        if (token.IsCancellationRequested)
        {
            return;
        }

        await FirstOrNone(trap.OnInvokeEffectSubject.Merge(trap.OnDeadAsync).Select(static _ => string.Empty), token);
        if (!token.IsCancellationRequested)
        {
            _generatedTraps.Delete(trap);
        }
    }

    private static async ValueTask<T?> FirstOrNone<T>(Observable<T> source, CancellationToken cancellationToken)
        where T : class
    {
        try
        {
            return await source.FirstAsync(cancellationToken);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        catch (InvalidOperationException)
        {
            // Completed empty, or already disposed.
            return null;
        }

    }
}

/// <summary>A trap magic: one controller template per magic level.</summary>
public sealed class BaseTrapMagicMasterData : MagicMasterData
{
    public BaseTrapMagicMasterData(MagicMasterDataRecord record, MagicTemplate<BaseTrapMagicController>[] levelMagicPrefabs)
        : base(record)
    {
        ArgumentNullException.ThrowIfNull(levelMagicPrefabs);
        LevelMagicPrefabs = levelMagicPrefabs;
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<BaseTrapMagicController>(MagicFamilyNames.Trap, static (record, templates) => new BaseTrapMagicMasterData(record, templates));

    public MagicTemplate<BaseTrapMagicController>[] LevelMagicPrefabs { get; }

    public override int LevelCount => LevelMagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(LevelMagicPrefabs, magicLevel);

    public override IMagicEmitter GetEmitterBy(int magicLevel) => new BaseTrapMagicEmitter(magicLevel, TemplateAt(LevelMagicPrefabs, magicLevel), this);
}
