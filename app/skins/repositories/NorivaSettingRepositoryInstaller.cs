/*
 * Selects the class behind INorivaSkinSettingRepository from the injection settings: the
 * constructor gives the base installer the configured kind, and ImplementationOf maps a kind to
 * its class.
 */
using App.NorivaSkins;
using App.NorivaSkins.Repositories;
using App.Systems;
using App.Systems.Installers;

namespace App.CommonGameEvents.Data.Installers;

/// <summary>Binds the skin-setting repository of the build's kind.</summary>
public sealed class NorivaSettingRepositoryInstaller : RepositoryChoiceInstaller<INorivaSkinSettingRepository, NorivaSkinSettingRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたNorivaSettingRepositoryとINorivaSettingRepositoryを実装するクラスとの対応がありません。";

    public NorivaSettingRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).NorivaSettingRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// A new kind needs its own arm here; without one it yields null, the case
    /// NoMatchingRepositoryMessage describes.
    /// </summary>
    protected override Type? ImplementationOf(NorivaSkinSettingRepositoryType kind) => kind switch
    {
        NorivaSkinSettingRepositoryType.SaveData => typeof(SaveDataNorivaSkinSettingRepository),
        NorivaSkinSettingRepositoryType.Dummy => typeof(DummyNorivaSkinSettingRepository),
        _ => null,
    };
}
