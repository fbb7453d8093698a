using App.Scenes.Title.UI;
using App.Utilities;
using Platform.Tasks;
using App.Systems.DummyData;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.UI;
using R3;

namespace App.Systems.SaveData.Debugs;

/// <summary>
/// The title's developer panel, shown in the debug flavour only: each chapter button writes slot 0 anew as a save that
/// stands at that chapter with no ranks yet, and the all-S button gives every chapter the rank S. One action at a time.
/// </summary>
public sealed class SaveDataDebugOverwriter : Behaviour
{
    public const int Slot = 0;

    // Serialises the actions; a semaphore, as the writes are awaited.
    private readonly SemaphoreSlim _procLock = new(1, 1);
    private readonly CompositeDisposable _disposables = new();
    private SaveManager? _saveManager;

    /// <summary>The prepared save every chapter button writes; the development game's save unless a designer sets one.</summary>
    public SaveData? BaseSaveData { get; set; }

    /// <summary>The chapter buttons: the one at position i writes chapter i + 1.</summary>
    public IReadOnlyList<Button> ButtonList { get; set; } = [];

    public Button? CloseButton { get; set; }

    public SaveDataListViewManager? SaveDataListViewManager { get; set; }

    public Button? AllSButton { get; set; }

    [Inject]
    public void Contract(SaveManager saveManager, [InjectOptional] DummyDataContainer? developmentData = null)
    {
        _saveManager = saveManager ?? throw new ArgumentNullException(nameof(saveManager));
        BaseSaveData ??= developmentData?.SaveDataAsset?.Raw;
        Initialize();
    }

    public void Initialize()
    {
        for (var i = 0; i < ButtonList.Count; i++)
        {
            var chapterIndex = i + 1;
            PointerDownTrigger.On(ButtonList[i].GameObject).OnPointerDownAsObservable
                .Subscribe(_ => Serialised(() => UpdateSaveData(chapterIndex))).AddTo(_disposables);
        }

        if (AllSButton is { } allS)
        {
            PointerDownTrigger.On(allS.GameObject).OnPointerDownAsObservable.Subscribe(_ => Serialised(ToAllSRank)).AddTo(_disposables);
        }
    }

    /// <summary>Slot 0 becomes the base save at <paramref name="chapterIndex"/> with no flags and no ranks; the slot list is drawn again.</summary>
    public async Task UpdateSaveData(int chapterIndex)
    {
        var saves = _saveManager!.Repository;
        var prepared = BaseSaveData ?? throw new InvalidOperationException("The save overwriter has no base save to write.");
        await saves.SaveTo(Slot, prepared.CloneWithOverwriteChapterIndex(chapterIndex));
        await _saveManager.ScoreRepository.SaveTo(Slot, SaveRankData.CreateEmptyRankData());
        Engine.Console.Log($"[Save] The developer panel wrote slot {Slot} at chapter {chapterIndex}, with no ranks.");
        SaveDataListViewManager?.Initialize(saves);
    }

    /// <summary>Every chapter of slot 0 gets the rank S; the saved game and the slot list stay as they are.</summary>
    public async Task ToAllSRank()
    {
        await _saveManager!.ScoreRepository.SaveTo(Slot, SaveRankData.CreateAllSRankData());
        Engine.Console.Log($"[Save] The developer panel gave every chapter of slot {Slot} the rank S.");
    }

    /// <summary>Runs the panel until its close button is pressed; the panel's end ends it quietly.</summary>
    public async ValueTask WaitClose()
    {
        var close = CloseButton ?? throw new InvalidOperationException($"The developer panel on '{GameObject.Name}' has no close button.");
        _ = await close.OnPointerDownAsSuppressTask(DestroyCancellationToken);
    }

    protected override void OnDestroy() => _disposables.Dispose();

    private void Serialised(Func<Task> action) => Run(action).Forget();

    private async Task Run(Func<Task> action)
    {
        await _procLock.WaitAsync(DestroyCancellationToken);
        try
        {
            await action();
        }
        finally
        {
            _procLock.Release();
        }
    }
}
