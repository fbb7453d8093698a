/*
 * Runs the moment in which the player is offered a quest sheet and has to take it. GetTask with
 * code 0 returns the task of OfferQuestSheet, which stays pending until the sheet is taken, so
 * whoever awaits it is held until then. While it is pending, the area detector's two hand streams
 * drive Vibrate. Removing the sheet is a separate step, reached through OnReceiveMessage. Contract
 * must have supplied the vibrator before a hand enters the area.
 */
using App.Items.EventItems.Entities;
using App.Stages;
using App.Systems.Inputs.Vibrations;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using Platform.Tasks;
using R3;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// Quest 3's first sheet from the board: code 0 puts the sheet in its holder, shows the hint, buzzes a controller each
/// time its hand comes into the sheet's area, and waits until a hand takes the sheet; message code 0 removes it.
/// </summary>
public sealed class Ep3_1MessageBus : BaseKiruneMessageBus, IPrefabComponent<Ep3_1MessageBus>
{
    private PlayerHandIsInAreaDetector? _paperHandIsInAreaDetector;
    private GameObject? _attentionCanvas;
    private VibrationProperty _handVibrationProperty;
    private QuestSheet? _questSheet;
    private Transform? _questSheetParent;
    private IControllerVibrator? _controllerVibrator;

    public QuestSheet? QuestSheet => _questSheet;

    public GameObject? AttentionCanvas => _attentionCanvas;

    public VibrationProperty HandVibrationProperty => _handVibrationProperty;

    public static void DescribePrefabFields(PrefabFields<Ep3_1MessageBus> fields) => fields
        .Reference<PlayerHandIsInAreaDetector>("paperHandIsInAreaDetector", static (c, v) => c._paperHandIsInAreaDetector = v)
        .Reference<GameObject>("attentionCanvas", static (c, v) => c._attentionCanvas = v)
        .Field("handVibrationProperty", VibrationPropertyValue.Field, static (c, v) => c._handVibrationProperty = v.ToProperty())
        .Reference<QuestSheet>("questSheet", static (c, v) => c._questSheet = v)
        .Reference<Transform>("questSheetParent", static (c, v) => c._questSheetParent = v);

    [Inject]
    public void Contract(IControllerVibrator controllerVibrator)
    {
        ArgumentNullException.ThrowIfNull(controllerVibrator);
        _controllerVibrator = controllerVibrator;
    }

    public override ValueTask GetTask(int eventCode) => eventCode == 0 ? OfferQuestSheet() : ValueTask.CompletedTask;

    public override void OnReceiveMessage(string? message, int eventCode)
    {
        // Does nothing once the sheet is gone, so a repeated message has no further effect.
        if (eventCode == 0 && _questSheet.IsAlive())
        {
            Destroy(_questSheet.GameObject);
        }
    }

    protected override void Awake()
    {
        BusReferences.Require(this, _paperHandIsInAreaDetector, "paperHandIsInAreaDetector");
        BusReferences.Require(this, _attentionCanvas, "attentionCanvas");
        BusReferences.Require(this, _questSheet, "questSheet");
        BusReferences.Require(this, _questSheetParent, "questSheetParent");
    }

    private async ValueTask OfferQuestSheet()
    {
        var token = DestroyCancellationToken;
        // Disposed however the method ends, by a take or by an exception, so a hand entering the
        // area later no longer buzzes.
        using var subscriptions = new CompositeDisposable();
        _attentionCanvas!.SetActive(true);
        var area = _paperHandIsInAreaDetector!;
        // Only true values pass, so leaving the area is silent: the values true, false, true give
        // two buzzes. The bus is handed over as state, which lets the lambda stay static.
        area.IsInLeftHand.Where(static inside => inside).Subscribe(this, static (_, bus) => bus.Vibrate(VibrationTarget.ControllerLeft)).AddTo(subscriptions);
        area.IsInRightHand.Where(static inside => inside).Subscribe(this, static (_, bus) => bus.Vibrate(VibrationTarget.ControllerRight)).AddTo(subscriptions);
        _questSheet!.UpdateParentBy(_questSheetParent!);
        await _questSheet.WaitTake(token);
        // The canvas may have been destroyed during the wait.
        if (_attentionCanvas.IsAlive())
        {
            _attentionCanvas.SetActive(false);
        }
    }

    /// <summary>
    /// Not awaited, so a buzz never holds up the offer. It carries the bus's own token, not the
    /// subscriptions' lifetime, so a buzz already started is not cancelled by the take.
    /// </summary>
    private void Vibrate(VibrationTarget target)
        => _controllerVibrator!.WaitCompleteVibration(_handVibrationProperty, DestroyCancellationToken, target).Forget();
}
