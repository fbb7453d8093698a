using App.Dungeons;
using App.Players.Gazes;
using App.Systems.Inputs;
using App.Towns;
using App.UI.Attentions;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Scenes.Town.Stages;

/// <summary>
/// The gate to the ordered quest's dungeon: looked at and asked, it confirms and enters the registered dungeon. In a town
/// whose quest offers no dungeon it stays without marker and ignores every ask; once entered it asks no more.
/// </summary>
public sealed class DungeonGate : Behaviour, IPlayerGazeTarget
{
    private ReactiveProperty<bool> _isGazingByPlayer = new(false);
    private DungeonMaster? _dungeonMaster;
    private PlayerModal? _modal;
    private ModalViewTemplate<ConfirmPlayerModalView>? _confirmPlayerModalView;
    private bool _isProcessing;
    private bool _isProcessed;

    public TownPlayerManager? TownPlayerManager { get; set; }

    public AttentionViewer? AttentionViewer { get; set; }

    public Transform? ModalAnchor { get; set; }

    public bool IsProcessing => _isProcessing;

    public bool IsProcessed => _isProcessed;

    /// <summary>True once the gate showed its marker: the town's player had control and a quest dungeon waits.</summary>
    public bool IsReady { get; private set; }

    [Inject]
    public void Contract(DungeonMaster dungeonMaster, [InjectOptional] SystemGameInputEventProvider? inputEventProvider, PlayerModal modal, ModalViewTemplate<ConfirmPlayerModalView> confirmPlayerModalView)
    {
        ArgumentNullException.ThrowIfNull(dungeonMaster);
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(confirmPlayerModalView);
        _dungeonMaster = dungeonMaster;
        _modal = modal;
        _confirmPlayerModalView = confirmPlayerModalView;
        RegisterEvents(DestroyCancellationToken).Forget();
    }

    public void UpdateIsGazingStatusTo(bool value) => _isGazingByPlayer.Value = value;

    public void Ask()
    {
        if (_dungeonMaster?.EnterableQuestDungeonInfo is null || _modal!.CommonViewController.IsSessionOpen || _isProcessed || _isProcessing)
        {
            return;
        }

        MoveToFreeDungeon(0).Forget();
    }

    /// <summary>Never called by the game: the gate always enters the quest dungeon's first area.</summary>
    public ValueTask MoveToQuestDungeon() => MoveToFreeDungeon(0);

    public async ValueTask MoveToFreeDungeon(int moveToDungeonIndex)
    {
        _isProcessing = true;
        AttentionViewer?.Hide();
        if (!await WaitConform())
        {
            AttentionViewer?.Show();
            _isProcessing = false;
            return;
        }

        _isProcessed = true;
        TownPlayerManager?.ChangePlayerStateTo(App.Players.PlayerState.NotPlayable);
        if (!_dungeonMaster!.EnterToQuestDungeon(moveToDungeonIndex, null, unOrderOnRetire: false))
        {
            // The quest's dungeon could not be entered (it went meanwhile): she stays in town and may ask again.
            Engine.Console.LogError($"[Town] the gate could not enter the quest's dungeon at area {moveToDungeonIndex}.");
            _isProcessed = false;
            TownPlayerManager?.ChangePlayerStateTo(App.Players.PlayerState.Explore);
            AttentionViewer?.Show();
        }

        _isProcessing = false;
    }

    /// <summary>The yes-or-no question at the anchor; true when she accepted.</summary>
    public async ValueTask<bool> WaitConform()
    {
        PlayerModalDialogueHandle<ConfirmPlayerModalView> dialogue;
        bool accepted;
        using (_modal!.CommonViewController.BeginSession(ModalAnchor, skipInteract: false).AddDialogue(_confirmPlayerModalView!.Template, out dialogue).Build())
        {
            var ct = dialogue.DialogueView.DestroyCancellationToken;
            dialogue.Show();
            accepted = await dialogue.DialogueView.BuildConfirmTask(ct) && !ct.IsCancellationRequested;
        }

        dialogue.Dispose();
        return accepted;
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

        if (IsDestroyed || _dungeonMaster!.EnterableQuestDungeonInfo is null)
        {
            return;
        }

        IsReady = true;
        AttentionViewer?.Show();
        _isGazingByPlayer.Subscribe(this, static (gazing, gate) => TownMarkers.Mark(gate.AttentionViewer, gazing)).RegisterTo(ct);
    }
}

/// <summary>Lights a marker up while its place is gazed at.</summary>
internal static class TownMarkers
{
    public static void Mark(AttentionViewer? marker, bool highlighted)
    {
        if (marker is not { IsDestroyed: false })
        {
            return;
        }

        if (highlighted)
        {
            marker.Highlight();
        }
        else
        {
            marker.UnHighlight();
        }
    }
}
