/*
 * Chooses which class serves the side events' progress: the constructor passes the kind from the
 * injected settings to the base installer, with the message for a kind that has no class, and
 * ImplementationOf turns a kind into a type.
 */
using App.Systems;
using App.Systems.Installers;

namespace App.CommonGameEvents;

/// <summary>Binds the side-event progress repository of the build's kind.</summary>
public sealed class CommonGameEventsProgressesRepositoryInstaller
    : RepositoryChoiceInstaller<ICommonGameEventsProgressesRepository, CommonGameEventsProgressesRepositoryType>
{
    public const string NoMatchingRepositoryMessage = "指定されたCommonGameEventsProgressesRepositoryとICommonGameEventsProgressesRepositoryを実装するクラスとの対応がありません。";

    public CommonGameEventsProgressesRepositoryInstaller(InjectSettings injectSettings)
        : base(Required(injectSettings).CommonGameEventsProgressesRepository, NoMatchingRepositoryMessage)
    {
    }

    /// <summary>
    /// A kind outside the listed ones gives null instead of throwing here, so a new kind needs its
    /// own arm.
    /// </summary>
    protected override Type? ImplementationOf(CommonGameEventsProgressesRepositoryType kind) => kind switch
    {
        CommonGameEventsProgressesRepositoryType.SaveData => typeof(SaveDataCommonGameEventsProgressesRepository),
        CommonGameEventsProgressesRepositoryType.Dummy => typeof(DummyCommonGameEventsProgressesRepository),
        _ => null,
    };
}
