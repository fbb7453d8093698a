using Platform.Engine;

namespace App.Systems.Audio;

/// <summary>Hands the music manager to objects authored inside a scene or a timeline; its owner fills it in.</summary>
public sealed class BgmManagerProvider : Behaviour
{
    /// <summary>The manager; none until <see cref="Initialize"/>.</summary>
    public IBgmManager? BgmManager { get; private set; }

    public void Initialize(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        BgmManager = bgmManager;
    }
}
