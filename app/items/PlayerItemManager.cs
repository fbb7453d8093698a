using App.Items.Repositories;
using App.Players.Repositories.Items;
using App.Utilities;
using R3;

namespace App.Players.Items;

/// <summary>
/// The player's items as far as the HUD and the save read them: the saved lines, kept as they were loaded so a save
/// writes them back unchanged, and a pocket selection on the first line. Using, adding and the item records come with
/// the item subsystem.
/// </summary>
public sealed class PlayerItemManager : IPlayerItemManager, IPlayerItemInventory, IPlayerItemInventoryPocketManager, IPlayerItemInventoryPocketSelector, IDisposable
{
    private readonly IPlayerItemRepository _repository;
    private readonly ReactiveProperty<int> _selectingItemIndex = new(0);
    private readonly Subject<TinyUnit> _onUpdateSelectingObject = new();
    private List<IPlayerItemInventoryColumn> _columns = [];

    public PlayerItemManager(IPlayerItemRepository repository)
    {
        ArgumentNullException.ThrowIfNull(repository);
        _repository = repository;
    }

    public IPlayerItemInventory Inventory => this;

    public IPlayerItemInventoryPocketManager InventoryPocketManager => this;

    public IPlayerItemInventoryPocketSelector InventoryPocketSelector => this;

    public IReadOnlyList<IPlayerItemInventoryColumn> StandardStoreColumns => _columns;

    public IReadOnlyList<IPlayerItemInventoryColumn> Columns => _columns;

    public ReadOnlyReactiveProperty<int> SelectingItemIndex => _selectingItemIndex;

    public Observable<TinyUnit> OnUpdateSelectingObject => _onUpdateSelectingObject;

    public IPlayerItemInventoryColumn? SelectingColumn => _columns.Count == 0 ? null : _columns[Math.Clamp(_selectingItemIndex.Value, 0, _columns.Count - 1)];

    /// <summary>Replaces the lines with the saved ones; a line with no items is dropped.</summary>
    public async Task LoadByProvider()
    {
        var saved = await _repository.Fetch() ?? [];
        _columns = [.. saved.Where(static c => c.Count > 0).Select(static c => (IPlayerItemInventoryColumn)new SavedItemColumn(c))];
        _selectingItemIndex.Value = 0;
        _onUpdateSelectingObject.OnNext(TinyUnit.Default);
    }

    /// <summary>Adds each line to the line of its item, or as a new line at the end; a line of no items adds nothing.</summary>
    public void AddItems(IEnumerable<ItemRepositoryColumn> itemRepositoryColumns)
    {
        ArgumentNullException.ThrowIfNull(itemRepositoryColumns);
        foreach (var added in itemRepositoryColumns)
        {
            if (added.Count <= 0)
            {
                continue;
            }

            var index = _columns.FindIndex(c => c.MasterDataId == added.ItemId);
            _columns = index < 0
                ? [.. _columns, new SavedItemColumn(added)]
                : [.. _columns[..index], new SavedItemColumn(added with { Count = _columns[index].Count + added.Count }), .. _columns[(index + 1)..]];
        }

        _onUpdateSelectingObject.OnNext(TinyUnit.Default);
    }

    public IReadOnlyList<ItemRepositoryColumn> CloneColumn() => [.. _columns.Select(static c => new ItemRepositoryColumn(c.MasterDataId, c.Count))];

    /// <summary>Puts back lines taken with <see cref="CloneColumn"/>; a line with no items is dropped.</summary>
    public void OverwriteColumn(IReadOnlyList<ItemRepositoryColumn> columns)
    {
        ArgumentNullException.ThrowIfNull(columns);
        _columns = [.. columns.Where(static c => c.Count > 0).Select(static c => (IPlayerItemInventoryColumn)new SavedItemColumn(c))];
        _selectingItemIndex.Value = 0;
        _onUpdateSelectingObject.OnNext(TinyUnit.Default);
    }

    public void Dispose()
    {
        _selectingItemIndex.Dispose();
        _onUpdateSelectingObject.Dispose();
    }

    // A saved line whose record the item subsystem will look up; until then it shows no icon.
    private sealed class SavedItemColumn(ItemRepositoryColumn saved) : IPlayerItemInventoryColumn
    {
        public int MasterDataId => saved.ItemId;

        public int Count => saved.Count;

        public BaseItemMasterData? BaseMasterDataRef => null;
    }
}
