using App.Enemies;
using Platform.Assets;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.EndlessDungeon.Standbys.Partners;

/// <summary>The partner of the next battle: assigned by a purchase, summoned when the battle is prepared, forgotten at the next stage change.</summary>
public sealed class EndlessDungeonPartnerManager
{
    private readonly IInstantiator _diContainer;
    private readonly AssetDatabase _assets;

    public EndlessDungeonPartnerManager(IInstantiator diContainer, AssetDatabase assets)
    {
        ArgumentNullException.ThrowIfNull(diContainer);
        ArgumentNullException.ThrowIfNull(assets);
        _diContainer = diContainer;
        _assets = assets;
    }

    public EndlessDungeonPartnerData? AssignedPartnerData { get; set; }

    public bool IsAssigned { get; set; }

    public void Initialize() => Forget();

    public void OnGotoNextPhase() => Forget();

    public void Assign(EndlessDungeonPartnerData partnerData)
    {
        ArgumentNullException.ThrowIfNull(partnerData);
        AssignedPartnerData = partnerData;
        IsAssigned = true;
    }

    /// <summary>
    /// Brings the assigned partner into the scene under <paramref name="summonTo"/>, injected, and lets it walk the
    /// navigation mesh once it has set itself up; the partner goes with the scene. None when nothing is assigned.
    /// </summary>
    /// <exception cref="InvalidOperationException">The partner's prefab has no <see cref="EnemyCore"/> on its root.</exception>
    public EnemyCore? TrySummon(Transform summonTo)
    {
        ArgumentNullException.ThrowIfNull(summonTo);
        if (!IsAssigned || AssignedPartnerData is not { } data)
        {
            return null;
        }

        GameObject copy;
        if (data.CharacterTemplate is { } template)
        {
            copy = _diContainer.Instantiate(template, summonTo);
        }
        else
        {
            using var prefab = _assets.Load<Prefab>(data.PartnerTemplate ?? throw new InvalidOperationException($"{data} names no character."));
            copy = _diContainer.Instantiate(prefab.Asset, summonTo);
        }

        if (copy.GetComponent<EnemyCore>() is not { } partner)
        {
            EngineObject.Destroy(copy);
            throw new InvalidOperationException($"{data}: its character has no {nameof(EnemyCore)} on its root.");
        }

        partner.InitializeAsyncSubject
            .Subscribe(partner, static (_, p) => p.AIRootGateway?.EnableNavMeshSystem())
            .RegisterTo(partner.DestroyCancellationToken);
        EndlessLog.Info($"{data} joins the battle.");
        return partner;
    }

    private void Forget()
    {
        AssignedPartnerData = null;
        IsAssigned = false;
    }
}
