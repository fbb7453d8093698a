using System.Numerics;
using App.Damages;
using App.Magics;
using App.Magics.Entities.ParticleMagics;
using App.Systems.Audio;
using App.Utilities;
using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;
using R3;

namespace App.UltimateAbilities.Entities.MagicSword;

/// <summary>
/// The slash a magic sword cuts: a particle magic that is launched the moment it is initialised, with the stream of
/// its first level. It charges nothing, aims with no reticle and asks nothing of a hand; each particle that meets a
/// hittable strikes it, and the slash ends when its stream does.
/// </summary>
public sealed class MagicSwordSlashController : ParticleMagicController, IPrefabComponent<MagicSwordSlashController>
{
    private CompositeDisposable _slashSubscriptions = new();
    private Damage _slashDamage;
    private bool _isSlashEmitted;

    public static void DescribePrefabFields(PrefabFields<MagicSwordSlashController> fields) => DescribeParticleMagicFields(fields);

    /// <summary>Switches on the first level's stream where the slash stands; with none there the slash ends at once.</summary>
    public override void Emit()
    {
        if (_isSlashEmitted || IsDisposed)
        {
            return;
        }

        _isSlashEmitted = true;
        var level = GetChargeLevelInfo(0);
        if (!level.ParticleMagic.IsAlive())
        {
            Dispose();
            return;
        }

        var stream = level.ParticleMagic;
        EmittedMagic = stream;
        UpdateCurrentDamage(level.ParameterEffects);
        _slashDamage = CurrentDamage;
        stream.GameObject.SetActive(true);
        EmittedPosition = Transform.Position;
        stream.Initialize(CurrentDamage.Attacker, Acb);
        if (CurrentDamage.Attacker is { } caster)
        {
            // The slash is the wielder's: it never meets her own body or equipment, whatever its template collides with.
            stream.IgnoreLayersOf(caster);
        }

        stream.OnHit.TakeUntil(stream.OnStopParticleAsync)
            .Subscribe(this, static (hit, slash) => slash.OnSlashHit(hit.HitObject, hit.Intersection))
            .AddTo(_slashSubscriptions);
        stream.OnStopParticleAsync.Take(1)
            .Subscribe(this, static (_, slash) => slash.Dispose())
            .AddTo(_slashSubscriptions);
    }

    /// <summary>Ends the slash: its time-out, if any, is called off and its object goes.</summary>
    public override void Dispose()
    {
        TimeOutCts?.Cancel();
        _slashSubscriptions.Dispose();
        if (!IsDestroyed && !IsDestroyPending && GameObject.IsAlive())
        {
            Destroy(GameObject);
        }

        GC.SuppressFinalize(this);
    }

    protected override void OnInitialized()
    {
        if (CueSheet is not (CueSheet.BGM or CueSheet.Env))
        {
            Acb = CueSheetLoader.For(Engine).GetAcbFor(CueSheet);
        }

        CanGuard = CanGuardMagic;
        CanReflect = CanParry;
        Emit();
    }

    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _slashSubscriptions = new CompositeDisposable();
        _slashDamage = default;
        _isSlashEmitted = false;
    }

    protected override void OnDestroy()
    {
        _slashSubscriptions.Dispose();
        base.OnDestroy();
    }

    // Each particle's meeting is one hit; a guard's answer serves that meeting alone, the next particle strikes anew.
    private void OnSlashHit(GameObject hitObject, Vector3 intersection)
    {
        if (!hitObject.IsAlive() || IsIgnoreLayer(hitObject.Layer) || HasIgnoreTagOn(hitObject) || hitObject.GetComponent<IMagicHittable>() is not { } hittable)
        {
            return;
        }

        OnHit(hittable, intersection, hitObject, isSetMultipleHitsCount: false, maxHitCount: 1);
        CurrentDamage = _slashDamage;
    }
}
