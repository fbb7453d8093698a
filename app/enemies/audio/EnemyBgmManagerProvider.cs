using App.Systems.Audio;
using Platform.Engine;
using Platform.Injection;

namespace App.Enemies.Sounds;

/// <summary>The scene's music player for the enemy's tree, whose tasks cannot be injected.</summary>
public sealed class EnemyBgmManagerProvider : Behaviour
{
    public IBgmManager? BgmManager { get; private set; }

    [Inject]
    public void Contract(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        BgmManager = bgmManager;
    }
}
