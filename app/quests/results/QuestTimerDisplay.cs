using App.Players;
using App.Players.Equipments;
using R3;

namespace App.Quests;

/// <summary>Where the running quest's time is shown: the shield's display and the HUD's timer.</summary>
public interface IQuestTimerDisplay
{
    /// <summary>Shows <paramref name="second"/> whole seconds; 0 also clears the HUD's timer.</summary>
    void UpdateTimerText(int second);
}

/// <summary>
/// The quest timer of the running game: it passes the seconds to the worn shield's display and keeps them for the HUD,
/// which shows them while a quest's time is counted. A shield changed meanwhile shows the time from the next second.
/// </summary>
public sealed class QuestTimerDisplay : IQuestTimerDisplay, IDisposable
{
    private readonly ReactiveProperty<int> _seconds = new(0);
    private readonly IPlayerCore? _playerCore;

    public QuestTimerDisplay(IPlayerCore? playerCore = null) => _playerCore = playerCore;

    /// <summary>The seconds shown; 0 while no quest counts time.</summary>
    public ReadOnlyReactiveProperty<int> Seconds => _seconds;

    public void UpdateTimerText(int second)
    {
        _seconds.Value = Math.Max(0, second);
        if (_playerCore?.EquipmentSystem is PlayerEquipmentSystem { CurrentEquipmentManager.Shield.ViewManager: { } view })
        {
            view.UpdateTimerText(second);
        }
    }

    public void Dispose() => _seconds.Dispose();
}
