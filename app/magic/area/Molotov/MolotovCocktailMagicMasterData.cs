/*
 * Ties the molotov's controller templates to the common master data and emitter. The family's
 * factory builds the master data from a record and its templates; a request for an emitter then
 * looks up the level's template and passes it on with the master data itself.
 */
using App.Magics;

namespace App.Magics.Entities.MolotovCocktailMagics;

/// <summary>A molotov magic: one controller template per magic level.</summary>
public sealed class MolotovCocktailMagicMasterData : MagicMasterData
{
    public MolotovCocktailMagicMasterData(MagicMasterDataRecord record, MagicTemplate<MolotovCocktailMagicController>[] levelMagicPrefabs)
        : base(record)
    {
        ArgumentNullException.ThrowIfNull(levelMagicPrefabs);
        // Kept by reference, not copied: an element the caller replaces later is what the lookups
        // below then receive.
        LevelMagicPrefabs = levelMagicPrefabs;
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<MolotovCocktailMagicController>(MagicFamilyNames.MolotovCocktail, static (record, templates) => new MolotovCocktailMagicMasterData(record, templates));

    public MagicTemplate<MolotovCocktailMagicController>[] LevelMagicPrefabs { get; }

    public override int LevelCount => LevelMagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(LevelMagicPrefabs, magicLevel);

    /// <summary>
    /// Uses the same lookup as GetMagicPrefabBy, so both agree on a level's template; each call
    /// makes a new emitter.
    /// </summary>
    public override IMagicEmitter GetEmitterBy(int magicLevel) => new MolotovCocktailMagicEmitter(magicLevel, TemplateAt(LevelMagicPrefabs, magicLevel), this);
}

/// <summary>The molotov emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class MolotovCocktailMagicEmitter : BaseChargeMagicEmitter<MolotovCocktailMagicController>
{
    public MolotovCocktailMagicEmitter(int magicLevel, MagicTemplate<MolotovCocktailMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
