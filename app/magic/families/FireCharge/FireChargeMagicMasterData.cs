/*
 * Ties each level of the fire-charge magic to its controller template. The family definition
 * builds the master data from a record and the templates, and the master data then makes an
 * emitter for a requested level, passing itself along; the emitter's behaviour all comes from its
 * base class.
 */
using App.Magics;

namespace App.Magics.Entities.FireChargeMagics;

/// <summary>A fire-charge magic: one controller template per magic level.</summary>
public sealed class FireChargeMagicMasterData : MagicMasterData
{
    public FireChargeMagicMasterData(MagicMasterDataRecord record, MagicTemplate<FireChargeMagicController>[] levelMagicPrefabs)
        : base(record)
    {
        // Rejects only a null array; an empty one passes and gives a LevelCount of 0.
        ArgumentNullException.ThrowIfNull(levelMagicPrefabs);
        // Keeps the caller's array, not a copy, so replacing an element later changes what both
        // lookups work from.
        LevelMagicPrefabs = levelMagicPrefabs;
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<FireChargeMagicController>(MagicFamilyNames.FireCharge, static (record, templates) => new FireChargeMagicMasterData(record, templates));

    public MagicTemplate<FireChargeMagicController>[] LevelMagicPrefabs { get; }

    public override int LevelCount => LevelMagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(LevelMagicPrefabs, magicLevel);

    /// <summary>
    /// Makes a new emitter on every call, with the template found by the same lookup as
    /// GetMagicPrefabBy.
    /// </summary>
    public override IMagicEmitter GetEmitterBy(int magicLevel) => new FireChargeMagicEmitter(magicLevel, TemplateAt(LevelMagicPrefabs, magicLevel), this);
}

/// <summary>The fire-charge emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class FireChargeMagicEmitter : BaseChargeMagicEmitter<FireChargeMagicController>
{
    public FireChargeMagicEmitter(int magicLevel, MagicTemplate<FireChargeMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
