using App.Chapters;
using App.CommonGameEvents;
using App.NorivaSkins;
using App.Players;
using Platform.Injection;

namespace App.Systems.Boot;

/// <summary>
/// Puts a stored game back into the live objects: the player's data, the story position, the side events and the skin,
/// then queues the announcements a loaded game is due. It reads only through the repositories the build chose, which
/// are asked for only when a restore runs.
/// </summary>
public sealed class RestoreGameByRepositoriesExecutor
{
    private readonly PlayerCore _playerCore;
    private readonly Lazy<IGameChapterProgressRepository> _gameChapterProgressRepository;
    private readonly Lazy<ICommonGameEventsProgressesRepository> _commonGameEventsProgressesRepository;
    private readonly Lazy<INorivaSkinSettingRepository> _norivaSkinSettingRepository;
    private readonly NorivaSkinPicker _norivaSkinPicker;
    private readonly Lazy<ICommonGameEventMessagePlayer> _commonGameEventMessagePlayer;

    /// <param name="context">Where the chapter, event and skin repositories and the message player are resolved when a restore runs.</param>
    public RestoreGameByRepositoriesExecutor(PlayerCore playerCore, SceneContext context, NorivaSkinPicker norivaSkinPicker)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(context);
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        _playerCore = playerCore;
        _gameChapterProgressRepository = new(context.Resolve<IGameChapterProgressRepository>);
        _commonGameEventsProgressesRepository = new(context.Resolve<ICommonGameEventsProgressesRepository>);
        _norivaSkinSettingRepository = new(context.Resolve<INorivaSkinSettingRepository>);
        _norivaSkinPicker = norivaSkinPicker;
        _commonGameEventMessagePlayer = new(context.Resolve<ICommonGameEventMessagePlayer>);
    }

    /// <summary>Each step awaited before the next; a failure ends the restore there.</summary>
    public async ValueTask Execute()
    {
        var gameMaster = GameMaster.Instance;
        await _playerCore.LoadPlayerDataByProviders(true);

        var chapter = await _gameChapterProgressRepository.Value.Fetch();
        gameMaster.RestoreChapterManagerBy(chapter);

        var events = await _commonGameEventsProgressesRepository.Value.Fetch();
        if (gameMaster.CommonGameEventMaster is not ICommonGameEventProgressReceiver receiver)
        {
            throw new InvalidOperationException($"The side events' owner ({gameMaster.CommonGameEventMaster.GetType().Name}) cannot take a stored progress.");
        }

        receiver.ReflectProgressBy(events);

        var skin = await _norivaSkinSettingRepository.Value.Fetch();
        _norivaSkinPicker.SetSetting(skin);

        // After the story position: which announcements are due depends on the chapter just restored.
        _commonGameEventMessagePlayer.Value.TryPlayOnSaveDataLoadedMessages();
    }
}
