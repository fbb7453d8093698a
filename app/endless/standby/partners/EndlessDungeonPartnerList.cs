using App.Utilities.Extensions;
using Platform.Assets;
using Platform.Engine;

namespace App.EndlessDungeon.Standbys.Partners;

/// <summary>The partners the shop draws its offers from (designer data), on the root of the partner-list prefab; it holds at least three.</summary>
public sealed class EndlessDungeonPartnerList : Behaviour, IPrefabComponent<EndlessDungeonPartnerList>
{
    public const string Address = "prefabs/endless/partner_list";

    /// <summary>How many partners one offer holds.</summary>
    public const int OfferCount = 3;

    private EndlessDungeonPartnerData[] _partners = [];

    public IReadOnlyList<EndlessDungeonPartnerData> Partners
    {
        get => _partners;
        set => _partners = [.. value ?? throw new ArgumentNullException(nameof(value))];
    }

    /// <summary>The draws' source; the game's own when none is set.</summary>
    public Random? Random { get; set; }

    public static void DescribePrefabFields(PrefabFields<EndlessDungeonPartnerList> fields) => fields
        .Field("partners", PrefabValue.ArrayOf(PrefabValue.Asset<EndlessDungeonPartnerData>()), static (c, v) => c._partners = v);

    /// <summary><paramref name="count"/> different partners of the list, in a random order.</summary>
    public EndlessDungeonPartnerData[] GetRandomPartners(int count)
        => _partners.ShuffleByFisherYatesWithCopy(Math.Min(count, _partners.Length), Random ?? EngineContext.Random);

    protected override void OnCloned(Component original) => _partners = [.. _partners];
}
