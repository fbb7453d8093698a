using App.Chapters;
using App.CommonGameEvents;
using App.NorivaSkins;
using App.Players;

namespace App.Systems.Boot;

/// <summary>
/// Puts a stored game back into the live objects: the player's data, the story position, the side events and the skin,
/// then queues the announcements a loaded game is due. It reads only through the repositories the build chose.
/// </summary>
public sealed class RestoreGameByRepositoriesExecutor
{
    private readonly PlayerCore _playerCore;
    private readonly IGameChapterProgressRepository _gameChapterProgressRepository;
    private readonly ICommonGameEventsProgressesRepository _commonGameEventsProgressesRepository;
    private readonly INorivaSkinSettingRepository _norivaSkinSettingRepository;
    private readonly NorivaSkinPicker _norivaSkinPicker;
    private readonly ICommonGameEventMessagePlayer _commonGameEventMessagePlayer;

    public RestoreGameByRepositoriesExecutor(
        PlayerCore playerCore,
        IGameChapterProgressRepository gameChapterProgressRepository,
        ICommonGameEventsProgressesRepository commonGameEventsProgressesRepository,
        INorivaSkinSettingRepository norivaSkinSettingRepository,
        NorivaSkinPicker norivaSkinPicker,
        ICommonGameEventMessagePlayer commonGameEventMessagePlayer)
    {
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(gameChapterProgressRepository);
        ArgumentNullException.ThrowIfNull(commonGameEventsProgressesRepository);
        ArgumentNullException.ThrowIfNull(norivaSkinSettingRepository);
        ArgumentNullException.ThrowIfNull(norivaSkinPicker);
        ArgumentNullException.ThrowIfNull(commonGameEventMessagePlayer);
        _playerCore = playerCore;
        _gameChapterProgressRepository = gameChapterProgressRepository;
        _commonGameEventsProgressesRepository = commonGameEventsProgressesRepository;
        _norivaSkinSettingRepository = norivaSkinSettingRepository;
        _norivaSkinPicker = norivaSkinPicker;
        _commonGameEventMessagePlayer = commonGameEventMessagePlayer;
    }

    /// <summary>Each step awaited before the next; a failure ends the restore there.</summary>
    public async ValueTask Execute()
    {
        var gameMaster = GameMaster.Instance;
        await _playerCore.LoadPlayerDataByProviders(true);

        var chapter = await _gameChapterProgressRepository.Fetch();
        gameMaster.RestoreChapterManagerBy(chapter);

        var events = await _commonGameEventsProgressesRepository.Fetch();
        if (gameMaster.CommonGameEventMaster is not ICommonGameEventProgressReceiver receiver)
        {
            throw new InvalidOperationException($"The side events' owner ({gameMaster.CommonGameEventMaster.GetType().Name}) cannot take a stored progress.");
        }

        receiver.ReflectProgressBy(events);

        var skin = await _norivaSkinSettingRepository.Fetch();
        _norivaSkinPicker.SetSetting(skin);

        // After the story position: which announcements are due depends on the chapter just restored.
        _commonGameEventMessagePlayer.TryPlayOnSaveDataLoadedMessages();
    }
}
