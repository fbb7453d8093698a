using App.Utilities.AddressableExtensions;

namespace App.EndlessDungeon.Standbys.Partners;

/// <summary>
/// The partner shop: three partners of the list and one price, drawn at each standby's start; a purchase pays the
/// price and assigns the partner for the next battle. The list is made at a run's first standby and kept until the run ends.
/// </summary>
public sealed class EndlessDungeonPartnerShop : IDisposable
{
    private readonly ComponentReference<EndlessDungeonPartnerList> _listReference;
    private readonly EndlessDungeonPartnerManager _partnerManager;
    private readonly EndlessDungeonShopCounter _shopCounter;
    private ComponentHandle<EndlessDungeonPartnerList>? _listHandle;
    private Cost[] _costs = [];

    public EndlessDungeonPartnerShop(ComponentReference<EndlessDungeonPartnerList> listReference, EndlessDungeonPartnerManager partnerManager, EndlessDungeonShopCounter shopCounter)
    {
        ArgumentNullException.ThrowIfNull(listReference);
        ArgumentNullException.ThrowIfNull(partnerManager);
        ArgumentNullException.ThrowIfNull(shopCounter);
        _listReference = listReference;
        _partnerManager = partnerManager;
        _shopCounter = shopCounter;
    }

    /// <summary>This standby's partners, in offer order.</summary>
    public EndlessDungeonPartnerData[] CurrentItems { get; set; } = [];

    /// <summary>The list made for this run; none before its first standby and after it ends.</summary>
    public EndlessDungeonPartnerList? List => _listHandle?.Instance;

    /// <summary>Makes the partner list unless the run has it; a cancelled wait leaves it unmade, for the next standby to make.</summary>
    /// <exception cref="InvalidOperationException">The list's root has no partner list.</exception>
    public async ValueTask Load(CancellationToken ct)
    {
        if (_listHandle is not null)
        {
            return;
        }

        var handle = await _listReference.CreateHandleTask(ct);
        if (handle.Instance is null)
        {
            handle.Dispose();
            throw new InvalidOperationException($"The partner list's root carries no {nameof(EndlessDungeonPartnerList)}.");
        }

        _listHandle = handle;
    }

    /// <summary>The standby's price and three partners.</summary>
    /// <exception cref="InvalidOperationException">The list is not made yet.</exception>
    public void UpdateShopItems()
    {
        var list = List ?? throw new InvalidOperationException("The partner list is made at the standby's start, before its offers are drawn.");
        _costs = _shopCounter.GetCosts(ProductCategory.PartnerRequest);
        CurrentItems = list.GetRandomPartners(EndlessDungeonPartnerList.OfferCount);
    }

    public bool IsPayableRequestCost() => _shopCounter.IsPayableActionPoint(_costs);

    public string[] GetRequireCostMessage() => _shopCounter.RequireCostMessageBy(_costs);

    public string[] GetPayedCostMessage() => _shopCounter.PayedCostMessageBy(_costs);

    /// <summary>Pays the price and assigns the partner at <paramref name="partnerListIndex"/>; a second purchase replaces the first.</summary>
    public void Buy(int partnerListIndex)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(partnerListIndex);
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual(partnerListIndex, CurrentItems.Length);
        _shopCounter.PayCost(_costs);
        _partnerManager.Assign(CurrentItems[partnerListIndex]);
    }

    /// <summary>The index of that partner in this standby's offer, or -1.</summary>
    public int FindBy(EndlessDungeonPartnerData? partnerData)
    {
        for (var i = 0; i < CurrentItems.Length; i++)
        {
            if (ReferenceEquals(CurrentItems[i], partnerData))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>Releases the list; the next run makes it again.</summary>
    public void Dispose()
    {
        _listHandle?.Dispose();
        _listHandle = null;
    }
}
