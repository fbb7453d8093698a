using System.Numerics;
using App.Dungeons;
using App.Localizations;
using App.Systems;
using App.Towns;
using App.Utilities;
using App.Utilities.Extensions;
using Autofac;
using Platform.Engine;
using Platform.Injection;
using Platform.Navigation;
using Platform.Rendering;
using Platform.Tasks;
using R3;

namespace App.Scenes.Town.Stages;

/// <summary>Shows its effect while the town's attention request names its target; a new district shows the request at once.</summary>
public sealed class TownAttentionDisplay : Behaviour
{
    private IDisposable? _subscription;

    public TownAttentionRequestType TargetType { get; set; }

    public GameObject? AttentionEffectObject { get; set; }

    public void ResisterEvent()
    {
        _subscription?.Dispose();
        _subscription = GameMaster.Instance.TownSituationManagerOrNone?.AttentionManager.OnRequest.Subscribe(this, static (type, display) => display.OnChangeAttentionRequest(type));
    }

    public void OnChangeAttentionRequest(TownAttentionRequestType type) => AttentionEffectObject?.SetActive(type == TargetType);

    protected override void Awake()
    {
        AttentionEffectObject?.SetActive(false);
        ResisterEvent();
    }

    protected override void OnDestroy() => _subscription?.Dispose();
}

/// <summary>Removes its object while a quest is in progress (<see cref="BlockIsInQuest"/>) or while none is.</summary>
public sealed class IsInQuestBlocker : Behaviour
{
    public bool BlockIsInQuest { get; set; }

    protected override void Awake()
    {
        if (BlockIsInQuest == GameMaster.Instance.IsInQuestProgress)
        {
            GameObject.SetActive(false);
        }
    }
}

/// <summary>Hangs the posters in a new order on every visit: a shuffled copy of the materials, one per surface.</summary>
public sealed class RandomPosterAssigner : Behaviour
{
    public Material[] PosterMaterials { get; set; } = [];

    public MeshRenderer[] PosterRenderers { get; set; } = [];

    /// <summary>Where the order comes from: the game's own draws (seeded by "--seed") unless a test gives one.</summary>
    public Random? Random { get; set; }

    /// <summary>Fewer materials than surfaces is an authoring fault, named when the wall is set up.</summary>
    public static void Validate(IReadOnlyList<Material> materials, IReadOnlyList<MeshRenderer> renderers, string owner)
    {
        ArgumentNullException.ThrowIfNull(materials);
        ArgumentNullException.ThrowIfNull(renderers);
        if (materials.Count < renderers.Count)
        {
            throw new InvalidOperationException($"The posters on '{owner}' have {materials.Count} materials for {renderers.Count} surfaces.");
        }
    }

    public void Assign()
    {
        Validate(PosterMaterials, PosterRenderers, GameObject.Name);
        var shuffled = PosterMaterials.ShuffleByFisherYatesWithCopy(Random ?? EngineContext.Random);
        for (var i = 0; i < PosterRenderers.Length; i++)
        {
            PosterRenderers[i].SharedMaterial = shuffled[i];
        }
    }

    protected override void Awake() => Assign();
}

/// <summary>The square's receptionist is at her desk only in the ordinary town: not at midnight, not in the rain.</summary>
public sealed class HirobaUketsukeSanController : Behaviour
{
    public GameObject? Target { get; set; }

    protected override void Awake() => Target?.SetActive(TownSituationManager.GetSituationType() == TownSituation.Common);
}

/// <summary>
/// Places Noriva's figure in Shigai while the tailor's shop is open in the ordinary town: by the tailor's door when the
/// player comes from the tailor's, on the street otherwise, then warps its agent onto the navigation mesh there.
/// </summary>
public sealed class ShigaiNorivaManager : Behaviour
{
    public TownPlayerManager? TownPlayerManager { get; set; }

    public GameObjectTemplate? NorivaContainerTemplate { get; set; }

    public Vector3 DefaultNorivaPosition { get; set; }

    public Vector3 DefaultNorivaRotation { get; set; }

    public Vector3 FromTailorNorivaPosition { get; set; }

    public Vector3 FromTailorNorivaRotation { get; set; }

    public Transform? NorivaContainerTransform { get; set; }

    /// <summary>The figure placed, none when the shop is closed or the town is dark.</summary>
    public GameObject? Figure { get; private set; }

    [Inject]
    public void Contract(IInstantiator container)
    {
        ArgumentNullException.ThrowIfNull(container);
        if (!GameMaster.Instance.CommonGameEventMaster.TailorGameEventManager.CurrentProgress.IsActiveShop
            || TownSituationManager.GetSituationType() is TownSituation.MidNight or TownSituation.Rainy)
        {
            return;
        }

        Initialize(container).Forget();
    }

    public async ValueTask Initialize(IInstantiator container)
    {
        ArgumentNullException.ThrowIfNull(container);
        var ct = DestroyCancellationToken;
        if (TownPlayerManager is { } town && (await town.OnPlayerMovedAsync.FirstOrDefaultAsync(TinyUnit.Default, ct).SuppressCancellationThrow()).IsCanceled)
        {
            return;
        }

        var parent = NorivaContainerTransform ?? throw new InvalidOperationException($"'{GameObject.Name}' has no container for the figure.");
        var template = NorivaContainerTemplate ?? throw new InvalidOperationException($"'{GameObject.Name}' has no figure to place.");
        var fromTailor = TownPose.CameFromTailor();
        parent.Position = fromTailor ? FromTailorNorivaPosition : DefaultNorivaPosition;
        parent.Rotation = TownPose.Rotation(fromTailor ? FromTailorNorivaRotation : DefaultNorivaRotation);
        Figure = container.Instantiate(template, parent);
        if (await Frame.Next(FramePhase.Update, ct).SuppressCancellationThrow())
        {
            return;
        }

        GetAgent(Figure)?.Warp(parent.Position);
    }

    /// <summary>The first agent, in hierarchy order, whose object is active in the hierarchy; none without one.</summary>
    public static NavMeshAgent? GetAgent(GameObject instance)
    {
        ArgumentNullException.ThrowIfNull(instance);
        var agents = new List<NavMeshAgent>();
        instance.GetComponentsInChildren(agents, includeInactive: true);
        foreach (var agent in agents)
        {
            if (agent.GameObject.ActiveInHierarchy)
            {
                return agent;
            }
        }

        return null;
    }
}

/// <summary>A sign in the world that reads its text from the town's texts in the current language.</summary>
public sealed class TownSign : Behaviour
{
    public string? Key { get; set; }

    [Inject]
    public void Contract(TownTexts texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        if (Key is { } key && GetComponent<TextMesh>() is { } mesh)
        {
            mesh.Text = texts.Texts.GetCurrentLocaleString(key);
        }
    }
}

/// <summary>How brightly a shared lamp material burns at this time of day; the time's sub-scene sets it as it loads.</summary>
public sealed class TownLampEmission : Behaviour
{
    public Material? Material { get; set; }

    public float EmissionIntensity { get; set; }

    protected override void Awake()
    {
        if (Material is { } material)
        {
            material.EmissionIntensity = EmissionIntensity;
        }
    }
}
