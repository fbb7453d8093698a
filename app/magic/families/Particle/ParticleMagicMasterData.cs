using App.Magics;

namespace App.Magics.Entities.ParticleMagics;

/// <summary>A particle magic: one controller template per magic level.</summary>
public sealed class ParticleMagicMasterData : TemplatedMagicMasterData<ParticleMagicController>
{
    public ParticleMagicMasterData(MagicMasterDataRecord record, MagicTemplate<ParticleMagicController>[] levelMagicPrefabs)
        : base(record, levelMagicPrefabs)
    {
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<ParticleMagicController>(MagicFamilyNames.Particle, static (record, templates) => new ParticleMagicMasterData(record, templates));

    protected override IMagicEmitter CreateEmitter(int magicLevel, MagicTemplate<ParticleMagicController> magicPrefab) => new ParticleMagicEmitter(magicLevel, magicPrefab, this);
}

/// <summary>The particle emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class ParticleMagicEmitter : BaseChargeMagicEmitter<ParticleMagicController>
{
    public ParticleMagicEmitter(int magicLevel, MagicTemplate<ParticleMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
