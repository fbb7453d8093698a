using System.Numerics;
using App.Players.Equipments.Shields;
using App.Quests;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.UI;
using R3;

namespace App.UI.HUD;

/// <summary>
/// The running quest's time at the top left of the battle HUD, as the shield's display shows it: minutes and seconds,
/// hidden while no quest counts time.
/// </summary>
public sealed class PlayerHUDQuestTimerComponent : SubscribingPlayerHUDComponent
{
    private QuestTimerDisplay? _timer;

    /// <summary>The panel behind the time, shown only while there is a time to show.</summary>
    public GameObject? Panel { get; set; }

    public Text? TimerText { get; set; }

    [Inject]
    public void Contract([InjectOptional] QuestTimerDisplay? timer) => _timer = timer;

    public override void OnActivate()
    {
        base.OnActivate();
        if (_timer is not { } timer)
        {
            Panel?.SetActive(false);
            return;
        }

        timer.Seconds.Subscribe(this, static (second, self) => self.Show(second)).AddTo(Subscriptions);
    }

    /// <summary>Its part of the HUD: a small dark panel with the time, pinned under the top-left corner.</summary>
    public static PlayerHUDQuestTimerComponent Build(GameObject canvas, float margin, Color panelColor, Color textColor)
    {
        ArgumentNullException.ThrowIfNull(canvas);
        var root = UILayout.Child(canvas, nameof(PlayerHUDQuestTimerComponent), new Vector2(0f, 1f), new Vector2(0f, 1f), new Vector2(margin, -margin), new Vector2(150f, 52f));
        root.GetComponent<RectTransform>()!.Pivot = new Vector2(0f, 1f);
        var panel = UILayout.Fill(root, "Panel");
        panel.AddComponent<Image>().Color = panelColor;
        var component = root.AddComponent<PlayerHUDQuestTimerComponent>();
        component.Panel = panel;
        component.TimerText = UILayout.Fill(panel, "Time").AddText(null, 34f, textColor, TextAlignment.MiddleCenter);
        root.SetActive(false);
        panel.SetActive(false);
        return component;
    }

    private void Show(int second)
    {
        Panel?.SetActive(second > 0);
        if (second > 0 && TimerText is { } text)
        {
            text.Content = ShieldDisplayView.FormatTimer(second);
        }
    }
}
