using System.Numerics;
using App.Dungeons;
using App.Items.MasterData;
using App.Magics;
using App.Magics.Players;
using App.Players;
using App.Players.Items;
using App.Players.Tutorials;
using App.Systems.Inputs;
using App.Systems.SceneRoutes;
using App.Systems.SceneRoutes.Data;
using App.UI.Modals;
using Platform.Engine;
using Platform.Injection;
using Platform.Logging;
using Platform.Tasks;
using Platform.Video;
using R3;

namespace App.Scenes.TutorialOne.GameManagers;

/// <summary>
/// The first tutorial's script: 33 pages, each one slide; most wait for OK, the others for the tutorial steps they
/// ask for, and two play a demonstration clip. After the last page the view goes black, the player is made
/// unplayable, her own items come back and the chapter's exit action moves the story on.
/// </summary>
public sealed partial class TutorialOneSequenceManager : Behaviour
{
    public const int LastPage = 32;
    public const int PauseFramesBetweenPages = 50;
    public const float FadeSecond = 1.0f;
    public const string TitleRouteAddress = "routes/Title";

    private TutorialOneSceneManager? _sceneManager;
    private PlayerTutorialManager? _playerTutorialManager;
    private SystemGameInputEventProvider? _systemGameInputEventProvider;
    private PlayerCore? _playerCore;
    private IDungeonPlayer? _player;
    private IDungeonBlinder? _blinder;
    private SceneRouteLoader? _routes;
    private EngineConsole? _console;
    private int _currentProgress;
    private bool _isItemsCleared;
    private bool _isItemsRestored;
    private TutorialMagicLoadout? _loadout;
    private MagicDatabase? _magicDatabase;

    public Vector3 InitialPosition { get; set; }

    /// <summary>Euler angles in degrees.</summary>
    public Vector3 InitialRotation { get; set; }

    public SlideShow? SlideShow { get; set; }

    /// <summary>Item ids in the item master data: something to throw at the scarecrow, and a drink.</summary>
    public int FirstItemId { get; set; }

    public int SecondItemId { get; set; }

    public VideoPlayer? GuardVideoPlayer { get; set; }

    public VideoPlayer? ParryVideoPlayer { get; set; }

    /// <summary>The magic lent for the tutorial: a gauntlet shot and two skills (ids in the magic master data).</summary>
    public int PrimaryMagicId { get; set; }

    public int[] SkillMagicIds { get; set; } = [];

    /// <summary>The page being played, 0 to 32; only ever grows.</summary>
    public int CurrentProgress => _currentProgress;

    /// <summary>True once the ending has run the chapter's exit action (or, with none, sent the player to the title).</summary>
    public bool IsFinished { get; private set; }

    [Inject]
    public void Contract(TutorialOneSceneManager sceneManager, PlayerTutorialManager playerTutorialManager, SystemGameInputEventProvider systemGameInputEventProvider,
        PlayerCore playerCore, IDungeonPlayer player, IDungeonBlinder blinder, ItemDatabase itemDatabase, MagicDatabase magicDatabase, SceneRouteLoader routes,
        [InjectOptional] EngineConsole? console)
    {
        ArgumentNullException.ThrowIfNull(sceneManager);
        ArgumentNullException.ThrowIfNull(playerTutorialManager);
        ArgumentNullException.ThrowIfNull(systemGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(playerCore);
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(blinder);
        ArgumentNullException.ThrowIfNull(itemDatabase);
        ArgumentNullException.ThrowIfNull(magicDatabase);
        ArgumentNullException.ThrowIfNull(routes);
        _magicDatabase = magicDatabase;
        _sceneManager = sceneManager;
        _playerTutorialManager = playerTutorialManager;
        _systemGameInputEventProvider = systemGameInputEventProvider;
        _playerCore = playerCore;
        _player = player;
        _blinder = blinder;
        _routes = routes;
        _console = console;
        playerTutorialManager.InitializeItemManager(Item(itemDatabase, FirstItemId, "firstItem"), Item(itemDatabase, SecondItemId, "secondItem"));
        Initialize().Forget();
    }

    /// <summary>Ends at the first OK that goes down after the call (one held at the call does not count); true when cancelled instead.</summary>
    public async ValueTask<bool> WaitOkButtonDown(CancellationToken ct)
    {
        try
        {
            // A clip's page waits twice: the press that ended the first wait, still held, must not end the second.
            await _systemGameInputEventProvider!.OkInput.Skip(1).Where(static ok => ok).FirstAsync(ct);
            return false;
        }
        catch (OperationCanceledException)
        {
            return true;
        }
    }

    // A tutorial left before its end took the player's own items away: put them back before anything saves the loss.
    protected override void OnDestroy()
    {
        ReturnMagic();
        if (_isItemsCleared && !_isItemsRestored && _playerCore is { IsDestroyed: false } core)
        {
            _isItemsRestored = true;
            _playerTutorialManager?.UpdateIsFreeMpForEmitStatus(false);
            ((PlayerItemManager)core.ItemManager).LoadByProvider().Forget();
        }
    }

    private async ValueTask Initialize()
    {
        try
        {
            await _sceneManager!.OnSceneReadyAsync.FirstAsync();
            await _playerCore!.LoadPlayerDataByProviders(false);
            if (IsDestroyed)
            {
                return;
            }

            if (SlideShow is { } slides)
            {
                await slides.InitializeSetActiveTask(DestroyCancellationToken);
            }

            LendMagic();
            _isItemsCleared = true;
            _playerTutorialManager!.GetProgressTask(26, DestroyCancellationToken).Forget();
            _player!.SetPositionAndRotation(InitialPosition, Rotation(InitialRotation));
            _player.ShowAvatar(false);
            await _blinder!.Hide(FadeSecond, CancellationToken.None);
            _player.ChangeStateTo(PlayerState.Battle);
            SlideShow?.Show().Forget();
            StartTutorialSequence().Forget();
        }
        catch (Exception e) when (e is not OperationCanceledException || !DestroyCancellationToken.IsCancellationRequested)
        {
            // A scene that cannot come up would stay black for good: say why and give the player the title back.
            _console?.LogError($"[Tutorial] The first tutorial could not start: {e.Message}");
            await ToTitle();
        }
    }

    private async ValueTask StartTutorialSequence()
    {
        var ct = DestroyCancellationToken;
        while (true)
        {
            _console?.LogDebug($"[Tutorial] Page {_currentProgress + 1} of {LastPage + 1} is up.");
            if (await WaitNextAction(ct))
            {
                return;
            }

            _currentProgress++;
            if (_currentProgress > LastPage)
            {
                break;
            }

            if (SlideShow is { } slides)
            {
                await slides.SlideToNext();
            }

            if (await Frame.DelayFrames(PauseFramesBetweenPages, FramePhase.Update, ct).SuppressCancellationThrow())
            {
                return;
            }
        }

        _playerTutorialManager!.UpdateIsFreeMpForEmitStatus(false);
        await _blinder!.ShowBlack(FadeSecond, ct);
        _player!.ChangeStateTo(PlayerState.NotPlayable);
        ReturnMagic();
        await _sceneManager!.UnLoadSubScenes();
        _isItemsRestored = true;
        await ((PlayerItemManager)_playerCore!.ItemManager).LoadByProvider();
        var nobodyTookOver = await _sceneManager.ExecuteInterceptActionOnExitScene(true, ct);
        IsFinished = true;
        if (nobodyTookOver)
        {
            // Entered straight (not from the story), nothing waits for the tutorial's end: back to the title, not a black room.
            await ToTitle();
        }
    }

    // The lent loadout takes the emitters' place at the next activation, which entering battle makes.
    private void LendMagic()
    {
        _loadout = new TutorialMagicLoadout(_magicDatabase!, PrimaryMagicId, SkillMagicIds);
        Emitters()?.SetTemporaryEquipManager(_loadout);
    }

    private void ReturnMagic()
    {
        if (_loadout is null)
        {
            return;
        }

        _loadout = null;
        Emitters()?.RemoveTemporaryEquipManager();
    }

    private PlayerMagicEmittersManager? Emitters()
        => _playerCore is { IsDestroyed: false } core && core.BattleSystem.MagicManager is PlayerMagicManager magic ? magic.MagicEmittersManager : null;

    private async ValueTask ToTitle()
    {
        if (_routes is null || _sceneManager is null)
        {
            return;
        }

        await App.Systems.GameMaster.Instance.SceneRouter.RouteTo(_routes.Load(TitleRouteAddress), shouldReloadIfSameRoute: false);
    }

    private static BaseItemMasterData Item(ItemDatabase items, int id, string field)
        => items.GetItemById(id) ?? throw new InvalidOperationException($"The first tutorial's {field} {id} is not in the item master data.");

    private static Quaternion Rotation(Vector3 euler)
        => Quaternion.CreateFromYawPitchRoll(euler.Y * MathF.PI / 180f, euler.X * MathF.PI / 180f, euler.Z * MathF.PI / 180f);
}
