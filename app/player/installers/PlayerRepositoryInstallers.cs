/*
 * Maps the repository kinds chosen in InjectSettings to concrete classes, with one installer per
 * player repository interface. All builds the installers from a single settings object. Each
 * constructor reads its own property of those settings and hands the kind to
 * RepositoryChoiceInstaller together with a message for a kind that has no class. ImplementationOf
 * then answers which class stands for a kind, or null for none. The installers share no state, so
 * one repository can run on saved data while another runs on its dummy.
 */
using App.Players.Repositories.EquipmentLevels;
using App.Players.Repositories.Equipments;
using App.Players.Repositories.Infos;
using App.Players.Repositories.Items;
using App.Players.Repositories.Magics;
using App.Players.Repositories.Parameters;
using App.Players.Repositories.Quests;
using App.Players.Repositories.UltimateAbilities;
using App.Players.Repositories.Vevevads;
using App.Systems;
using App.Systems.Installers;
using Platform.Injection;

namespace App.Players.Installers;

/// <summary>The nine player repository installers, each binding its interface by the build's kind.</summary>
public static class PlayerRepositoryInstallers
{
    /// <summary>One installer per player repository, in the order of the settings.</summary>
    public static IReadOnlyList<Installer> All(InjectSettings injectSettings)
    {
        // Checked here so that a null argument is reported under this method's own parameter name,
        // before the first installer is constructed.
        ArgumentNullException.ThrowIfNull(injectSettings);
        // Every call builds new installers, and their constructors read the settings straight
        // away. A kind changed in the settings afterwards does not reach a list already returned.
        // A new repository needs its own entry here, because nothing in this method discovers
        // installers by itself.
        return
        [
            new PlayerInfoRepositoryInstaller(injectSettings),
            new PlayerQuestRepositoryInstaller(injectSettings),
            new PlayerParameterRepositoryInstaller(injectSettings),
            new PlayerItemRepositoryInstaller(injectSettings),
            new PlayerEquipmentRepositoryInstaller(injectSettings),
            new PlayerEquipmentLevelRepositoryInstaller(injectSettings),
            new PlayerMagicRepositoryInstaller(injectSettings),
            new PlayerUltimateAbilityRepositoryInstaller(injectSettings),
            new PlayerVevevadBuffRepositoryInstaller(injectSettings),
        ];
    }
}

/// <summary>
/// The interface and the enum are fixed as type arguments, so what remains for this class is to
/// pick the setting and to map its kinds.
/// </summary>
public sealed class PlayerInfoRepositoryInstaller : RepositoryChoiceInstaller<IPlayerInfoRepository, PlayerInfoRepositoryType>
{
    /// <summary>
    /// The text says that no class implementing IPlayerInfoRepository corresponds to the specified
    /// PlayerInfoRepositoryType. The type names are plain text inside it, so renaming either type
    /// leaves the message unchanged.
    /// </summary>
    public const string NoMatchingRepositoryMessage = "指定されたPlayerInfoRepositoryTypeとIPlayerInfoRepositoryを実装するクラスとの対応がありません。";

    /// <summary>
    /// Required runs while the base constructor's arguments are being evaluated, before any
    /// constructor body, so it sees the settings before PlayerInfoRepository is read from them.
    /// </summary>
    public PlayerInfoRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerInfoRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// A kind added to the enum without an arm here still compiles and yields null through the
    /// discard arm. The result is a plain Type, so the compiler does not check that the named class
    /// implements IPlayerInfoRepository.
    /// </summary>
    protected override Type? ImplementationOf(PlayerInfoRepositoryType kind) => kind switch
    {
        PlayerInfoRepositoryType.SaveData => typeof(SaveDataPlayerInfoRepository),
        PlayerInfoRepositoryType.Dummy => typeof(DummyPlayerInfoRepository),
        _ => null,
    };
}

public sealed class PlayerQuestRepositoryInstaller : RepositoryChoiceInstaller<IPlayerQuestRepository, PlayerQuestRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerQuestRepositoryTypeとIPlayerQuestRepositoryを実装するクラスとの対応がありません。";

    public PlayerQuestRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerQuestRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// For example, with PlayerQuestRepository set to Dummy the second arm gives
    /// DummyPlayerQuestRepository, while a number cast to the enum that matches no member gives
    /// null.
    /// </summary>
    protected override Type? ImplementationOf(PlayerQuestRepositoryType kind) => kind switch
    {
        PlayerQuestRepositoryType.SaveData => typeof(SaveDataPlayerQuestRepository),
        PlayerQuestRepositoryType.Dummy => typeof(DummyPlayerQuestRepository),
        _ => null,
    };
}

/// <summary>
/// Unlike its siblings, this installer has no SaveData kind: the counterpart of Dummy is
/// Production.
/// </summary>
public sealed class PlayerParameterRepositoryInstaller : RepositoryChoiceInstaller<IPlayerParameterRepository, PlayerParameterRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerParameterRepositoryTypeとIPlayerParameterRepositoryを実装するクラスとの対応がありません。";

    public PlayerParameterRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerParameterRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// Production and Dummy are the kinds mapped here, so code that switches all repositories to
    /// saved data at once has to treat this enum separately.
    /// </summary>
    protected override Type? ImplementationOf(PlayerParameterRepositoryType kind) => kind switch
    {
        PlayerParameterRepositoryType.Production => typeof(ProductionPlayerParameterRepository),
        PlayerParameterRepositoryType.Dummy => typeof(DummyPlayerParameterRepository),
        _ => null,
    };
}

public sealed class PlayerItemRepositoryInstaller : RepositoryChoiceInstaller<IPlayerItemRepository, PlayerItemRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerItemRepositoryTypeとIPlayerItemRepositoryを実装するクラスとの対応がありません。";

    public PlayerItemRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerItemRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// Only the type is named here; no repository is created by this method.
    /// </summary>
    protected override Type? ImplementationOf(PlayerItemRepositoryType kind) => kind switch
    {
        PlayerItemRepositoryType.SaveData => typeof(SaveDataPlayerItemRepository),
        PlayerItemRepositoryType.Dummy => typeof(DummyPlayerItemRepository),
        _ => null,
    };
}

/// <summary>
/// Covers the equipment repository alone. Equipment levels have their own interface, setting and
/// installer, so changing the kind here leaves the levels where they were.
/// </summary>
public sealed class PlayerEquipmentRepositoryInstaller : RepositoryChoiceInstaller<IPlayerEquipmentRepository, PlayerEquipmentRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerEquipmentRepositoryTypeとIPlayerEquipmentRepositoryを実装するクラスとの対応がありません。";

    public PlayerEquipmentRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerEquipmentRepository, NoMatchingRepositoryMessage)
    {
    }

    protected override Type? ImplementationOf(PlayerEquipmentRepositoryType kind) => kind switch
    {
        PlayerEquipmentRepositoryType.SaveData => typeof(SaveDataPlayerEquipmentRepository),
        PlayerEquipmentRepositoryType.Dummy => typeof(DummyPlayerEquipmentRepository),
        _ => null,
    };
}

public sealed class PlayerEquipmentLevelRepositoryInstaller : RepositoryChoiceInstaller<IPlayerEquipmentLevelRepository, PlayerEquipmentLevelRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerEquipmentLevelRepositoryTypeとIPlayerEquipmentLevelRepositoryを実装するクラスとの対応がありません。";

    /// <summary>
    /// Reads PlayerEquipmentLevelRepository, not the similarly named PlayerEquipmentRepository. The
    /// two settings have different enum types, so mixing them up fails to compile.
    /// </summary>
    public PlayerEquipmentLevelRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerEquipmentLevelRepository, NoMatchingRepositoryMessage)
    {
    }

    protected override Type? ImplementationOf(PlayerEquipmentLevelRepositoryType kind) => kind switch
    {
        PlayerEquipmentLevelRepositoryType.SaveData => typeof(SaveDataPlayerEquipmentLevelRepository),
        PlayerEquipmentLevelRepositoryType.Dummy => typeof(DummyPlayerEquipmentLevelRepository),
        _ => null,
    };
}

public sealed class PlayerMagicRepositoryInstaller : RepositoryChoiceInstaller<IPlayerMagicRepository, PlayerMagicRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerMagicRepositoryTypeとIPlayerMagicRepositoryを実装するクラスとの対応がありません。";

    public PlayerMagicRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerMagicRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// Both arms must name classes that implement IPlayerMagicRepository, a rule kept by hand
    /// because typeof accepts any class.
    /// </summary>
    protected override Type? ImplementationOf(PlayerMagicRepositoryType kind) => kind switch
    {
        PlayerMagicRepositoryType.SaveData => typeof(SaveDataPlayerMagicRepository),
        PlayerMagicRepositoryType.Dummy => typeof(DummyPlayerMagicRepository),
        _ => null,
    };
}

public sealed class PlayerUltimateAbilityRepositoryInstaller : RepositoryChoiceInstaller<IPlayerUltimateAbilityRepository, PlayerUltimateAbilityRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerUltimateAbilityRepositoryTypeとIPlayerUltimateAbilityRepositoryを実装するクラスとの対応がありません。";

    public PlayerUltimateAbilityRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerUltimateAbilityRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// The mapping depends on the kind alone, so the same kind gives the same class on every call.
    /// </summary>
    protected override Type? ImplementationOf(PlayerUltimateAbilityRepositoryType kind) => kind switch
    {
        PlayerUltimateAbilityRepositoryType.SaveData => typeof(SaveDataPlayerUltimateAbilityRepository),
        PlayerUltimateAbilityRepositoryType.Dummy => typeof(DummyPlayerUltimateAbilityRepository),
        _ => null,
    };
}

public sealed class PlayerVevevadBuffRepositoryInstaller : RepositoryChoiceInstaller<IPlayerVevevadBuffRepository, PlayerVevevadBuffRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたPlayerVevevadBuffRepositoryTypeとIPlayerVevevadBuffRepositoryを実装するクラスとの対応がありません。";

    public PlayerVevevadBuffRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).PlayerVevevadBuffRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// The discard arm also keeps the switch from throwing on an unlisted kind, which leaves the
    /// handling of null to the caller.
    /// </summary>
    protected override Type? ImplementationOf(PlayerVevevadBuffRepositoryType kind) => kind switch
    {
        PlayerVevevadBuffRepositoryType.SaveData => typeof(SaveDataPlayerVevevadBuffRepository),
        PlayerVevevadBuffRepositoryType.Dummy => typeof(DummyPlayerVevevadBuffRepository),
        _ => null,
    };
}
