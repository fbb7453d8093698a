using System.Runtime.CompilerServices;
using App.Systems.Audio;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.StandardMagics;

/// <summary>The one charge step of a standard magic: seconds of holding after which the charged magic takes over.</summary>
public readonly record struct ChargeLevelInfo(float ChangeToNextMagicTimeSecond);

/// <summary>
/// The standard magic: a wrapper that holds an uncharged magic from the press, swaps it for a charged one once the
/// trigger has been held long enough, and on release emits whichever it holds. The held magics fly, hit and burst by
/// their own family's rules; the wrapper only relays their reactions and plays the charge cues. Once its held magic is
/// emitted or disposed the wrapper's own object goes, so spent wrappers do not pile up at the muzzle.
/// </summary>
public sealed class StandardMagicController : BaseMagic, IChargeableMagic, IPrefabComponent<StandardMagicController>
{
    private BaseMagic? _currentMagic;
    private ReactiveProperty<bool> _isToggleProcessing = new(true);
    private bool _isDisposed;
    private AudioBank? _acb;
    private CompositeDisposable _relays = new();
    private CancellationTokenSource? _chargeStop;

    public int NonChargedMagicId { get; set; }

    public int ChargedMagicId { get; set; }

    public ChargeLevelInfo ChargeLevelInfo { get; set; }

    public CueSheet CueSheet { get; set; } = CueSheet.Magic_Common;

    public int ChargeStartCue { get; set; } = (int)kexo.Magic_Common.Cue.charge_start;

    public int ChargeLoopCue { get; set; } = (int)kexo.Magic_Common.Cue.charge_loop;

    public int ChargeCompleteCue { get; set; } = (int)kexo.Magic_Common.Cue.charge_comlete;

    public AudioSource? CriAtomSource { get; set; }

    /// <summary>The magic now held: the uncharged one before the swap, the charged one after it.</summary>
    public BaseMagic? CurrentMagic => _currentMagic;

    /// <summary>Whether the charged magic has taken over.</summary>
    public bool IsCharged { get; private set; }

    public static void DescribePrefabFields(PrefabFields<StandardMagicController> fields) => fields
        .Int("nonChargedMagicId", static (c, v) => c.NonChargedMagicId = v)
        .Int("chargedMagicId", static (c, v) => c.ChargedMagicId = v)
        .Float("changeToNextMagicTimeSecond", static (c, v) => c.ChargeLevelInfo = new ChargeLevelInfo(NonNegative(v)))
        .Enum<CueSheet>("cueSheet", static (c, v) => c.CueSheet = v)
        .Int("chargeStartCue", static (c, v) => c.ChargeStartCue = v)
        .Int("chargeLoopCue", static (c, v) => c.ChargeLoopCue = v)
        .Int("chargeCompleteCue", static (c, v) => c.ChargeCompleteCue = v)
        .Reference<AudioSource>("criAtomSource", static (c, v) => c.CriAtomSource = v);

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    public async ValueTask InvokeChargeLoop(IMagicChargeSpeedProcessor chargeSpeedProcessor, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(chargeSpeedProcessor);
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, DestroyCancellationToken);
        _chargeStop = linked;
        try
        {
            _currentMagic = GenerateMagic(HeldMagic(NonChargedMagicId, "nonChargedMagicId"));
            _isToggleProcessing.Value = false;
            var wait = chargeSpeedProcessor.Process(ChargeLevelInfo.ChangeToNextMagicTimeSecond);
            if (await Frame.Delay(wait, false, FramePhase.Update, linked.Token).SuppressCancellationThrow())
            {
                return;
            }

            _isToggleProcessing.Value = true;
            _currentMagic.Dispose();
            if (_isDisposed)
            {
                return;
            }

            _currentMagic = GenerateMagic(HeldMagic(ChargedMagicId, "chargedMagicId"));
            IsCharged = true;
            _isToggleProcessing.Value = false;
            CriAtomSource?.PlayBy(_acb, ChargeCompleteCue);
            if (_currentMagic is IChargeableMagic chargeable)
            {
                await chargeable.InvokeChargeLoop(chargeSpeedProcessor, cancellationToken);
            }
        }
        finally
        {
            _chargeStop = null;
        }
    }

    /// <summary>The swap waits no further, and the held magic's own charge stops.</summary>
    public void StopCharge()
    {
        _chargeStop?.Cancel();
        (_currentMagic as IChargeableMagic)?.StopCharge();
    }

    /// <summary>Emits the held magic as soon as one is ready (at once, unless mid-swap), then the wrapper goes.</summary>
    public override void Emit()
    {
        CriAtomSource?.Stop();
        _isToggleProcessing.Where(static busy => !busy).Take(1)
            .Subscribe(this, static (_, wrapper) => wrapper.EmitHeld())
            .RegisterTo(DestroyCancellationToken);
    }

    /// <summary>Drops the held magic and the wrapper with it.</summary>
    public override void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        if (IsDestroyed)
        {
            return;
        }

        CriAtomSource?.Stop();
        if (_currentMagic is { IsDisposed: false } held)
        {
            held.Dispose();
        }

        base.Dispose();
    }

    protected override void OnInitialized()
    {
        _acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet);
        CriAtomSource?.PlayBy(_acb, ChargeStartCue);
        CriAtomSource?.PlayBy(_acb, ChargeLoopCue);
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _isToggleProcessing = new ReactiveProperty<bool>(true);
        _relays = new CompositeDisposable();
        _currentMagic = null;
        _chargeStop = null;
        _isDisposed = false;
        IsCharged = false;
    }

    protected override void OnDestroy()
    {
        _relays.Dispose();
        _isToggleProcessing.Dispose();
        base.OnDestroy();
    }

    private static float NonNegative(float seconds)
        => float.IsFinite(seconds) && seconds >= 0f ? seconds : throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "changeToNextMagicTimeSecond is a time of 0 or more.");

    private void EmitHeld()
    {
        if (_currentMagic is not { IsDisposed: false } held)
        {
            Dispose();
            return;
        }

        held.Emit();

        // A held magic that found nothing to launch ended inside its emit: the wrapper fired nothing either.
        if (held.IsDisposed)
        {
            Dispose();
            return;
        }

        // Spent: only the stopped sound source would remain. It goes after the emitter has counted the shot.
        DestroyNextFrame().Forget();
    }

    private async ValueTask DestroyNextFrame()
    {
        if (await Frame.Next(FramePhase.Update, DestroyCancellationToken).SuppressCancellationThrow())
        {
            return;
        }

        _isDisposed = true;
        Destroy(GameObject);
    }

    private MagicMasterData HeldMagic(int magicId, string field)
        => MagicData is StandardMagicMasterData data
            ? data.GetHeldMagic(magicId, field)
            : throw new InvalidOperationException($"The standard magic on '{GameObject.Name}' was not given its master data.");

    private BaseMagic GenerateMagic(MagicMasterData magicData)
    {
        var muzzle = MagicMuzzle ?? throw new InvalidOperationException($"The standard magic on '{GameObject.Name}' has no muzzle.");
        var magic = magicData.GetMagicPrefabBy(MagicLevel).InstantiateMagic(muzzle.GenerateToTransform);
        var lifetime = magic.DestroyCancellationToken;
        magic.OnRequestChargeReaction.Subscribe(this, static (request, wrapper) => wrapper.RequestChargeReactionSubject.OnNext(request)).RegisterTo(lifetime).AddTo(_relays);
        magic.OnRequestCancelChargeReaction.Subscribe(this, static (unit, wrapper) => wrapper.RequestCancelChargeReactionSubject.OnNext(unit)).RegisterTo(lifetime).AddTo(_relays);
        magic.OnRequestEmitReaction.Subscribe(this, static (request, wrapper) => wrapper.RequestEmitReactionSubject.OnNext(request)).RegisterTo(lifetime).AddTo(_relays);
        magic.Initialize(MagicLevel, magicData, InputEventProxy, muzzle, ThrowVelocityCalculator, OriginalAttacker, DamageProcessors);
        return magic;
    }
}
