using Platform.Assets;
using Platform.Engine;

namespace App.Magics.Entities.ThunderDomeMagics;

/// <summary>The dome placed by the thunder-dome magic: only its burst look.</summary>
public sealed class ThunderDomeMagic : Behaviour, IPrefabComponent<ThunderDomeMagic>
{
    public BaseMagicBulletEffectController? BulletEffectController { get; set; }

    public static void DescribePrefabFields(PrefabFields<ThunderDomeMagic> fields) => fields
        .Reference<BaseMagicBulletEffectController>("bulletEffectController", static (c, v) => c.BulletEffectController = v);

    /// <summary>Plays the burst look to its end; cancelled when the dome goes.</summary>
    public ValueTask WaitPlayCompleteBurstAnimation()
        => BulletEffectController?.WaitPlayBurstAnimation(DestroyCancellationToken) ?? ValueTask.CompletedTask;
}
