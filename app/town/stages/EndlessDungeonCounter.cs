using App.EndlessDungeon;
using App.Players.Gazes;
using App.Towns;
using App.UI;
using App.UI.Attentions;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Scenes.Town.Stages;

/// <summary>The Endless Dungeon's lobby modal, as the counter runs it: true when the player chose to enter a run.</summary>
public interface IEndlessDungeonLobbyModalController
{
    ValueTask<bool> StartProcess(CancellationToken ct, Transform? positionOverride);
}

/// <summary>
/// The Endless Dungeon's counter in the square: looked at and asked, it opens the lobby and starts a run when she chooses
/// to enter. Leaving the lobby without a run shows its marker again; so does a lobby that failed.
/// </summary>
public sealed class EndlessDungeonCounter : Behaviour, IPlayerGazeTarget
{
    private ReactiveProperty<bool> _isGazingByPlayer = new(false);
    private PlayerModal? _playerModal;
    private EndlessDungeonMaster? _endlessDungeonMaster;
    private IEndlessDungeonLobbyModalController? _lobbyModalController;
    private bool _isProcessing;

    public TownPlayerManager? TownPlayerManager { get; set; }

    public AttentionViewer? AttentionViewer { get; set; }

    public Transform? ModalAnchor { get; set; }

    public bool IsProcessing => _isProcessing;

    public bool IsReady { get; private set; }

    [Inject]
    public void Contract(PlayerModal playerModal, EndlessDungeonMaster endlessDungeonMaster, IEndlessDungeonLobbyModalController lobbyModalController)
    {
        ArgumentNullException.ThrowIfNull(playerModal);
        ArgumentNullException.ThrowIfNull(endlessDungeonMaster);
        ArgumentNullException.ThrowIfNull(lobbyModalController);
        _playerModal = playerModal;
        _endlessDungeonMaster = endlessDungeonMaster;
        _lobbyModalController = lobbyModalController;
        RegisterEvents(DestroyCancellationToken).Forget();
    }

    public void UpdateIsGazingStatusTo(bool value) => _isGazingByPlayer.Value = value;

    public void Ask()
    {
        if (_isProcessing || _playerModal is null || _playerModal.CommonViewController.IsSessionOpen)
        {
            return;
        }

        _isProcessing = true;
        StartUIProcess().Forget();
    }

    public async ValueTask StartUIProcess()
    {
        var ct = DestroyCancellationToken;
        var entered = false;
        AttentionViewer?.Hide();
        try
        {
            entered = await _lobbyModalController!.StartProcess(ct, ModalAnchor) && !ct.IsCancellationRequested;
            if (entered)
            {
                _endlessDungeonMaster!.EnterToEndlessDungeon(false).Forget();
            }
        }
        finally
        {
            // However the lobby ended short of a run, the counter can be asked again.
            if (!entered && !ct.IsCancellationRequested)
            {
                _isProcessing = false;
                AttentionViewer?.Show();
            }
        }
    }

    protected override void OnCloned(Component original) => _isGazingByPlayer = new ReactiveProperty<bool>(false);

    protected override void OnDestroy() => _isGazingByPlayer.Dispose();

    private async ValueTask RegisterEvents(CancellationToken ct)
    {
        AttentionViewer?.Hide();
        if (TownPlayerManager is { } town && (await town.OnInitializedAsync.FirstOrDefaultAsync(TinyUnit.Default, ct).SuppressCancellationThrow()).IsCanceled)
        {
            return;
        }

        if (IsDestroyed)
        {
            return;
        }

        IsReady = true;
        AttentionViewer?.Show();
        _isGazingByPlayer.Subscribe(this, static (gazing, counter) => TownMarkers.Mark(counter.AttentionViewer, gazing)).RegisterTo(ct);
    }
}
