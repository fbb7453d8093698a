using App.Enemies.Magics;
using App.Magics;

namespace App.Enemies.AI;

/// <summary>
/// The tree's hold on the enemy's magic: the magic prepared and the trigger through which the tree readies, charges,
/// emits and cancels it. Preparing the magic prepared last rebuilds nothing.
/// </summary>
public sealed class EnemyAIMagicGateway
{
    private readonly EnemyMagicManager _magicManager;
    private MagicMasterData? _lastUseMagicData;

    public EnemyAIMagicGateway(EnemyMagicManager enemyMagicManager)
    {
        ArgumentNullException.ThrowIfNull(enemyMagicManager);
        _magicManager = enemyMagicManager;
    }

    /// <summary>The trigger of the magic prepared now; none when none is.</summary>
    public BaseNPCMagicInputEventProxy? SelectingMagicInputEventProxy { get; private set; }

    /// <summary>
    /// Readies <paramref name="magicData"/> for use: built at the level on the muzzles (or the body's) unless it is the
    /// magic prepared last, which only takes the new muzzles when some are given and keeps its level. True when a
    /// trigger is selected afterwards.
    /// </summary>
    public bool TryPreparationForUseMagic(MagicMasterData? magicData, MagicMuzzle[]? magicMuzzles, int magicLevel)
    {
        if (magicData is null)
        {
            return false;
        }

        if (!ReferenceEquals(magicData, _lastUseMagicData))
        {
            SelectingMagicInputEventProxy = _magicManager.PreparationUseMagicFor(magicData, magicMuzzles, magicLevel);

            // A magic the enemy cannot drive leaves no record, so the one prepared before can be prepared again.
            _lastUseMagicData = SelectingMagicInputEventProxy is null ? null : magicData;
        }
        else if (magicMuzzles is { Length: > 0 } && _magicManager.UsingMagicEmitter is { } emitter)
        {
            emitter.SwapMuzzles(magicMuzzles);
        }

        return SelectingMagicInputEventProxy is not null;
    }

    /// <summary>Readies ahead of its first charge a magic the tree is to cast, with the copies of <paramref name="casts"/> casts (see <see cref="EnemyMagicManager.PrepareAhead(MagicMasterData, MagicMuzzle[], int, int)"/>).</summary>
    public void PrepareAhead(MagicMasterData magicData, MagicMuzzle[]? magicMuzzles, int magicLevel, int casts = 1) => _magicManager.PrepareAhead(magicData, magicMuzzles, magicLevel, casts);

    /// <summary>Drops the magics under charge without emitting them.</summary>
    public void CancelEmitMagic() => _magicManager.UsingMagicEmitter?.CancelEmit();
}
