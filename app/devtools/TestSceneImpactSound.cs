using Platform.Audio;
using Platform.Engine;
using Platform.Physics;

namespace App.DevTools;

/// <summary>Plays a sound from its object's audio source when the scene starts and each time the object lands hard enough to hear.</summary>
public sealed class TestSceneImpactSound : Behaviour, ICollisionEnterHandler
{
    // Slower touches (settling, rolling contact coming and going) make no sound.
    private const float AudibleSpeed = 0.5f;

    private AudioClip? _landing;

    /// <summary>How many sounds were started, for checks without a device.</summary>
    public int Played { get; private set; }

    protected override void Start()
    {
        var audio = Engine.Audio;
        _landing = audio.LoadClip(TestScenePhysics.LandingSound);
        Play(audio.LoadClip(TestScenePhysics.StartSound));
    }

    public void OnCollisionEnter(Collision collision)
    {
        if (_landing is not null && collision.RelativeVelocity.Length() >= AudibleSpeed)
        {
            Play(_landing);
        }
    }

    private void Play(AudioClip clip)
    {
        if (GetComponent<AudioSource>() is not { } source)
        {
            return;
        }

        source.Player.SetClip(clip);
        source.Player.Start();
        Played++;
    }
}
