namespace App.Magics;

/// <summary>A family's master data whose templates, one per magic level, hold a <typeparamref name="TMagic"/>; the family makes its emitter.</summary>
public abstract class TemplatedMagicMasterData<TMagic> : MagicMasterData
    where TMagic : BaseMagic
{
    protected TemplatedMagicMasterData(MagicMasterDataRecord record, MagicTemplate<TMagic>[] levelMagicPrefabs)
        : base(record)
    {
        ArgumentNullException.ThrowIfNull(levelMagicPrefabs);
        LevelMagicPrefabs = levelMagicPrefabs;
    }

    /// <summary>Element level - 1 for magic level level.</summary>
    public MagicTemplate<TMagic>[] LevelMagicPrefabs { get; }

    public override int LevelCount => LevelMagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(LevelMagicPrefabs, magicLevel);

    public override IMagicEmitter GetEmitterBy(int magicLevel) => CreateEmitter(magicLevel, TemplateAt(LevelMagicPrefabs, magicLevel));

    /// <summary>A new emitter of the family for the level and its template.</summary>
    protected abstract IMagicEmitter CreateEmitter(int magicLevel, MagicTemplate<TMagic> magicPrefab);
}
