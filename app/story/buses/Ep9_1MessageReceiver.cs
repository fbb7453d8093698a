using App.UI.Modals;
using App.Utilities;
using App.Utilities.Timelines;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Playables;
using Platform.Tasks;
using Platform.Timelines;
using R3;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Chapter 9's letter, opened and closed by the scene timeline's markers: 0 opens it on the common dialog layer and
/// fades it in, 1 fades it out and closes it. A second 0 while the letter is open fails in its own task (the layer
/// holds one session at a time) and leaves the open letter as it is; the scene's end closes it without a fade.
/// </summary>
public sealed class Ep9_1MessageReceiver : Behaviour, IPrefabComponent<Ep9_1MessageReceiver>, INotificationReceiver
{
    private readonly Subject<TinyUnit> _onCloseEvent = new();
    private GameObjectTemplate? _letterView;
    private PlayerModal? _modal;

    /// <summary>The letter shown now, or none.</summary>
    public ZevodadLetterView? OpenLetter { get; private set; }

    public static void DescribePrefabFields(PrefabFields<Ep9_1MessageReceiver> fields) => fields
        .Prefab("letterView", static (c, v) => c._letterView = v);

    [Inject]
    public void Contract(PlayerModal modal)
    {
        ArgumentNullException.ThrowIfNull(modal);
        _modal = modal;
    }

    public void OnNotify(Playable origin, INotification notification, object? context)
    {
        if (notification is EventIdMarker marker)
        {
            OnReceiveMessage(marker.EventId);
        }
    }

    public void OnReceiveMessage(int eventId)
    {
        if (eventId == 0)
        {
            WaitCloseLetterModalEventTask(DestroyCancellationToken).Forget();
        }
        else if (eventId == 1)
        {
            _onCloseEvent.OnNext(TinyUnit.Default);
        }
    }

    public async ValueTask WaitCloseLetterModalEventTask(CancellationToken token)
    {
        using var session = _modal!.CommonViewController.BeginSession(null, skipInteract: false)
            .AddUI<ZevodadLetterView>(_letterView!, out var handle)
            .Build();
        handle.Show();
        var view = handle.ModalView;
        OpenLetter = view;
        try
        {
            view.PlayShowAnimation(token).Forget();
            var (cancelled, _) = await _onCloseEvent.FirstAsync(token).SuppressCancellationThrow();
            if (!cancelled)
            {
                await view.PlayHideAnimation(token);
            }
        }
        finally
        {
            OpenLetter = null;
        }
    }

    protected override void Awake()
    {
        if (_letterView is null)
        {
            throw BusReferences.Missing(this, "letterView");
        }
    }

    protected override void OnDestroy()
    {
        _onCloseEvent.Dispose();
        base.OnDestroy();
    }
}
