using System.Numerics;
using App.Dungeons;
using App.EndlessDungeon;
using App.EndlessDungeon.Rankings;
using App.UI.Modals;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.EndlessDungeon;

/// <summary>
/// The Endless Dungeon's counter in its lobby hall (the mode entered straight from the command line): its sign's button opens the lobby, and when the player chose to enter,
/// the run starts from here. While the lobby is open, or the run is on its way, it takes no second request; it also
/// waits while another window of the common layer is open. Its attention marker shows while it is free.
/// </summary>
public sealed class EndlessDungeonHallCounter : Behaviour
{
    /// <summary>World units per canvas unit of the sign.</summary>
    public const float SignScale = 0.004f;

    private EndlessDungeonLobbyModalController? _lobby;
    private PlayerModal? _modal;
    private EndlessDungeonMaster? _endlessDungeonMaster;

    /// <summary>Shown while the counter is free.</summary>
    public GameObject? AttentionMarker { get; set; }

    /// <summary>Where the lobby's window stands; in front of the head when none.</summary>
    public Transform? ModalAnchor { get; set; }

    /// <summary>The sign's button, made when the counter wakes.</summary>
    public Button? SignButton { get; private set; }

    /// <summary>True from a request until the lobby answered no, and for good once a run was asked for.</summary>
    public bool IsBusy { get; private set; }

    [Inject]
    public void Contract(EndlessDungeonLobbyModalController lobby, PlayerModal modal, EndlessDungeonMaster endlessDungeonMaster)
    {
        ArgumentNullException.ThrowIfNull(lobby);
        ArgumentNullException.ThrowIfNull(modal);
        ArgumentNullException.ThrowIfNull(endlessDungeonMaster);
        _lobby = lobby;
        _modal = modal;
        _endlessDungeonMaster = endlessDungeonMaster;
    }

    /// <summary>Opens the lobby unless the counter is busy or a window of the common layer is open; a yes starts the run.</summary>
    public async ValueTask Ask()
    {
        var lobby = _lobby ?? throw new InvalidOperationException($"The counter '{GameObject.Name}' was not injected.");
        if (IsBusy || _modal!.CommonViewController.IsSessionOpen)
        {
            return;
        }

        IsBusy = true;
        AttentionMarker?.SetActive(false);
        var token = DestroyCancellationToken;
        bool enter;
        try
        {
            enter = await lobby.StartProcess(token, ModalAnchor);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            return;
        }

        if (token.IsCancellationRequested)
        {
            return;
        }

        if (enter)
        {
            _endlessDungeonMaster!.EnterToEndlessDungeon(isEnterByDebugMode: false).Forget();
            return;
        }

        IsBusy = false;
        AttentionMarker?.SetActive(true);
    }

    protected override void Awake()
    {
        base.Awake();
        var text = EndlessDungeonLobbyLayout.Texts(Engine.Assets);
        var sign = new GameObject("Sign", Transform);
        sign.Transform.LocalScale = new Vector3(SignScale);
        var canvas = sign.AddComponent<Canvas>();
        canvas.Size = new Vector2(560f, 250f);
        sign.AddComponent<Image>().Color = ModalUi.PanelColor with { A = 0.92f };
        ModalUi.Label(sign, "Title", text("heading"), 44f, new Vector2(0f, 62f), new Vector2(520f, 64f), TextAlignment.MiddleCenter, ModalUi.AccentColor);
        SignButton = ModalUi.Button(sign, "AskButton", text("counterButton"), new Vector2(0f, -45f), new Vector2(380f, 80f), 32f);
        SignButton.OnClick.Subscribe(this, static (_, counter) => counter.Ask().Forget()).RegisterTo(DestroyCancellationToken);

        if (AttentionMarker is null)
        {
            var marker = UILayout.Child(sign, "AttentionMarker", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 70f), new Vector2(120f, 120f));
            marker.AddText("!", 100f, ModalUi.AccentColor);
            AttentionMarker = marker;
        }
    }
}
