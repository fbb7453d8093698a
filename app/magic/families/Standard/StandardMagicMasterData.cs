using App.Magics;

namespace App.Magics.Entities.StandardMagics;

/// <summary>A standard magic: one wrapper template per magic level; the magics it holds are other entries of the database.</summary>
public sealed class StandardMagicMasterData : MagicMasterData
{
    private Func<int, MagicMasterData?>? _lookUp;

    public StandardMagicMasterData(MagicMasterDataRecord record, MagicTemplate<StandardMagicController>[] levelMagicPrefabs)
        : base(record)
    {
        ArgumentNullException.ThrowIfNull(levelMagicPrefabs);
        LevelMagicPrefabs = levelMagicPrefabs;
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<StandardMagicController>(MagicFamilyNames.Standard, static (record, templates) => new StandardMagicMasterData(record, templates));

    public MagicTemplate<StandardMagicController>[] LevelMagicPrefabs { get; }

    public override int LevelCount => LevelMagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(LevelMagicPrefabs, magicLevel);

    public override IMagicEmitter GetEmitterBy(int magicLevel) => new StandardMagicEmitter(magicLevel, TemplateAt(LevelMagicPrefabs, magicLevel), this);

    public override string? ResolveReferencedMagics(Func<int, MagicMasterData?> lookUp)
    {
        ArgumentNullException.ThrowIfNull(lookUp);
        _lookUp = lookUp;
        return null;
    }

    /// <summary>The held magic of that id; for a wrapper made outside a database, <see cref="ResolveReferencedMagics"/> gives the source.</summary>
    /// <exception cref="InvalidOperationException">The id is not in the database: the wrapper's template names a magic the game lacks.</exception>
    public MagicMasterData GetHeldMagic(int magicId, string field)
        => _lookUp?.Invoke(magicId) ?? throw new InvalidOperationException($"{this}: its template's {field} {magicId} is no magic of the database.");
}

/// <summary>The standard emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class StandardMagicEmitter : BaseChargeMagicEmitter<StandardMagicController>
{
    public StandardMagicEmitter(int magicLevel, MagicTemplate<StandardMagicController> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
