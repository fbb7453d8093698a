using App.Magics;

namespace App.Magics.Entities.TrackingMagics;

/// <summary>A tracking magic: one charger template per magic level.</summary>
public sealed class TrackingMagicMasterData : MagicMasterData
{
    public TrackingMagicMasterData(MagicMasterDataRecord record, MagicTemplate<TrackingMagicCharger>[] levelMagicPrefabs)
        : base(record)
    {
        ArgumentNullException.ThrowIfNull(levelMagicPrefabs);
        LevelMagicPrefabs = levelMagicPrefabs;
    }

    /// <summary>How the database makes this family's master data.</summary>
    public static MagicFamily FamilyDefinition { get; } = new MagicFamily<TrackingMagicCharger>(MagicFamilyNames.Tracking, static (record, templates) => new TrackingMagicMasterData(record, templates));

    public MagicTemplate<TrackingMagicCharger>[] LevelMagicPrefabs { get; }

    public override int LevelCount => LevelMagicPrefabs.Length;

    public override MagicTemplate GetMagicPrefabBy(int magicLevel) => TemplateAt(LevelMagicPrefabs, magicLevel);

    public override IMagicEmitter GetEmitterBy(int magicLevel) => new TrackingMagicEmitter(magicLevel, TemplateAt(LevelMagicPrefabs, magicLevel), this);
}

/// <summary>The tracking emitter: the common charge-and-emit loop, nothing of its own.</summary>
public sealed class TrackingMagicEmitter : BaseChargeMagicEmitter<TrackingMagicCharger>
{
    public TrackingMagicEmitter(int magicLevel, MagicTemplate<TrackingMagicCharger> magicPrefab, MagicMasterData magicData)
        : base(magicLevel, magicPrefab, magicData)
    {
    }
}
