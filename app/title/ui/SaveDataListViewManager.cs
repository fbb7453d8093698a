using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using Platform.Engine;
using Platform.Tasks;
using Platform.UI;
using SaveDataRecord = App.Systems.SaveData.SaveData;

namespace App.Scenes.Title.UI;

/// <summary>
/// The three slot buttons: read once per <see cref="Initialize"/>, filled with each slot's save or the empty mark, and
/// waited on for a press. A slot that holds a save it cannot read counts as used (a new game warns before writing over
/// it) and cannot be continued.
/// </summary>
public sealed class SaveDataListViewManager : Behaviour
{
    private SaveSlotState[] _slotStates = [];

    /// <summary>Element i shows slot i.</summary>
    public SaveDataButtonView[] SaveDataViews { get; set; } = [];

    public Button? CancelButton { get; set; }

    public ISaveDataRepository? SaveDataRepository { get; private set; }

    /// <summary>The slots as last read; no value for an empty or unreadable slot.</summary>
    public SaveDataRecord?[] SaveDataList { get; private set; } = [];

    /// <summary>Reads the slots and fills the buttons. Errors of the repository reach the caller.</summary>
    public void Initialize(ISaveDataRepository saveDataRepository)
    {
        ArgumentNullException.ThrowIfNull(saveDataRepository);
        SaveDataRepository = saveDataRepository;
        _slotStates = saveDataRepository.LoadSaveSlotStates(GameMaster.MaxSaveDataCount);
        SaveDataList = _slotStates.Select(static s => s.Status == SaveSlotStatus.Saved ? s.SaveData : null).ToArray();
        for (var i = 0; i < SaveDataViews.Length; i++)
        {
            var view = SaveDataViews[i];
            var state = i < _slotStates.Length ? _slotStates[i] : new SaveSlotState(i, SaveSlotStatus.Empty, null, null);
            if (state is { Status: SaveSlotStatus.Saved, SaveData: { } save })
            {
                view.ToggleDisplayToEmpty(false);
                view.UpdateTexts(save.PlayerName, save.ToChapterTextString(), save.ToOdoTextString(), save.ToElapsedTimeTextString());
                continue;
            }

            if (state.Status == SaveSlotStatus.Damaged)
            {
                view.ToggleDisplayToDamaged();
            }
            else
            {
                view.ToggleDisplayToEmpty(true);
            }

            view.UpdateTexts(string.Empty, string.Empty, string.Empty, string.Empty);
        }
    }

    /// <summary>True when the slot had nothing at all stored when the list was read.</summary>
    public bool IsEmptyAt(int index) => index >= _slotStates.Length || _slotStates[index].Status == SaveSlotStatus.Empty;

    /// <summary>True when the slot held a readable save when the list was read.</summary>
    public bool IsSavedAt(int index) => index < _slotStates.Length && _slotStates[index].Status == SaveSlotStatus.Saved;

    /// <summary>
    /// The index of the slot pressed first. Without <paramref name="canSelectEmptyButton"/> only slots with a readable save
    /// can be pressed; the others are made not interactable until the next call. Cancelling <paramref name="ct"/> raises.
    /// </summary>
    public async ValueTask<int> WaitSelectSaveDataIndex(bool canSelectEmptyButton, CancellationToken ct)
    {
        using var race = CancellationTokenSource.CreateLinkedTokenSource(ct);
        var waits = new ValueTask<bool>[SaveDataViews.Length];
        for (var i = 0; i < SaveDataViews.Length; i++)
        {
            var button = SaveDataViews[i].Button;
            var selectable = canSelectEmptyButton || IsSavedAt(i);
            button.Interactable = selectable;
            waits[i] = selectable ? button.WaitPress(race.Token) : TitleWaits.Never(race.Token);
        }

        try
        {
            var (index, pressed) = await Frame.WhenAny(waits);
            ct.ThrowIfCancellationRequested();
            return pressed ? index : throw new OperationCanceledException("The slot buttons went away before one was pressed.");
        }
        finally
        {
            race.Cancel();
        }
    }
}
