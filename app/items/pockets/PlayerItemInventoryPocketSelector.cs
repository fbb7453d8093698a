using App.Players.Items.Inventories.Columns;
using App.Players.MoveSystems;
using App.Systems.Inputs;
using App.Systems.Options;
using App.Utilities;
using R3;

namespace App.Players.Items.Inventories.Pockets;

/// <summary>
/// The pocket's selection: one consumable line of the active store, skipping key items and wrapping around. Every
/// inventory change selects again from the same index (the line moves on when it is gone); while active, the right
/// stick pushed up selects the next line and, when the option allows it, pulled down the previous one.
/// </summary>
public sealed class PlayerItemInventoryPocketSelector : IPlayerItemInventoryPocketSelector, IDisposable
{
    private readonly PlayerItemInventory _itemInventory;
    private readonly CommonPlayerGameInputEventProvider _commonPlayerGameInputEventProvider;
    private readonly SettingsManager _settingsManager;
    private readonly ReactiveProperty<int> _selectingItemIndex = new(0);
    private readonly Subject<TinyUnit> _updateSelectingObjectSubject = new();
    private readonly Lock _updateSelectingObjectLock = new();
    private readonly CompositeDisposable _disposables = new();
    private readonly CompositeDisposable _deActivatableDisposables = new();
    private bool _canChangeItem;

    public PlayerItemInventoryPocketSelector(PlayerItemInventory itemInventory, CommonPlayerGameInputEventProvider commonPlayerGameInputEventProvider, SettingsManager settingsManager)
    {
        ArgumentNullException.ThrowIfNull(itemInventory);
        ArgumentNullException.ThrowIfNull(commonPlayerGameInputEventProvider);
        ArgumentNullException.ThrowIfNull(settingsManager);
        _itemInventory = itemInventory;
        _commonPlayerGameInputEventProvider = commonPlayerGameInputEventProvider;
        _settingsManager = settingsManager;
        itemInventory.OnUpdate.Subscribe(this, static (_, self) => self.SelectAgain()).AddTo(_disposables);
    }

    public ReadOnlyReactiveProperty<int> SelectingItemIndex => _selectingItemIndex;

    public IPlayerItemInventoryColumn? SelectingColumn { get; set; }

    public Observable<TinyUnit> OnUpdateSelectingObject => _updateSelectingObjectSubject;

    /// <summary>The input may move the selection; false while an item is out of the pocket.</summary>
    public bool CanChangeItem => _canChangeItem;

    public void Activate()
    {
        _deActivatableDisposables.Clear();
        _canChangeItem = true;
        var input = _commonPlayerGameInputEventProvider;
        input.SelectNextItem
            .Where(this, static (pushed, self) => pushed && self._canChangeItem)
            .Subscribe(this, static (_, self) => self.Select(next: true))
            .AddTo(_deActivatableDisposables);
        input.RightStickDown
            .Where(this, static (pulled, self) => pulled && self._canChangeItem && self._settingsManager.RightStickDownActionType.AllowChangeItem())
            .Subscribe(this, static (_, self) => self.Select(next: false))
            .AddTo(_deActivatableDisposables);
    }

    public void DeActivate()
    {
        _deActivatableDisposables.Clear();
        _canChangeItem = false;
    }

    public void UpdateCanSelectNextItemStatus(bool value)
    {
        lock (_updateSelectingObjectLock)
        {
            _canChangeItem = value;
        }
    }

    /// <summary>The first consumable line from <paramref name="startAt"/> on, wrapping; −1 when there is none.</summary>
    public int SearchNextConsumableItemIndexAt(int startAt)
    {
        var columns = _itemInventory.Columns;
        var count = columns.Count;
        if (count == 0)
        {
            return -1;
        }

        if (startAt < 0 || startAt >= count)
        {
            startAt = 0;
        }

        for (var i = 0; i < count; i++)
        {
            var index = (startAt + i) % count;
            if (columns[index] is ConsumableItemInventoryColumn)
            {
                return index;
            }
        }

        return -1;
    }

    /// <summary>The first consumable line from <paramref name="startAt"/> back, wrapping; −1 when there is none.</summary>
    public int SearchPrevConsumableItemIndexAt(int startAt)
    {
        var columns = _itemInventory.Columns;
        var count = columns.Count;
        if (count == 0)
        {
            return -1;
        }

        if (startAt < 0 || startAt >= count)
        {
            startAt = count - 1;
        }

        for (var i = 0; i < count; i++)
        {
            var index = (startAt - i + count) % count;
            if (columns[index] is ConsumableItemInventoryColumn)
            {
                return index;
            }
        }

        return -1;
    }

    /// <summary>No line, index 0, announced; the next inventory change selects from the first line.</summary>
    public void ForceClear()
    {
        SelectingColumn = null;
        _selectingItemIndex.Value = 0;
        _updateSelectingObjectSubject.OnNext(TinyUnit.Default);
    }

    public void Dispose()
    {
        _disposables.Dispose();
        _deActivatableDisposables.Dispose();
        _selectingItemIndex.Dispose();
        _updateSelectingObjectSubject.Dispose();
    }

    private void SelectAgain()
    {
        lock (_updateSelectingObjectLock)
        {
            SetSelection(SearchNextConsumableItemIndexAt(_selectingItemIndex.Value));
        }
    }

    private void Select(bool next)
    {
        lock (_updateSelectingObjectLock)
        {
            var index = _selectingItemIndex.Value;
            SetSelection(next ? SearchNextConsumableItemIndexAt(index + 1) : SearchPrevConsumableItemIndexAt(index - 1));
        }
    }

    private void SetSelection(int index)
    {
        _selectingItemIndex.Value = index;
        SelectingColumn = _itemInventory.GetColumn(index);
        _updateSelectingObjectSubject.OnNext(TinyUnit.Default);
    }
}
