using App.Magics;
using App.Utilities;

namespace App.Enemies.Magics;

/// <summary>An enemy's trigger: getting ready presses it, emitting releases it.</summary>
public sealed class EnemyChargeMagicInputEventProxy : BaseNPCMagicInputEventProxy
{
    public override void Ready()
    {
        base.Ready();
        TriggerDownSubject.OnNext(TinyUnit.Default);
    }

    public override void Emit()
    {
        base.Emit();
        TriggerUpSubject.OnNext(TinyUnit.Default);
    }
}
