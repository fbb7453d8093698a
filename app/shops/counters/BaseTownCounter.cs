using App.Players.Gazes;
using App.UI.Attentions;
using App.UI.Modals;
using App.Utilities;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Scenes.Town.Stages;

/// <summary>
/// A counter the player looks at and asks: its marker shows once the town's player has control, lights up while she
/// gazes at it, and hides while the counter's modal runs. Asking while busy, or while the common modal layer has a
/// session open, does nothing; the busy flag is cleared and the marker shown again however the modal ends.
/// </summary>
public abstract class BaseTownCounter : Behaviour, IPlayerGazeTarget
{
    private ReactiveProperty<bool> _isGazingByPlayer = new(false);
    private CancellationTokenSource? _shopTaskCts;

    public ITownPlayerInitializedSignal? TownPlayerManager { get; set; }

    public AttentionViewer? AttentionViewer { get; set; }

    /// <summary>Where the counter's modal is shown.</summary>
    public Transform? ShoppingModalAnchor { get; set; }

    public bool IsGazingByPlayer => _isGazingByPlayer.Value;

    /// <summary>True from an accepted ask until its modal has ended.</summary>
    public bool IsProcessing { get; protected set; }

    /// <summary>True once the town's player had control and the marker is up.</summary>
    public bool IsReady { get; private set; }

    protected PlayerModal? PlayerModal { get; set; }

    /// <summary>The player whose view holds still while the counter's modal is open; none in tests without one.</summary>
    protected App.Players.PlayerCore? Player { get; set; }

    public void UpdateIsGazingStatusTo(bool value) => _isGazingByPlayer.Value = value;

    public virtual void Ask()
    {
        if (IsProcessing)
        {
            return;
        }

        OnBeforeAsk();
        if (PlayerModal?.CommonViewController.IsSessionOpen ?? true)
        {
            return;
        }

        IsProcessing = true;
        StartProcess().Forget();
    }

    /// <summary>Ends the counter's open modal, if any; the counter is askable again once it has closed.</summary>
    public void ForceFinishShopTask() => _shopTaskCts?.Cancel();

    /// <summary>What the ask does first whatever follows: the shop counters end the other counters' visits.</summary>
    protected virtual void OnBeforeAsk()
    {
    }

    /// <summary>The modal of one ask, under <paramref name="ct"/>, which ends with the counter.</summary>
    protected virtual ValueTask RunModal(CancellationToken ct) => ValueTask.CompletedTask;

    /// <summary>Starts waiting for the town's player; subclasses call it from their inject method.</summary>
    protected void RegisterEvents() => WaitForTownPlayer(DestroyCancellationToken).Forget();

    protected override void OnCloned(Component original)
    {
        _isGazingByPlayer = new ReactiveProperty<bool>(false);
        _shopTaskCts = null;
    }

    protected override void OnDestroy()
    {
        _shopTaskCts?.Cancel();
        _shopTaskCts?.Dispose();
        _isGazingByPlayer.Dispose();
    }

    private async ValueTask WaitForTownPlayer(CancellationToken ct)
    {
        if (TownPlayerManager is { } town)
        {
            // A district left before it handed her control (a tutorial routing on from its start-up) ends the signal unsent.
            var (cancelled, initialized) = await town.OnInitializedAsync.Select(static _ => true).FirstOrDefaultAsync(false, ct).SuppressCancellationThrow();
            if (cancelled || !initialized || IsDestroyed)
            {
                return;
            }
        }

        IsReady = true;
        AttentionViewer?.Show();
        _isGazingByPlayer.Subscribe(this, static (gazing, counter) =>
        {
            if (counter.AttentionViewer is not { IsDestroyed: false } marker)
            {
                return;
            }

            if (gazing)
            {
                marker.Highlight();
            }
            else
            {
                marker.UnHighlight();
            }
        }).RegisterTo(ct);
    }

    private async ValueTask StartProcess()
    {
        _shopTaskCts?.Cancel();
        _shopTaskCts?.Dispose();
        _shopTaskCts = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        AttentionViewer?.Hide();

        // The stick and the desktop's Q and E turn the view outside a modal and switch the tabs in it: the modal would turn away.
        var mover = Player?.MoveSystemOrNone?.CurrentMover;
        mover?.UpdateCanMoveViewPointStatus(false);
        try
        {
            await RunModal(_shopTaskCts.Token);
        }
        catch (OperationCanceledException)
        {
            // Another counter, or the scene going, ended the visit.
        }
        catch (Exception e)
        {
            Engine.Console.LogError($"[Town] the counter '{Name}' met an error in its modal: {e.Message}");
        }
        finally
        {
            mover?.UpdateCanMoveViewPointStatus(true);
            IsProcessing = false;
            if (!IsDestroyed)
            {
                AttentionViewer?.Show();
            }
        }
    }
}
