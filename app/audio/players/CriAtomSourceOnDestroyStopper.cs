using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>Silences a sound source when its own object is destroyed.</summary>
public sealed class CriAtomSourceOnDestroyStopper : Behaviour
{
    public AudioSource? CriAtomSource { get; set; }

    protected override void OnDestroy() => CriAtomSource?.Stop();
}
