using App.Magics;

namespace App.Magics.Entities.ShockWaveMagics;

/// <summary>A shock-wave magic: one controller template per magic level.</summary>
public sealed class ShockWaveMagicMasterData : TemplatedMagicMasterData<ShockWaveMagicController>
{
    public ShockWaveMagicMasterData(MagicMasterDataRecord record, MagicTemplate<ShockWaveMagicController>[] levelMagicPrefabs)
        : base(record, levelMagicPrefabs)
    {
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<ShockWaveMagicController>(MagicFamilyNames.ShockWave, static (record, templates) => new ShockWaveMagicMasterData(record, templates));

    protected override IMagicEmitter CreateEmitter(int magicLevel, MagicTemplate<ShockWaveMagicController> magicPrefab) => new ShockWaveMagicEmitter(magicLevel, magicPrefab, this);
}

/// <summary>The shock-wave emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class ShockWaveMagicEmitter : BaseChargeMagicEmitter<ShockWaveMagicController>
{
    public ShockWaveMagicEmitter(int magicLevel, MagicTemplate<ShockWaveMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
