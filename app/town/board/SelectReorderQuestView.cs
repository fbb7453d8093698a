using App.Quests;
using App.Systems;
using App.Systems.Inputs;
using App.UI;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.UI;
using R3;

namespace App.Towns;

/// <summary>
/// The paged list of earlier quests to play again, each with its best rank on record. Next and previous wrap round;
/// the page survives hiding and showing within the scene. The right stick's left and right page as the buttons do.
/// </summary>
public sealed class SelectReorderQuestView : Behaviour
{
    /// <summary>Once the game is cleared every quest up to the last can be played again.</summary>
    public const int ClearedLimit = 27;

    // The stick pages once per push past this, and again only after it came back.
    private const float StickPageThreshold = 0.85f;

    private readonly CompositeDisposable _subscriptions = new();
    private QuestDatabase? _questDatabase;
    private QuestMasterData[] _reorderableQuests = [];
    private int _pageCount;
    private int _stickSide;

    public Button? NextButton { get; set; }

    public Button? PreButton { get; set; }

    public Button? CancelButton { get; set; }

    /// <summary>The slots of one page; their number is the page size.</summary>
    public ReorderQuestPaperView[] ReorderQuestPaperViews { get; set; } = [];

    /// <summary>Shows "page n / m".</summary>
    public Text? PageText { get; set; }

    public Func<string?>? PageLabel { get; set; }

    public int CurrentPageIndex { get; private set; }

    /// <summary>The highest page index.</summary>
    public int PageCountValue => _pageCount;

    public IReadOnlyList<QuestMasterData> ReorderableQuests => _reorderableQuests;

    [Inject]
    public void Contract(QuestDatabase questDatabase, [InjectOptional] CommonPlayerGameInputEventProvider? input = null)
    {
        ArgumentNullException.ThrowIfNull(questDatabase);
        _questDatabase = questDatabase;
        NextButton?.OnClick.Where(this, static (_, v) => v.NextButton!.Interactable).Subscribe(this, static (_, v) => v.Page(+1)).AddTo(_subscriptions);
        PreButton?.OnClick.Where(this, static (_, v) => v.PreButton!.Interactable).Subscribe(this, static (_, v) => v.Page(-1)).AddTo(_subscriptions);
        input?.ViewPointInput.Subscribe(this, static (x, v) => v.OnStick(x)).AddTo(_subscriptions);
    }

    public void Show()
    {
        _reorderableQuests = CanReorderQuests();
        _pageCount = PageCount();
        UpdateRenderTargets();
        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);

    /// <summary>Every quest before the current chapter's, or up to the last once the game is cleared; ids with no quest are skipped.</summary>
    public QuestMasterData[] CanReorderQuests()
    {
        var game = GameMaster.Instance;
        var limit = game.IsClearGame() ? ClearedLimit : game.CurrentChapterIndex;
        var quests = new List<QuestMasterData>();
        for (var id = 0; id < limit; id++)
        {
            if (_questDatabase!.GetItemById(id) is { } quest)
            {
                quests.Add(quest);
            }
        }

        return [.. quests];
    }

    /// <summary>
    /// The highest page index: 0 for none or one page. Pages are (n − 1) / size + 1 for n quests, so a list that fills its
    /// last page exactly gets no empty page after it.
    /// </summary>
    public int PageCount() => PageCountOf(_reorderableQuests.Length, ReorderQuestPaperViews.Length);

    public static int PageCountOf(int questCount, int pageSize) => questCount <= 0 || pageSize <= 0 ? 0 : (questCount - 1) / pageSize;

    public void UpdateRenderTargets()
    {
        var size = ReorderQuestPaperViews.Length;
        for (var i = 0; i < size; i++)
        {
            var index = i + (size * CurrentPageIndex);
            if (index >= _reorderableQuests.Length)
            {
                ReorderQuestPaperViews[i].Hide();
            }
            else
            {
                ReorderQuestPaperViews[i].Show(_reorderableQuests[index]);
            }
        }

        if (PageText is { } text)
        {
            text.Content = $"{PageLabel?.Invoke()} {CurrentPageIndex + 1} / {_pageCount + 1}";
        }
    }

    /// <summary>Below 0 wraps to the last page, past the last to the first.</summary>
    public void UpdateCurrentPageIndex(int index) => CurrentPageIndex = index < 0 ? _pageCount : index > _pageCount ? 0 : index;

    /// <summary>(true, quest) when a slot was picked; (false, none) on cancel or cancellation.</summary>
    public async ValueTask<(bool Picked, QuestMasterData? Quest)> WaitSelectQuestConfirm(CancellationToken ct)
    {
        var quest = await BuildSelectQuestTask(ct);
        return (quest is not null, quest);
    }

    /// <summary>The first press among the cancel button and the slots; cancel or cancellation gives none.</summary>
    public async ValueTask<QuestMasterData?> BuildSelectQuestTask(CancellationToken ct)
    {
        var cancel = CancelButton ?? throw new InvalidOperationException("The selection has no cancel button.");
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var waits = new Task<bool>[ReorderQuestPaperViews.Length + 1];
        waits[0] = cancel.OnPointerDownAsSuppressTask(race.Token).AsTask();
        for (var i = 0; i < ReorderQuestPaperViews.Length; i++)
        {
            waits[i + 1] = ReorderQuestPaperViews[i].SelectButton!.OnPointerDownAsSuppressTask(race.Token).AsTask();
        }

        var first = await Task.WhenAny(waits);
        race.Cancel();
        var index = Array.IndexOf(waits, first);

        // A wait answers true when it was cancelled rather than pressed.
        return ct.IsCancellationRequested || first.Result || index == 0 ? null : ReorderQuestPaperViews[index - 1].RenderingMasterData;
    }

    protected override void OnDestroy() => _subscriptions.Dispose();

    private void Page(int step)
    {
        UpdateCurrentPageIndex(CurrentPageIndex + step);
        UpdateRenderTargets();
    }

    private void OnStick(float x)
    {
        var side = x >= StickPageThreshold ? 1 : x <= -StickPageThreshold ? -1 : 0;
        if (side == _stickSide)
        {
            return;
        }

        _stickSide = side;
        if (side != 0 && GameObject.ActiveInHierarchy)
        {
            Page(side);
        }
    }
}

/// <summary>One slot of the selection: the quest's title and its best rank, or "no record".</summary>
public sealed class ReorderQuestPaperView : Behaviour
{
    public Button? SelectButton { get; set; }

    public ResultRankViewer? RankViewer { get; set; }

    public Text? NoRecordText { get; set; }

    public Text? QuestTitleText { get; set; }

    public QuestMasterData? RenderingMasterData { get; private set; }

    public void Show(QuestMasterData masterData)
    {
        ArgumentNullException.ThrowIfNull(masterData);
        var rank = masterData.GetRecordedScoreRank();
        NoRecordText?.GameObject.SetActive(rank is null);
        RankViewer?.GameObject.SetActive(rank is not null);
        if (rank is { } recorded)
        {
            RankViewer?.SetViewRank(recorded);
        }

        RenderingMasterData = masterData;
        if (QuestTitleText is { } title)
        {
            title.Content = masterData.Title;
        }

        GameObject.SetActive(true);
    }

    public void Hide() => GameObject.SetActive(false);
}
