using System.Text.Json.Serialization;
using App.Localizations;
using App.Magics.Reticles;
using App.Localizations.Csv;
using App.Systems.Audio;

namespace App.Magics;

/// <summary>Authored on each magic; nothing branches on it.</summary>
public enum MagicType
{
    Default = 0,
    Skill = 1,
}

/// <summary>Which muzzle group of a body charges and emits a magic.</summary>
public enum MagicMuzzleType
{
    /// <summary>The gauntlet hand.</summary>
    Default = 0,
    ChargeOnMuzzleAndEmitByBody = 1,
    EmitByBody = 2,
}

/// <summary>The bullets of a magic equipped as a skill: how many when full, and the seconds to regain one.</summary>
public readonly struct SkillMagicProperty
{
    [JsonConstructor]
    public SkillMagicProperty(int maxBulletCount, float recoveryBulletIntervalSecond)
    {
        MaxBulletCount = maxBulletCount;
        RecoveryBulletIntervalSecond = recoveryBulletIntervalSecond;
    }

    [JsonPropertyName("maxBulletCount")]
    public int MaxBulletCount { get; }

    [JsonPropertyName("recoveryBulletIntervalSecond")]
    public float RecoveryBulletIntervalSecond { get; }
}

/// <summary>
/// The definition of one magic (designer data): its id, texts, skill bullets, muzzle group, reticle, whether charging
/// it stops the caster and its icon. A family adds its templates, one per magic level, and makes emitters from them.
/// Magic levels count from 1.
/// </summary>
public abstract class MagicMasterData : ICsvDataCompatible
{
    private readonly MagicMasterDataRecord _record;

    protected MagicMasterData(MagicMasterDataRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        _record = record;
    }

    public int Id => _record.Id;

    /// <summary>The family the magic belongs to, as the master-data file names it.</summary>
    public string Family => _record.Family;

    public LocalizeStringTable MagicName => _record.MagicName;

    public LocalizeLargeStringTable DescriptionTable => _record.Description;

    /// <summary>The name in the current language.</summary>
    public string? Name => _record.MagicName.GetCurrentLocaleString();

    /// <summary>The description in the current language.</summary>
    public string? Description => _record.Description.GetCurrentLocaleString();

    public MagicType MagicType => _record.MagicType;

    public SkillMagicProperty SkillMagicProperty => _record.SkillMagicProperty;

    public MagicMuzzleType EmitOnMuzzleType => _record.EmitOnMuzzleType;

    public MagicReticleType ReticleType => _record.ReticleType;

    /// <summary>While its magics charge, the emitter reports that the caster may not move.</summary>
    public bool IsBlockMoveOnCharge => _record.IsBlockMoveOnCharge;

    /// <summary>The magic shows and uses its muzzle's reticle while held; without it the reticle kind is only switched.</summary>
    public bool IsRequireReticle => _record.IsRequireReticle;

    /// <summary>Kept with the data; the families name their own sheets.</summary>
    public CueSheet OwnSoundCueSheet => _record.OwnSoundCueSheet;

    /// <summary>The address of the icon texture shown by the HUD and the menus.</summary>
    public string HudIcon => _record.HudIcon;

    /// <summary>How many magic levels the family's templates cover.</summary>
    public abstract int LevelCount { get; }

    /// <summary>The template of <paramref name="magicLevel"/> (1 to <see cref="LevelCount"/>).</summary>
    /// <exception cref="IndexOutOfRangeException">The level is outside the templates.</exception>
    public abstract MagicTemplate GetMagicPrefabBy(int magicLevel);

    /// <summary>A new emitter of the family for <paramref name="magicLevel"/>; the caller owns and disposes it.</summary>
    /// <exception cref="IndexOutOfRangeException">The level is outside the templates.</exception>
    public abstract IMagicEmitter GetEmitterBy(int magicLevel);

    public virtual string ToCsvColumn(string guidString, string fileName) => _record.MagicName.ToNameAndCaptionRow(_record.Description).ToCsvColumn(guidString, fileName);

    public virtual string GetCsvHeader() => CsvDataWithNameAndCaption.GetCsvHeader();

    /// <summary>Translations are not read back into magic master data.</summary>
    public virtual void FromCsvColumn(string[] csvColumn)
    {
    }

    public override string ToString() => $"magic {Id} ({_record.MagicName.English ?? Family})";

    /// <summary>
    /// Run once the whole database is made, for families whose templates name other magics by id: takes them from
    /// <paramref name="lookUp"/> and tells why it cannot (naming the template and field), or null.
    /// </summary>
    public virtual string? ResolveReferencedMagics(Func<int, MagicMasterData?> lookUp) => null;

    /// <summary>Element <paramref name="magicLevel"/> - 1, or an index error naming the magic and its levels.</summary>
    protected T TemplateAt<T>(T[] templates, int magicLevel)
    {
        ArgumentNullException.ThrowIfNull(templates);
        if (magicLevel < 1 || magicLevel > templates.Length)
        {
            throw new IndexOutOfRangeException($"{this} has templates for levels 1 to {templates.Length}, not level {magicLevel}.");
        }

        return templates[magicLevel - 1];
    }
}
