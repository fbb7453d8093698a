using App.CommonGameEvents;
using App.Systems;
using App.Towns;
using Platform.Assets;
using Platform.Engine;

namespace App.Scenes.Town.Stages;

/// <summary>
/// Switches a shop's objects on once, when it is created, if the story has opened the shop; it never switches them
/// off, so the scene holds them off.
/// </summary>
public abstract class BaseShopActivator : Behaviour
{
    /// <summary>The shop's marker object.</summary>
    public GameObject? AttentionViewObject { get; set; }

    /// <summary>Whether the shop is open; read through the game master unless a test gives its own.</summary>
    public Func<bool>? IsOpen { get; set; }

    protected abstract bool IsShopOpen(GameMaster gameMaster);

    protected virtual void Activate() => AttentionViewObject?.SetActive(true);

    protected override void Awake()
    {
        if (IsOpen?.Invoke() ?? IsShopOpen(GameMaster.Instance))
        {
            Activate();
        }
    }
}

/// <summary>The general store: open with the Zevivariv district, from chapter index 3.</summary>
public sealed class ZevivarivActivator : BaseShopActivator, IPrefabComponent<ZevivarivActivator>
{
    public const int OpenChapterIndex = 3;

    /// <summary>The shop's own object, switched on with its marker.</summary>
    public GameObject? ShopMas { get; set; }

    public static void DescribePrefabFields(PrefabFields<ZevivarivActivator> fields) => fields
        .Reference<GameObject>("shopMas", static (c, v) => c.ShopMas = v)
        .Reference<GameObject>("attentionViewObject", static (c, v) => c.AttentionViewObject = v);

    public static bool IsOpenAt(TownSituationManager? town, int chapterIndex) => (town?.IsOpenZevivariv() ?? false) && chapterIndex >= OpenChapterIndex;

    protected override bool IsShopOpen(GameMaster gameMaster) => IsOpenAt(gameMaster.TownSituationManagerOrNone, gameMaster.CurrentChapterIndex);

    protected override void Activate()
    {
        ShopMas?.SetActive(true);
        base.Activate();
    }
}

/// <summary>The collaboration shop: from chapter index 9, once its side event has opened it.</summary>
public sealed class HarvonneActivator : BaseShopActivator, IPrefabComponent<HarvonneActivator>
{
    public const int OpenChapterIndex = 9;

    public static void DescribePrefabFields(PrefabFields<HarvonneActivator> fields)
        => fields.Reference<GameObject>("attentionViewObject", static (c, v) => c.AttentionViewObject = v);

    public static bool IsOpenAt(int chapterIndex, HarvonneEventProgress progress) => chapterIndex >= OpenChapterIndex && progress.IsActiveShop;

    protected override bool IsShopOpen(GameMaster gameMaster) => IsOpenAt(gameMaster.CurrentChapterIndex, gameMaster.CommonGameEventMaster.HarvonneGameEventManager.CurrentProgress);
}

/// <summary>The drink stand: open past the back street's first step, or when forced open.</summary>
public sealed class TomarigiActivator : BaseShopActivator, IPrefabComponent<TomarigiActivator>
{
    public static void DescribePrefabFields(PrefabFields<TomarigiActivator> fields)
        => fields.Reference<GameObject>("attentionViewObject", static (c, v) => c.AttentionViewObject = v);

    protected override bool IsShopOpen(GameMaster gameMaster) => gameMaster.TownSituationManagerOrNone?.IsOpenTomarigi() ?? false;
}
