using System.Numerics;
using System.Runtime.CompilerServices;
using App.Damages;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Physics;
using Platform.Tasks;
using R3;

namespace App.Magics.Entities.MolotovCocktailMagics;

// The burning: a target in a burning area takes the level's burn at once and then every interval, a fixed number of
// times from each entry. A target standing in two overlapping areas keeps burning until it has left both. Each entry's
// loop has a number; a loop whose number is no longer its target's (the target left, entered again, or the cast ended)
// wakes to nothing, so an entry makes no token source for a long-lived pooled controller to keep.
public sealed partial class MolotovCocktailMagicController
{
    private readonly Lock _manageDamageEventStatusLock = new();
    private Dictionary<int, int> _burningLoops = new(4);
    private int _loops;
    private Dictionary<int, int> _insideAreaCounts = new(4);
    private CompositeDisposable _areaSubscriptions = new();
    private List<MolotovCocktailDamageArea> _heardAreas = new();
    private MolotovCocktailDamageArea[]? _castAreas;

    /// <summary>The colliders burning now, by instance id.</summary>
    public int BurningTargetCount => _burningLoops.Count;

    private void OnClonedDamage()
    {
        _burningLoops = new Dictionary<int, int>(4);
        _insideAreaCounts = new Dictionary<int, int>(4);
        _areaSubscriptions = new CompositeDisposable();
        _heardAreas = new List<MolotovCocktailDamageArea>();
        _castAreas = null;
    }

    // Each area is subscribed to once for the controller's life (the bottle keeps its areas from throw to throw), and
    // what it reports is heard only while it is one of this cast's.
    private void RegisterManageDamageLoopEvent(MolotovCocktailDamageArea[] areas)
    {
        _castAreas = areas;
        _heardAreas.RemoveAll(static a => !a.IsAlive());
        foreach (var area in areas)
        {
            if (_heardAreas.Contains(area))
            {
                continue;
            }

            _heardAreas.Add(area);
            var listener = new AreaListener(this, area);
            area.OnEnterDamageArea.Subscribe(listener, static (collider, l) => l.Controller.OnAreaReport(l.Area, collider, entered: true)).AddTo(_areaSubscriptions);
            area.OnExitDamageArea.Subscribe(listener, static (collider, l) => l.Controller.OnAreaReport(l.Area, collider, entered: false)).AddTo(_areaSubscriptions);
        }
    }

    private void OnAreaReport(MolotovCocktailDamageArea area, Collider collider, bool entered)
    {
        if (_castAreas is not { } cast || Array.IndexOf(cast, area) < 0)
        {
            return;
        }

        if (entered)
        {
            OnEnterArea(collider);
        }
        else
        {
            OnExitArea(collider);
        }
    }

    private bool PassesDamageFilter(Collider collider)
        => collider.IsAlive() && !IsIgnoreLayer(collider.Layer) && !HasIgnoreTagOn(collider.GameObject);

    private void OnEnterArea(Collider collider)
    {
        lock (_manageDamageEventStatusLock)
        {
            if (!PassesDamageFilter(collider) || collider.GetComponent<IDamageablePoint>() is not { } point)
            {
                return;
            }

            var id = collider.InstanceId;
            _insideAreaCounts[id] = _insideAreaCounts.GetValueOrDefault(id) + 1;
            InvokeDamageLoopFor(point, collider.Transform.Position, id);
        }
    }

    private void OnExitArea(Collider collider)
    {
        lock (_manageDamageEventStatusLock)
        {
            if (!PassesDamageFilter(collider) || collider.GetComponent<IDamageablePoint>() is null)
            {
                return;
            }

            var id = collider.InstanceId;
            var inside = _insideAreaCounts.GetValueOrDefault(id) - 1;
            if (inside > 0)
            {
                _insideAreaCounts[id] = inside;
                return;
            }

            _insideAreaCounts.Remove(id);
            CancelDamageLoopOn(id);
        }
    }

    // An entry starts a fresh count, also for a target already burning in another area.
    private void InvokeDamageLoopFor(IDamageablePoint point, Vector3 damagedPosition, int instanceId)
    {
        var loop = ++_loops;
        _burningLoops[instanceId] = loop;
        InvokeApplyDamageLoopFor(point, damagedPosition, instanceId, loop).Forget();
    }

    private void CancelDamageLoopOn(int instanceId) => _burningLoops.Remove(instanceId);

    private bool IsBurningLoop(int instanceId, int loop) => _burningLoops.TryGetValue(instanceId, out var current) && current == loop;

    private void CancelAllDamageLoops()
    {
        _burningLoops.Clear();
        _insideAreaCounts.Clear();

        // The areas outlive a pooled controller's cast: what they report after it has ended is no longer heard.
        _castAreas = null;
    }

    private void DisposeAreaSubscriptions()
    {
        _castAreas = null;
        _heardAreas.Clear();
        _areaSubscriptions.Dispose();
    }

    [AsyncMethodBuilder(typeof(PooledValueTaskBuilder))]
    private async ValueTask InvokeApplyDamageLoopFor(IDamageablePoint target, Vector3 damagedPosition, int instanceId, int loop)
    {
        var level = LatestChargeLevelInfo;
        var count = level.ContinuousCount;
        var interval = level.ContinuousApplyEffectIntervalSecond;
        var token = DestroyCancellationToken;
        try
        {
            for (var applied = 0; applied < count; applied++)
            {
                if (!IsBurningLoop(instanceId, loop))
                {
                    return;
                }

                ApplyCurrentDamageTo(target, damagedPosition);
                target.OnHit(this);
                if (applied + 1 < count && await Frame.Delay(interval, false, FramePhase.Update, token).SuppressCancellationThrow())
                {
                    return;
                }
            }
        }
        finally
        {
            // The target leaves the table with its loop; one entered again since has a loop of its own.
            if (IsBurningLoop(instanceId, loop))
            {
                _burningLoops.Remove(instanceId);
            }
        }
    }

    private sealed class AreaListener(MolotovCocktailMagicController controller, MolotovCocktailDamageArea area)
    {
        public MolotovCocktailMagicController Controller { get; } = controller;

        public MolotovCocktailDamageArea Area { get; } = area;
    }
}
