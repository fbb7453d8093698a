using App.Players.Equipments.Shields;
using App.Players.Repositories.EquipmentLevels;
using App.Systems.Loggers;
using Microsoft.Extensions.Logging;

namespace App.Players.Equipments;

public enum PlayerEquipmentLevelProviderType
{
    Standard = 0,
    Temporary = 1,
}

/// <summary>Levels that stand in for the stored ones while a mode supplies its own.</summary>
public interface IPlayerEquipmentLevelProvider
{
    int GauntletLevel { get; }

    int StandardShieldLevel { get; }

    int EnergyShieldLevel { get; }

    int LargeShieldLevel { get; }
}

/// <summary>
/// The equipment levels: one for every gauntlet and one per kind of shield, from 1 to <see cref="MaxLevel"/> (a cloak is
/// always at 1). The stored levels are loaded and saved as they are; every level handed out is brought into 1 to
/// <see cref="MaxLevel"/>, so a save from elsewhere never makes a level table be read past its end.
/// </summary>
public sealed class PlayerEquipmentLevelManager : IPlayerEquipmentLevelManager
{
    public const int MaxLevel = 3;

    private readonly IPlayerEquipmentLevelRepository _repository;
    private readonly ILogger _logger;
    private PlayerEquipmentLevelProviderType _currentLevelProviderType = PlayerEquipmentLevelProviderType.Standard;
    private IPlayerEquipmentLevelProvider? _temporaryLevelProvider;
    private int _gauntletLevel;
    private int _standardShieldLevel;
    private int _energyShieldLevel;
    private int _largeShieldLevel;

    /// <param name="logger">Where a saved level out of range is reported; the class's own logger when none is given.</param>
    public PlayerEquipmentLevelManager(IPlayerEquipmentLevelRepository repository, ILogger? logger = null)
    {
        ArgumentNullException.ThrowIfNull(repository);
        _repository = repository;
        _logger = logger ?? KexoLogManager.GetLogger<PlayerEquipmentLevelManager>();
    }

    public int GauntletLevel => Usable(Temporary?.GauntletLevel ?? _gauntletLevel);

    public int StandardShieldLevel => Usable(Temporary?.StandardShieldLevel ?? _standardShieldLevel);

    public int EnergyShieldLevel => Usable(Temporary?.EnergyShieldLevel ?? _energyShieldLevel);

    public int LargeShieldLevel => Usable(Temporary?.LargeShieldLevel ?? _largeShieldLevel);

    private IPlayerEquipmentLevelProvider? Temporary
        => _currentLevelProviderType == PlayerEquipmentLevelProviderType.Temporary ? _temporaryLevelProvider : null;

    /// <summary>"Lv.MAX" at the top level, else "Lv." and the number.</summary>
    public static string LvToString(int lv) => lv == MaxLevel ? "Lv.MAX" : "Lv." + App.Localizations.LocaleNumbers.Whole(lv);

    public void SetTemporaryLevelProvider(IPlayerEquipmentLevelProvider levelProvider)
    {
        ArgumentNullException.ThrowIfNull(levelProvider);
        _temporaryLevelProvider = levelProvider;
        _currentLevelProviderType = PlayerEquipmentLevelProviderType.Temporary;
    }

    public void RemoveTemporaryLevelProvider()
    {
        _temporaryLevelProvider = null;
        _currentLevelProviderType = PlayerEquipmentLevelProviderType.Standard;
    }

    /// <summary>Copies the saved levels as they are; one outside 1 to <see cref="MaxLevel"/> is reported and read as the nearest level.</summary>
    public async Task LoadByProvider()
    {
        var info = await _repository.Fetch();
        _gauntletLevel = info.GauntletLevel;
        _standardShieldLevel = info.StandardShieldLevel;
        _energyShieldLevel = info.EnergyShieldLevel;
        _largeShieldLevel = info.LargeShieldLevel;
        WarnOutOfRange("gauntletLevel", _gauntletLevel);
        WarnOutOfRange("standardShieldLevel", _standardShieldLevel);
        WarnOutOfRange("energyShieldLevel", _energyShieldLevel);
        WarnOutOfRange("largeShieldLevel", _largeShieldLevel);
    }

    /// <summary>1 for no column and for a cloak; the gauntlet level, or the level of the shield's kind.</summary>
    public int GetLevelBy(IPlayerEquipmentInventoryColumn? inventoryColumn) => inventoryColumn switch
    {
        GauntletPlayerEquipmentInventoryColumn => GauntletLevel,
        ShieldPlayerEquipmentInventoryColumn shield => GetShieldLevelBy(shield.ShieldType),
        _ => 1,
    };

    public int GetShieldLevelBy(ShieldType shieldType) => shieldType switch
    {
        ShieldType.Standard => StandardShieldLevel,
        ShieldType.Energy => EnergyShieldLevel,
        ShieldType.Large => LargeShieldLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(shieldType), shieldType, "Not a shield type."),
    };

    /// <summary>Whether the stored level of the column's kind can still rise; never for a cloak or no column.</summary>
    public bool CanLevelUp(IPlayerEquipmentInventoryColumn? inventoryColumn) => inventoryColumn switch
    {
        GauntletPlayerEquipmentInventoryColumn => CanLevelUpGauntlet(),
        ShieldPlayerEquipmentInventoryColumn shield => CanLevelUpShield(shield.ShieldType),
        _ => false,
    };

    public bool CanLevelUpGauntlet() => _gauntletLevel < MaxLevel;

    public bool CanLevelUpStandardShield() => _standardShieldLevel < MaxLevel;

    public bool CanLevelUpEnergyShield() => _energyShieldLevel < MaxLevel;

    public bool CanLevelUpLargeShield() => _largeShieldLevel < MaxLevel;

    public bool CanLevelUpShield(ShieldType shieldType) => shieldType switch
    {
        ShieldType.Standard => CanLevelUpStandardShield(),
        ShieldType.Energy => CanLevelUpEnergyShield(),
        ShieldType.Large => CanLevelUpLargeShield(),
        _ => throw new ArgumentOutOfRangeException(nameof(shieldType), shieldType, "Not a shield type."),
    };

    /// <summary>Adds 1 to the stored level of the column's kind; callers ask <see cref="CanLevelUp"/> first.</summary>
    public void LevelUpBy(IPlayerEquipmentInventoryColumn? inventoryColumn)
    {
        switch (inventoryColumn)
        {
            case GauntletPlayerEquipmentInventoryColumn:
                LevelUpGauntlet();
                break;
            case ShieldPlayerEquipmentInventoryColumn shield:
                LevelUpShield(shield.ShieldType);
                break;
        }
    }

    public void LevelUpGauntlet() => _gauntletLevel++;

    public void LevelUpStandardShield() => _standardShieldLevel++;

    public void LevelUpEnergyShield() => _energyShieldLevel++;

    public void LevelUpLargeShield() => _largeShieldLevel++;

    public void LevelUpShield(ShieldType shieldType)
    {
        switch (shieldType)
        {
            case ShieldType.Standard:
                LevelUpStandardShield();
                break;
            case ShieldType.Energy:
                LevelUpEnergyShield();
                break;
            case ShieldType.Large:
                LevelUpLargeShield();
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(shieldType), shieldType, "Not a shield type.");
        }
    }

    /// <summary>The stored levels as they are (never the temporary ones): what the save keeps.</summary>
    public PlayerEquipmentLevelInfo BuildEquipmentLevelInfo() => new(_gauntletLevel, _standardShieldLevel, _energyShieldLevel, _largeShieldLevel);

    private static int Usable(int level) => Math.Clamp(level, 1, MaxLevel);

    private void WarnOutOfRange(string field, int level)
    {
        if (level is < 1 or > MaxLevel)
        {
            _logger.LogWarning(
                "The saved {Field} {Level} is outside 1 to {Max}; level {Used} is used.", field, level, MaxLevel, Usable(level));
        }
    }
}
