using Platform.Audio;
using Platform.Engine;

namespace App.Systems.Boot;

/// <summary>
/// The audio middleware's start-up component. The engine's audio system needs no set-up of its own, so initialising
/// makes the middleware's placeholder listener, which hears the game until the player's rig takes over.
/// </summary>
public sealed class CriWareInitializer : Behaviour
{
    public bool IsInitialized { get; private set; }

    /// <summary>The listener used until the player's camera rig's listener is made the active one.</summary>
    public AudioListener? PlaceholderListener { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        IsInitialized = true;
        PlaceholderListener = GameObject.AddComponent<AudioListener>();
    }
}
