using App.Utilities;
using R3;

namespace App.Magics;

/// <summary>Where an emitter gets its trigger: a press starts a charge, the release emits.</summary>
public interface IMagicInputEventProxy
{
    Observable<TinyUnit> OnTriggerDown { get; }

    Observable<TinyUnit> OnTriggerRelease { get; }
}

/// <summary>
/// The base of the input proxies of casters without a controller (enemies, set pieces). Its calls are only announced on
/// their own streams; a subclass turns them into trigger presses and releases.
/// </summary>
public class BaseNPCMagicInputEventProxy : IMagicInputEventProxy, IDisposable
{
    public BaseNPCMagicInputEventProxy()
    {
        TriggerDownSubject = new Subject<TinyUnit>();
        TriggerHoldSubject = new Subject<TinyUnit>();
        TriggerUpSubject = new Subject<TinyUnit>();
        ReadyCalledSubject = new Subject<TinyUnit>();
        ChargeCalledSubject = new Subject<TinyUnit>();
        EmitCalledSubject = new Subject<TinyUnit>();
        CancelCalledSubject = new Subject<TinyUnit>();
    }

    public virtual Observable<TinyUnit> OnTriggerDown => TriggerDownSubject;

    public Observable<TinyUnit> OnTriggerHold => TriggerHoldSubject;

    public virtual Observable<TinyUnit> OnTriggerRelease => TriggerUpSubject;

    public Observable<TinyUnit> OnReadyCalled => ReadyCalledSubject;

    public Observable<TinyUnit> OnChargeCalled => ChargeCalledSubject;

    public Observable<TinyUnit> OnEmitCalled => EmitCalledSubject;

    public Observable<TinyUnit> OnCancelCalled => CancelCalledSubject;

    protected Subject<TinyUnit> TriggerDownSubject { get; }

    protected Subject<TinyUnit> TriggerHoldSubject { get; }

    protected Subject<TinyUnit> TriggerUpSubject { get; }

    protected Subject<TinyUnit> ReadyCalledSubject { get; }

    protected Subject<TinyUnit> ChargeCalledSubject { get; }

    protected Subject<TinyUnit> EmitCalledSubject { get; }

    protected Subject<TinyUnit> CancelCalledSubject { get; }

    public virtual void Ready() => ReadyCalledSubject.OnNext(TinyUnit.Default);

    public virtual void Charge() => ChargeCalledSubject.OnNext(TinyUnit.Default);

    public virtual void Emit() => EmitCalledSubject.OnNext(TinyUnit.Default);

    public void Cancel() => CancelCalledSubject.OnNext(TinyUnit.Default);

    public virtual void Dispose()
    {
        TriggerDownSubject.Dispose();
        TriggerHoldSubject.Dispose();
        TriggerUpSubject.Dispose();
        ReadyCalledSubject.Dispose();
        ChargeCalledSubject.Dispose();
        EmitCalledSubject.Dispose();
        CancelCalledSubject.Dispose();
        GC.SuppressFinalize(this);
    }
}
