using System.Text.Json.Serialization;
using App.Characters.Parameters;
using App.Localizations;
using App.Localizations.Csv;
using App.Systems;

namespace App.Enemies;

/// <summary>
/// One kind of enemy or partner (designer data): its name in the eight languages, the object template it is made
/// from, its Endless Dungeon score, its icon and one parameter container per difficulty. Read-only at run time except
/// for <see cref="Id"/>, which the database writes when it hands the record out.
/// </summary>
public sealed class EnemyMasterData : ICsvDataCompatible
{
    [JsonConstructor]
    public EnemyMasterData(
        LocalizeStringTable enemyName,
        string? enemyPrefab,
        int endlessDungeonScore,
        string? icon,
        bool forceApplyEasyParameter,
        EnemyParameterContainer? easyParameterContainer,
        EnemyParameterContainer? normalParameterContainer,
        EnemyParameterContainer? hardParameterContainer)
    {
        EnemyName = enemyName;
        EnemyPrefab = enemyPrefab ?? string.Empty;
        EndlessDungeonScore = endlessDungeonScore;
        Icon = icon ?? string.Empty;
        ForceApplyEasyParameter = forceApplyEasyParameter;
        EasyParameterContainer = easyParameterContainer ?? new EnemyParameterContainer();
        NormalParameterContainer = normalParameterContainer ?? new EnemyParameterContainer();
        HardParameterContainer = hardParameterContainer ?? new EnemyParameterContainer();
    }

    /// <summary>A record with only its three containers (the rest empty), for code that makes enemies without content.</summary>
    public EnemyMasterData(EnemyParameterContainer? easyParameterContainer, EnemyParameterContainer? normalParameterContainer, EnemyParameterContainer? hardParameterContainer)
        : this(default, null, 0, null, false, easyParameterContainer, normalParameterContainer, hardParameterContainer)
    {
    }

    /// <summary>-1 until the database hands the record out or <see cref="SetId"/> is called.</summary>
    [JsonIgnore]
    public int Id { get; set; } = -1;

    [JsonPropertyName("enemyName")]
    public LocalizeStringTable EnemyName { get; }

    /// <summary>The address of the prefab this kind is made from (its root holds the <see cref="EnemyCore"/>).</summary>
    [JsonPropertyName("enemyPrefab")]
    public string EnemyPrefab { get; }

    [JsonPropertyName("endlessDungeonScore")]
    public int EndlessDungeonScore { get; }

    /// <summary>The address of the icon texture.</summary>
    [JsonPropertyName("icon")]
    public string Icon { get; }

    /// <summary>When set, every difficulty plays with the easy container.</summary>
    [JsonPropertyName("forceApplyEasyParameter")]
    public bool ForceApplyEasyParameter { get; }

    [JsonPropertyName("easyParameterContainer")]
    public EnemyParameterContainer EasyParameterContainer { get; }

    [JsonPropertyName("normalParameterContainer")]
    public EnemyParameterContainer NormalParameterContainer { get; }

    [JsonPropertyName("hardParameterContainer")]
    public EnemyParameterContainer HardParameterContainer { get; }

    /// <summary>The name in the current language.</summary>
    [JsonIgnore]
    public string? Name => EnemyName.GetCurrentLocaleString();

    public void SetId(int id) => Id = id;

    /// <summary>The container of <paramref name="gameDifficulty"/>: the easy one for every difficulty when forced.</summary>
    /// <exception cref="ArgumentOutOfRangeException">Not one of the three difficulties, forced or not.</exception>
    public EnemyParameterContainer GetParameterContainerBy(GameDifficulty gameDifficulty) => gameDifficulty switch
    {
        GameDifficulty.Easy => EasyParameterContainer,
        GameDifficulty.Normal => ForceApplyEasyParameter ? EasyParameterContainer : NormalParameterContainer,
        GameDifficulty.Hard => ForceApplyEasyParameter ? EasyParameterContainer : HardParameterContainer,
        _ => throw new ArgumentOutOfRangeException(nameof(gameDifficulty), gameDifficulty, "Not a game difficulty."),
    };

    public CharacterParameter GetMinParameterBy(GameDifficulty gameDifficulty) => GetParameterContainerBy(gameDifficulty).MinParameter;

    public CharacterParameter GetMaxParameterBy(GameDifficulty gameDifficulty) => GetParameterContainerBy(gameDifficulty).MaxParameter;

    public CharacterParameter GetInitialParameterBy(GameDifficulty gameDifficulty) => GetParameterContainerBy(gameDifficulty).InitialParameter;

    public float GetTimeScaleBy(GameDifficulty gameDifficulty) => GetParameterContainerBy(gameDifficulty).EnemyTimeScale;

    public string ToCsvColumn(string guidString, string fileName)
    {
        var name = EnemyName;
        return new CsvData(name.Japanese, name.English, name.Chinese, name.Korean, name.French, name.German, name.Spanish, name.Italian)
            .ToCsvColumn(guidString, fileName);
    }

    public string GetCsvHeader() => CsvData.GetCsvHeader();

    /// <summary>Enemy names go out to the translators but are not read back.</summary>
    public void FromCsvColumn(string[] csvColumn)
    {
    }

    public override string ToString() => $"enemy {Id} ({EnemyName.English ?? EnemyPrefab})";
}

/// <summary>An enemy's values for one difficulty: the floor, the maximum and the base of its parameters, and its own time scale.</summary>
public sealed class EnemyParameterContainer
{
    /// <summary>All-zero parameter sets and a time scale of 1.</summary>
    public EnemyParameterContainer()
        : this(default, default, default, 1f)
    {
    }

    [JsonConstructor]
    public EnemyParameterContainer(CharacterParameter maxParameter, CharacterParameter minParameter, CharacterParameter initialParameter, float enemyTimeScale = 1f)
    {
        MaxParameter = maxParameter;
        MinParameter = minParameter;
        InitialParameter = initialParameter;
        EnemyTimeScale = enemyTimeScale;
    }

    /// <summary>A container of only its time scale (the parameter sets all zero).</summary>
    public EnemyParameterContainer(float enemyTimeScale)
        : this(default, default, default, enemyTimeScale)
    {
    }

    /// <summary>At set-up every current value is raised to at least its maximum, health capped at it.</summary>
    [JsonPropertyName("maxParameter")]
    public CharacterParameter MaxParameter { get; }

    /// <summary>Current health at or below this health is defeat.</summary>
    [JsonPropertyName("minParameter")]
    public CharacterParameter MinParameter { get; }

    /// <summary>The base the parameter manager is built on.</summary>
    [JsonPropertyName("initialParameter")]
    public CharacterParameter InitialParameter { get; }

    /// <summary>The scale of the enemy's own clock.</summary>
    [JsonPropertyName("enemyTimeScale")]
    public float EnemyTimeScale { get; }
}
