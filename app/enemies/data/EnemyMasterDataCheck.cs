using App.Characters.Parameters;
using App.Localizations;
using Platform.Assets;

namespace App.Enemies;

/// <summary>What makes an enemy's master data unusable, named by field.</summary>
public static class EnemyMasterDataCheck
{
    private static readonly string[] LanguageFields = ["japanese", "english", "chinese", "korean", "french", "german", "spanish", "italian"];

    /// <summary>
    /// Why the record cannot be played, or null: a name in every language, a prefab and an icon named, a score of 0 or
    /// more, and for each difficulty finite values, a maximum health above the minimum health (else the enemy is made
    /// defeated) and a time scale above 0.
    /// </summary>
    public static string? FindProblem(EnemyMasterData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        return FindNameProblem(data.EnemyName)
            ?? (string.IsNullOrWhiteSpace(data.EnemyPrefab) ? "enemyPrefab names no prefab" : null)
            ?? (string.IsNullOrWhiteSpace(data.Icon) ? "icon names no texture" : null)
            ?? (data.EndlessDungeonScore < 0 ? $"endlessDungeonScore {data.EndlessDungeonScore} is below 0" : null)
            ?? FindContainerProblem("easyParameterContainer", data.EasyParameterContainer)
            ?? FindContainerProblem("normalParameterContainer", data.NormalParameterContainer)
            ?? FindContainerProblem("hardParameterContainer", data.HardParameterContainer);
    }

    /// <summary>As <see cref="FindProblem(EnemyMasterData)"/>, and the prefab and the icon are files of the content.</summary>
    public static string? FindProblem(EnemyMasterData data, AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(assets);
        return FindProblem(data)
            ?? (NamesFile(assets, data.EnemyPrefab) ? null : $"enemyPrefab '{data.EnemyPrefab}' names no file")
            ?? (NamesFile(assets, data.Icon) ? null : $"icon '{data.Icon}' names no file");
    }

    private static string? FindNameProblem(LocalizeStringTable name)
    {
        string?[] texts = [name.Japanese, name.English, name.Chinese, name.Korean, name.French, name.German, name.Spanish, name.Italian];
        for (var i = 0; i < texts.Length; i++)
        {
            if (string.IsNullOrWhiteSpace(texts[i]))
            {
                return $"enemyName.{LanguageFields[i]} is empty";
            }
        }

        return null;
    }

    private static string? FindContainerProblem(string field, EnemyParameterContainer container)
    {
        if (ParameterEffectCheck.FindProblem(container.MaxParameter) is { } max)
        {
            return $"{field}.maxParameter: {max}";
        }

        if (ParameterEffectCheck.FindProblem(container.MinParameter) is { } min)
        {
            return $"{field}.minParameter: {min}";
        }

        if (ParameterEffectCheck.FindProblem(container.InitialParameter) is { } initial)
        {
            return $"{field}.initialParameter: {initial}";
        }

        if (!(container.MaxParameter.Health > container.MinParameter.Health))
        {
            return $"{field}.maxParameter.health {container.MaxParameter.Health} is not above minParameter.health {container.MinParameter.Health}";
        }

        return float.IsFinite(container.EnemyTimeScale) && container.EnemyTimeScale > 0f
            ? null
            : $"{field}.enemyTimeScale {container.EnemyTimeScale} is not a time scale above 0";
    }

    // An address that may not be used (rooted, leaving the content folder) names no file either.
    private static bool NamesFile(AssetDatabase assets, string address)
    {
        try
        {
            return assets.Exists(address);
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
