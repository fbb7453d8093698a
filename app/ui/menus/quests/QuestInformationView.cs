using App.Localizations;
using App.Quests;
using App.Systems;
using App.UI.Modals;
using Platform.Engine;
using Platform.Injection;
using Platform.UI;

namespace App.UI;

/// <summary>A story quest before it is ordered: its title, its description and the rewards the quest board promises.</summary>
public sealed class QuestInformationView : Behaviour, IConfirmModalView
{
    private List<GameObject> _lines = new();
    private IInstantiator? _instantiator;

    public Text? TitleText { get; set; }

    public Text? BodyText { get; set; }

    /// <summary>The parent of the reward lines.</summary>
    public Transform? ListItemContainer { get; set; }

    /// <summary>One reward line: an object with a text on it.</summary>
    public GameObjectTemplate? ListItemTemplate { get; set; }

    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The reward lines shown now, in order.</summary>
    public IReadOnlyList<GameObject> Lines => _lines;

    [Inject]
    public void Contract(IInstantiator instantiator) => _instantiator = instantiator;

    /// <summary>
    /// Fills the panel in the current language: one reward line per message the board lists, or a single "Nothing" line
    /// ("なし" in Japanese). The lines of an earlier fill go, so a panel filled again shows only the new quest's rewards.
    /// </summary>
    public void Initialize(QuestMasterData questMasterData)
    {
        ArgumentNullException.ThrowIfNull(questMasterData);
        SetText(TitleText, questMasterData.Title);
        SetText(BodyText, questMasterData.Description);
        ClearLines();
        if (questMasterData.QuestBoardRewardMessages is { Length: > 0 } rewards)
        {
            foreach (var reward in rewards)
            {
                AddLine(reward.GetCurrentLocaleString());
            }
        }
        else
        {
            AddLine(GameMaster.Instance.CurrentLocale == LocaleType.Japanese ? "なし" : "Nothing");
        }
    }

    protected override void OnCloned(Component original) => _lines = new List<GameObject>();

    // Hidden at once so that a layout this frame no longer counts them; destroyed at the end of the frame.
    private void ClearLines()
    {
        foreach (var line in _lines)
        {
            if (!line.IsDestroyed)
            {
                line.SetActive(false);
                Destroy(line);
            }
        }

        _lines.Clear();
    }

    private void AddLine(string? text)
    {
        var template = ListItemTemplate ?? throw new InvalidOperationException($"The quest information on '{GameObject.Name}' has no reward line template.");
        var container = ListItemContainer ?? throw new InvalidOperationException($"The quest information on '{GameObject.Name}' has no reward list.");
        var instantiator = _instantiator ?? throw new InvalidOperationException($"The quest information on '{GameObject.Name}' was not injected.");
        var line = instantiator.Instantiate(template, container);
        SetText(line.GetComponentInChildren<Text>(includeInactive: true), text);
        _lines.Add(line);
    }

    private static void SetText(Text? target, string? text)
    {
        if (target is not null)
        {
            target.Content = text;
        }
    }
}

/// <summary>A quest that can be ordered again, with the best rank on record for it.</summary>
public sealed class ReorderQuestInformationView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }

    public Text? TitleText { get; set; }

    public Text? DescriptionText { get; set; }

    /// <summary>Shown when no rank is on record.</summary>
    public Text? NoRecordText { get; set; }

    public ResultRankViewer? RankViewer { get; set; }

    public void Initialize(QuestMasterData reorderQuest)
    {
        ArgumentNullException.ThrowIfNull(reorderQuest);
        if (TitleText is { } title)
        {
            title.Content = reorderQuest.Title;
        }

        if (DescriptionText is { } description)
        {
            description.Content = reorderQuest.Description;
        }

        var rank = reorderQuest.GetRecordedScoreRank();
        NoRecordText?.GameObject.SetActive(rank is null);
        RankViewer?.GameObject.SetActive(rank is not null);
        if (rank is { } recorded)
        {
            RankViewer?.SetViewRank(recorded);
        }
    }
}

/// <summary>The confirmation before entering the Endless Dungeon; its texts are its own.</summary>
public sealed class InfinityQuestInformationView : Behaviour, IConfirmModalView
{
    public Button? AcceptButton { get; set; }

    public Button? CancelButton { get; set; }
}
