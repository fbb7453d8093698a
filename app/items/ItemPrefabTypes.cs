/*
 * Registers the item-side component types in the PrefabTypes table it is handed, keeping no state
 * of its own. Most go in by type alone; a component such as Book supplies its field list through
 * its own static DescribePrefabFields. The two cup types instead go in with an explicit name and a
 * field-describing delegate.
 */
using App.Items.ConsumableItems.Effects;
using App.Items.ConsumableItems.Entities.Books;
using App.Items.ConsumableItems.Entities.Grenades;
using App.Items.ConsumableItems.Entities.Injectors;
using App.Items.ConsumableItems.Entities.MagicSwords;
using App.Items.ConsumableItems.Entities.Papers;
using App.Items.ConsumableItems.Entities.Potions;
using App.Items.ConsumableItems.Entities.SnapCameras;
using App.Items.EventItems.Entities;
using App.Items.Vevevads;
using App.Players.Items.Inventories.Pockets.Avatars;
using Platform.Assets;

namespace App.Items;

/// <summary>The item component types, as the items', the cups', the story objects' and the avatar's prefab files name them.</summary>
public sealed class ItemPrefabTypes : IPrefabTypeSource
{
    public void Register(PrefabTypes types)
    {
        ArgumentNullException.ThrowIfNull(types);
        types
            .Add<Potion>()
            .Add<Injector>()
            .Add<Grenade>()
            .Add<MagicSwordGenerator>()
            .Add<Book>()
            .Add<Paper>()
            .Add<SnapCamera>()
            .Add<GiftSnapCamera>()
            .Add<ItemEffectController>()
            .Add<App.Items.ConsumableItems.Pages.ItemPageText>()
            .Add<PlayerItemInventoryAvatarPocket>()
            .Add<App.Players.Items.PlayerCameraHolder>()
            .Add<QuestSheet>()
            .Add<TakeWaitableEventItem>()
            .Add<ForceGrabberPositionLockItem>()
            .Add<KeyStone>()
            .Add<PickyLoveLetter>()
            .Add<Ep6_1Vevevad>();
        // Both cup types use Vevevad.DescribeCupFields, so a field changed there changes for both.
        // The name comes from nameof, so renaming the class also changes the name that prefab
        // files must use.
        types.Add<Vevevad>(nameof(Vevevad), static f => Vevevad.DescribeCupFields(f));
        types.Add<RandomBuffVevevad>(nameof(RandomBuffVevevad), static f => Vevevad.DescribeCupFields(f));
    }
}
