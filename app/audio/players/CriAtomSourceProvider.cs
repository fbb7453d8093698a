using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>The sound sources an animated object plays its event sounds on, by index.</summary>
public sealed class CriAtomSourceProvider : Behaviour
{
    public AudioSource[] CriAtomSources { get; set; } = [];
}
