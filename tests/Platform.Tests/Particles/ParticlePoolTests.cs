using System.Runtime.CompilerServices;
using Platform.Engine;
using Platform.Particles;

namespace Platform.Tests.Particles;

// A pool grown in play is an allocation in the middle of a fight: systems of the same settings start as large as the
// largest of them has had to grow, and a sub-emitter has room for what its parent's particles ask of it.
public sealed class ParticlePoolTests : ParticleScene
{
    private const int Many = 200;

    [Theory]
    [InlineData("settings copied")]
    [InlineData("object copied")]
    public void A_system_of_settings_another_has_grown_for_starts_as_large(string made)
    {
        var first = Make("first", Quiet);
        first.Emit(Many);

        var second = made == "settings copied"
            ? Make("second", _ => { }, settings: first.Settings.Clone())
            : EngineObject.Instantiate(first.GameObject).GetComponent<ParticleSystem>()!;
        second.Clear();

        Assert.Equal(0, AllocatedBy(() => second.Emit(Many)));
        Assert.Equal(Many, second.ParticleCount);
    }

    [Fact]
    public void A_system_made_before_the_others_grew_grows_once_to_what_they_needed()
    {
        var settings = new ParticleSystemSettings();
        Quiet(settings);
        var early = Make("early", _ => { }, settings: settings.Clone());
        var grown = Make("grown", _ => { }, settings: settings.Clone());
        grown.Emit(Many);

        // One pool of 256 (the doubling from 16 to past 200), not the four steps there.
        var bytes = AllocatedBy(() => early.Emit(Many));
        Assert.InRange(bytes, 256 * 56, (256 * 56) + 64);
        Assert.Equal(Many, early.ParticleCount);
    }

    // A caster's copies wait switched off, made before the fight's first shots grew their settings' need.
    [Theory]
    [InlineData("settings copied")]
    [InlineData("object copied")]
    public void A_system_waiting_switched_off_takes_a_new_high_of_its_settings_at_once_and_its_first_play_grows_nothing(string made)
    {
        var first = Make("first", Quiet);
        var waiting = made == "settings copied"
            ? Make("waiting", _ => { }, settings: first.Settings.Clone(), awake: false)
            : EngineObject.Instantiate(first.GameObject).GetComponent<ParticleSystem>()!;
        waiting.GameObject.SetActive(false);
        first.Emit(Many);

        waiting.GameObject.SetActive(true);
        Assert.Equal(0, AllocatedBy(() => waiting.Emit(Many)));
        Assert.Equal(Many, waiting.ParticleCount);
    }

    // Every copy of the authored settings shares their need, so a copy it kept would outlive its pool.
    [Fact]
    public void A_system_destroyed_before_it_ever_woke_is_not_kept_by_its_settings()
    {
        var first = Make("first", Quiet);
        var gone = DestroyedWaiting(first.Settings);
        Host.Step();
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(gone.IsAlive);
        first.Emit(Many);
        Assert.Equal(Many, first.ParticleCount);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference DestroyedWaiting(ParticleSystemSettings settings)
    {
        var waiting = Make("waiting", _ => { }, settings: settings.Clone(), awake: false);
        EngineObject.Destroy(waiting.GameObject);
        return new WeakReference(waiting);
    }

    [Fact]
    public void A_death_sub_emitter_has_room_for_its_parent_s_particles_all_dying_at_once()
    {
        // A pair played first, so that the frame's own lists have grown.
        var (warmShot, warmSparks) = ShotWithSparks();
        warmShot.Play();
        Host.Step(3);
        Assert.Equal(150, warmSparks.ParticleCount);
        EngineObject.Destroy(warmShot.GameObject);
        EngineObject.Destroy(warmSparks.GameObject);
        Host.Step();

        var (shot, sparks) = ShotWithSparks();
        var bytes = AllocatedBy(() =>
        {
            shot.Play();
            Host.Step(3);
        });
        Assert.Equal(0, shot.ParticleCount);
        Assert.Equal(150, sparks.ParticleCount);
        Assert.InRange(bytes, 0, 1024);
    }

    [Fact]
    public void Sub_emitter_pools_reserved_ahead_are_not_grown_when_the_parent_first_wakes_and_play_as_before()
    {
        // As a pooled copy is made: switched off, its parts in place, its sub-emitters sized before it ever wakes.
        var (warmShot, warmSparks) = ShotWithSparks();
        warmShot.Play();
        Host.Step(3);
        EngineObject.Destroy(warmShot.GameObject);
        EngineObject.Destroy(warmSparks.GameObject);
        Host.Step();

        var (shot, sparks) = ShotWithSparks(awake: false);
        shot.ReserveSubEmitterPools();

        var bytes = AllocatedBy(() =>
        {
            shot.GameObject.SetActive(true);
            shot.Play();
            Host.Step(3);
        });
        Assert.Equal(150, sparks.ParticleCount);
        Assert.InRange(bytes, 0, 1024);
    }

    // Fifty particles that all die in the third step, each leaving three sparks.
    private static (ParticleSystem Shot, ParticleSystem Sparks) ShotWithSparks(bool awake = true)
    {
        var sparks = Make("sparks", s =>
        {
            Quiet(s);
            s.Main.StartLifetime = 1f;
            s.Emission.Bursts = [Burst(0f, 3)];
        });
        var shot = Make("shot", s =>
        {
            Quiet(s);
            s.Main.StartLifetime = 0.08f;
            s.Main.Duration = 0.1f;
            s.Main.MaxParticles = 50;
            s.Emission.Bursts = [Burst(0f, 50)];
        }, subEmitter: sparks, awake: awake);
        return (shot, sparks);
    }

    private static void Quiet(ParticleSystemSettings s)
    {
        s.Main.PlayOnAwake = false;
        s.Main.MaxParticles = 1000;
    }

    private static ParticleSystem Make(string name, Action<ParticleSystemSettings> configure, ParticleSystemSettings? settings = null, ParticleSystem? subEmitter = null, bool awake = true)
    {
        var go = new GameObject(name);
        go.SetActive(false);
        var system = go.AddComponent<ParticleSystem>();
        if (settings is null)
        {
            settings = new ParticleSystemSettings();
            settings.Main.StartLifetime = 10f;
            settings.Main.Looping = false;
            configure(settings);
        }

        system.Settings = settings;
        if (subEmitter is not null)
        {
            system.AddDeathSubEmitter(subEmitter);
        }

        go.SetActive(awake);
        return system;
    }

    private static long AllocatedBy(Action action)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        action();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
