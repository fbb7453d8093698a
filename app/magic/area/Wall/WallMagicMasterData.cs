using App.Magics;
using Platform.Tasks;

namespace App.Magics.Entities.WallMagics;

/// <summary>A wall magic: one controller template per magic level.</summary>
public sealed class WallMagicMasterData : TemplatedMagicMasterData<WallMagicController>
{
    public WallMagicMasterData(MagicMasterDataRecord record, MagicTemplate<WallMagicController>[] levelMagicPrefabs)
        : base(record, levelMagicPrefabs)
    {
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<WallMagicController>(MagicFamilyNames.Wall, static (record, templates) => new WallMagicMasterData(record, templates));

    protected override IMagicEmitter CreateEmitter(int magicLevel, MagicTemplate<WallMagicController> magicPrefab) => new WallMagicEmitter(magicLevel, magicPrefab, this);
}

/// <summary>
/// The wall emitter: the common loop, keeping at most one wall standing: placing a wall ends the one it placed before.
/// Its disposal (a change of magic) ends it like every emitter, its magazine with it, and leaves the standing wall to
/// its lifetime and durability.
/// </summary>
public sealed class WallMagicEmitter : BaseChargeMagicEmitter<WallMagicController>
{
    private WallMagicController? _latestGenerateWallMagicController;

    public WallMagicEmitter(int magicLevel, MagicTemplate<WallMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }

    /// <summary>The wall placed last; none before the first.</summary>
    public WallMagicController? LatestGenerateWallMagicController => _latestGenerateWallMagicController;

    protected override void OnEmit(WallMagicController magic)
    {
        base.OnEmit(magic);
        if (_latestGenerateWallMagicController is { } previous && !ReferenceEquals(previous, magic) && !previous.IsDestroyed)
        {
            previous.Kill().Forget();
        }

        _latestGenerateWallMagicController = magic;
    }
}
