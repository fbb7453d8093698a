using App.Characters.Parameters;
using App.Enemies.HealthBars;
using App.Systems.Audio;
using App.Utilities;
using Platform.Tasks;
using R3;

namespace App.Dungeons;

/// <summary>
/// One entered dungeon: it holds the dungeon's cue sheets while entered, moves the player from area to area behind a
/// fade to black, and tells the related quest about the entry, the moves and the progress the stage parts report.
/// </summary>
public sealed class DungeonManager : IDisposable
{
    public const float MoveFadeSecond = 2.0f;

    private readonly IDungeonSceneRouter _sceneRouter;
    private readonly IDungeonPlayer _player;
    private readonly IDungeonBlinder _blinder;
    private readonly ICueSheetLoader _cueSheetLoader;
    private readonly ITaskMessageBroker _broker;
    private readonly Subject<TinyUnit> _startMoveOtherAreaSubject = new();
    private readonly Subject<TinyUnit> _endMoveOtherAreaSubject = new();
    private bool _isMoving;
    private bool _isDisposed;

    public DungeonManager(IDungeonSceneRouter sceneRouter, IDungeonPlayer player, IDungeonBlinder blinder, ICueSheetLoader cueSheetLoader,
        ITaskMessageBroker broker, DungeonInfo dungeonInfo)
    {
        ArgumentNullException.ThrowIfNull(sceneRouter);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(cueSheetLoader);
        ArgumentNullException.ThrowIfNull(broker);
        if (dungeonInfo.MasterData is null)
        {
            throw new ArgumentException("A dungeon is entered with its master data.", nameof(dungeonInfo));
        }

        _sceneRouter = sceneRouter;
        _player = player;
        _blinder = blinder;
        _cueSheetLoader = cueSheetLoader;
        _broker = broker;
        DungeonInfo = dungeonInfo;
        if (dungeonInfo.HasRelatedQuestManager)
        {
            dungeonInfo.RelatedQuestManager!.OnEnterDungeon();
        }

        LoadAcb();
    }

    public DungeonInfo DungeonInfo { get; }

    public DungeonMasterData MasterData => DungeonInfo.MasterData!;

    /// <summary>The area being moved to or played; set only by a move the quest allows.</summary>
    public int CurrentAreaIndex { get; private set; }

    /// <summary>True from the start of an allowed move until its route has loaded (or failed).</summary>
    public bool IsMoving => _isMoving;

    public Observable<TinyUnit> OnStartMoveArea => _startMoveOtherAreaSubject;

    public Observable<TinyUnit> OnEndMoveArea => _endMoveOtherAreaSubject;

    /// <summary>
    /// Moves to the area <paramref name="moveToAreaIndex"/>: fades to black, makes the player not playable, unloads the
    /// sub-scenes and routes to the area, reloading it when it is the current one. Completes when the route has loaded,
    /// or at once when the move is refused: by the quest, by an index outside the dungeon, or while another move runs.
    /// </summary>
    public ValueTask TryMoveToOtherArea(int moveToAreaIndex) => MoveToArea(moveToAreaIndex, askQuest: true);

    /// <summary>
    /// Loads the current area again, as a retry after a death does: the quest is not asked, since its area hooks are
    /// for the player reaching an area, not for starting it over.
    /// </summary>
    public ValueTask ReloadCurrentArea() => MoveToArea(CurrentAreaIndex, askQuest: false);

    private async ValueTask MoveToArea(int moveToAreaIndex, bool askQuest)
    {
        // Refused before anything changes: a move half done would leave the screen black and the player stuck.
        if (_isDisposed || _isMoving || (uint)moveToAreaIndex >= (uint)MasterData.AreaSceneRoutes.Count)
        {
            DungeonLog.Warning(_isDisposed ? $"{MasterData}: a move to area {moveToAreaIndex} after the dungeon was left is ignored."
                : _isMoving ? $"{MasterData}: a move to area {moveToAreaIndex} while another move runs is ignored."
                : $"{MasterData}: area {moveToAreaIndex} is outside its {MasterData.AreaSceneRoutes.Count} areas; the move is ignored.");
            return;
        }

        GlobalParameterEffectBlocker.EnableBlock();
        _broker.PublishAsync(default(FinishBossBattleRequest)).Forget();
        if (askQuest && DungeonInfo.HasRelatedQuestManager && !DungeonInfo.RelatedQuestManager!.AskCanUpdateDungeonArea(moveToAreaIndex))
        {
            // The quest takes the request as a step of its own; the block it asked for is lifted with it, so the
            // fight goes on as before.
            GlobalParameterEffectBlocker.DisableBlock();
            return;
        }

        _isMoving = true;
        try
        {
            CurrentAreaIndex = moveToAreaIndex;
            _startMoveOtherAreaSubject.OnNext(TinyUnit.Default);
            await _blinder.ShowBlack(MoveFadeSecond, CancellationToken.None);
            _player.ChangeStateTo(Players.PlayerState.NotPlayable);
            await _sceneRouter.UnloadAllSubScenes();
            GlobalParameterEffectBlocker.DisableBlock();
            if (DungeonInfo.HasRelatedQuestManager)
            {
                DungeonInfo.RelatedQuestManager!.OnMoveToOtherDungeonArea();
            }

            await _sceneRouter.RouteTo(MasterData.AreaSceneRoutes[moveToAreaIndex], shouldReloadIfSameRoute: true);
            _endMoveOtherAreaSubject.OnNext(TinyUnit.Default);
        }
        finally
        {
            _isMoving = false;
        }
    }

    /// <summary>Hands the progress to the related quest; nothing without one.</summary>
    public void UpdateQuestProgressTo(int progress)
    {
        if (DungeonInfo.HasRelatedQuestManager)
        {
            DungeonInfo.RelatedQuestManager!.UpdateProgressTo(progress);
        }
    }

    public void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        UnloadAcb();
        _startMoveOtherAreaSubject.Dispose();
        _endMoveOtherAreaSubject.Dispose();
    }

    private void LoadAcb() => _cueSheetLoader.LoadCueSheetBy(MasterData.RequireCueSheets);

    private void UnloadAcb() => _cueSheetLoader.UnloadCueSheetBy(MasterData.RequireCueSheets);
}
