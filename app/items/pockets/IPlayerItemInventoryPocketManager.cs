using App.Players.Items.Inventories.Columns;
using App.Utilities;
using R3;

namespace App.Players.Items.Inventories.Pockets;

/// <summary>Shows the selected consumable in the avatar's pocket while active and hands it out to a hand.</summary>
public interface IPlayerItemInventoryPocketManager
{
    IPlayerItemInventoryPocketSelector InventoryPocketSelector { get; }

    void Activate();

    void DeActivate();

    /// <summary>A fresh object of the selected item in the pocket.</summary>
    void ForceUpdateVisual();
}

/// <summary>Which consumable line the pocket has selected, as the HUD and the shield's display follow it.</summary>
public interface IPlayerItemInventoryPocketSelector
{
    /// <summary>The index of the selected line in the active lines (−1: no consumable line); a new subscriber gets it at once.</summary>
    ReadOnlyReactiveProperty<int> SelectingItemIndex { get; }

    /// <summary>One signal each time the selection is set again.</summary>
    Observable<TinyUnit> OnUpdateSelectingObject { get; }

    /// <summary>The selected line, or none.</summary>
    IPlayerItemInventoryColumn? SelectingColumn { get; }
}
