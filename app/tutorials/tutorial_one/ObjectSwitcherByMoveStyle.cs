/*
 * Contract, run by injection, subscribes Show to the movement option, and Show turns one object
 * off before turning the other on. The subscription lives until OnDestroy or the next Contract.
 * Either object may be missing, and its half of the switch is then skipped.
 */
using App.Players.MoveSystems;
using App.Systems.Options;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Scenes.TutorialOne.Stages;

/// <summary>Shows the stick-walk or the teleport variant of an object, following the movement option as it changes.</summary>
public sealed class ObjectSwitcherByMoveStyle : Behaviour
{
    private IDisposable? _subscription;

    public GameObject? StickObject { get; set; }

    public GameObject? TeleportObject { get; set; }

    [Inject]
    public void Contract(SettingsManager settingsManager)
    {
        ArgumentNullException.ThrowIfNull(settingsManager);
        // Without this, a second injection would leave two subscriptions, and Show would run twice
        // for one change.
        _subscription?.Dispose();
        _subscription = settingsManager.MoveControllerType.Subscribe(this, static (type, switcher) => switcher.Show(type));
    }

    /// <exception cref="ArgumentOutOfRangeException">The option is neither stick walk nor teleport.</exception>
    public void Show(PlayerMoveControllerType x)
    {
        switch (x)
        {
            case PlayerMoveControllerType.Holoport:
                StickObject?.SetActive(false);
                TeleportObject?.SetActive(true);
                break;
            case PlayerMoveControllerType.Direct:
                TeleportObject?.SetActive(false);
                StickObject?.SetActive(true);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(x), x, "The movement option is neither stick walk nor teleport.");
        }
    }

    protected override void OnDestroy() => _subscription?.Dispose();

    /// <summary>
    /// Dropped without disposing: a clone still holding the original's subscription would end it in
    /// its own Contract or OnDestroy.
    /// </summary>
    protected override void OnCloned(Component original) => _subscription = null;
}
