using App.Magics;

namespace App.Magics.Entities.PointExplosionMagics;

/// <summary>A point-explosion magic: one controller template per gauntlet level.</summary>
public sealed class PointExplosionMagicMasterData : TemplatedMagicMasterData<PointExplosionMagicController>
{
    public PointExplosionMagicMasterData(MagicMasterDataRecord record, MagicTemplate<PointExplosionMagicController>[] levelMagicPrefabs)
        : base(record, levelMagicPrefabs)
    {
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<PointExplosionMagicController>(MagicFamilyNames.PointExplosion, static (record, templates) => new PointExplosionMagicMasterData(record, templates));

    protected override IMagicEmitter CreateEmitter(int magicLevel, MagicTemplate<PointExplosionMagicController> magicPrefab) => new PointExplosionMagicEmitter(magicLevel, magicPrefab, this);
}

/// <summary>The point-explosion emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class PointExplosionMagicEmitter : BaseChargeMagicEmitter<PointExplosionMagicController>
{
    public PointExplosionMagicEmitter(int magicLevel, MagicTemplate<PointExplosionMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
