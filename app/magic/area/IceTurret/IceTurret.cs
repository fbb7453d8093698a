/*
 * Supplies the ice turret's sounds and ending to the turret base, which calls the overrides here.
 * OnInitialize fetches the cue sheet that the shot and finish sounds then play from, so it has to
 * run before them. The audio source and the animators are optional.
 */
using App.Stories.Animations;
using App.Systems.Audio;
using App.Turrets;
using App.Utilities.Extensions;
using Platform.Animation;
using Platform.Assets;
using Platform.Tasks;

namespace App.Magics.Entities.IceTurretMagics;

/// <summary>The ice turret: it sounds as it rises and at every shot, and crumbles with its "Finish" animations and a sound as it ends.</summary>
public sealed class IceTurret : BaseTurret, IPrefabComponent<IceTurret>
{
    /// <summary>The trigger of the animators' finish.</summary>
    public static readonly int FinishAnimationTriggerHash = Animator.StringToHash("Finish");

    private AwaitableAnimator?[] _awaitableAnimators = [];

    public AwaitableAnimator?[] AwaitableAnimators
    {
        get => _awaitableAnimators;
        // Null becomes an empty array, because WaitFinishEffect reads its length and loops over
        // it.
        set => _awaitableAnimators = value ?? [];
    }

    public static void DescribePrefabFields(PrefabFields<IceTurret> fields) => DescribeTurretFields(fields)
        .References<AwaitableAnimator>("awaitableAnimators", static (c, v) => c._awaitableAnimators = v);

    protected override void OnInitialize()
    {
        Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet.Magic_Iceturret);
        CriAtomSource?.PlayBy(Acb, kexo.Magic_Iceturret.Magic_Iceturret.start);
    }

    protected override void OnShootBullet() => CriAtomSource?.PlayBy(Acb, kexo.Magic_Iceturret.Magic_Iceturret.turara);

    protected override ValueTask WaitFinishEffect(CancellationToken cancellationToken)
    {
        // Silences what is still playing before the destroy sound starts.
        CriAtomSource?.Stop();
        // Room for each animator plus the sound. With a source and three animators, one of them
        // null, the list ends with three waits.
        var waits = new List<ValueTask>(_awaitableAnimators.Length + 1);
        if (CriAtomSource is { } source)
        {
            waits.Add(source.WaitPlayBy(Acb, kexo.Magic_Iceturret.Magic_Iceturret.destroy, cancellationToken));
        }

        foreach (var animator in _awaitableAnimators)
        {
            if (animator is not null)
            {
                waits.Add(animator.WaitPlayAnimationByTrigger(FinishAnimationTriggerHash, cancellationToken));
            }
        }

        // All the waits were started above, so sound and animations run together and the finish
        // lasts as long as the longest.
        return Frame.WhenAll(waits);
    }
}
