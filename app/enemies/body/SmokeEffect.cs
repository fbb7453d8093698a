using Platform.Assets;
using Platform.Engine;
using Platform.Particles;

namespace App.Enemies;

/// <summary>
/// A puff of smoke. When its particle system stops (its stop action must be the callback) it hands itself to the
/// callback it was played with and stays, or, played without one, destroys its object.
/// </summary>
public sealed class SmokeEffect : Behaviour, IParticleSystemStoppedHandler, IPrefabComponent<SmokeEffect>
{
    private Action<SmokeEffect>? _callback;

    public ParticleSystem? Ps { get; set; }

    public static void DescribePrefabFields(PrefabFields<SmokeEffect> fields) => fields
        .Reference<ParticleSystem>("ps", static (c, v) => c.Ps = v);

    public void Play(Action<SmokeEffect> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
        Play();
    }

    public void Play() => Ps?.Play();

    public void OnParticleSystemStopped(ParticleSystem system)
    {
        if (_callback is { } callback)
        {
            callback(this);
            return;
        }

        Destroy(GameObject);
    }

    protected override void OnCloned(Component original) => _callback = null;
}
