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

    // Each area is heard through one subscription for the controller's life; only the areas of the burst that burns
    // now are passed on, so a cast subscribes to nothing.
    private List<AreaListener> _areaListeners = new(4);
    private MolotovCocktailDamageArea[]? _listenedAreas;

    /// <summary>The colliders burning now, by instance id.</summary>
    public int BurningTargetCount => _burningLoops.Count;

    private void OnClonedDamage()
    {
        _burningLoops = new Dictionary<int, int>(4);
        _insideAreaCounts = new Dictionary<int, int>(4);
        _areaListeners = new List<AreaListener>(4);
        _listenedAreas = null;
    }

    private void RegisterManageDamageLoopEvent(MolotovCocktailDamageArea[] areas)
    {
        _listenedAreas = areas;
        Hear(areas);
    }

    // Subscribed once, when the pool makes the copy's areas or at the first burst that throws an area.
    // Walked by index: a burst's areas come as an array, whose enumerator through the list interface is an object.
    private void Hear(IReadOnlyList<MolotovCocktailDamageArea> areas)
    {
        for (var i = 0; i < areas.Count; i++)
        {
            var area = areas[i];
            if (!IsHeard(area))
            {
                _areaListeners.Add(new AreaListener(this, area));
            }
        }
    }

    private bool IsHeard(MolotovCocktailDamageArea area)
    {
        foreach (var listener in _areaListeners)
        {
            if (ReferenceEquals(listener.Area, area))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsListenedArea(MolotovCocktailDamageArea area) => _listenedAreas is { } areas && Array.IndexOf(areas, area) >= 0;

    private void DisposeAreaListeners()
    {
        _listenedAreas = null;
        foreach (var listener in _areaListeners)
        {
            listener.Dispose();
        }

        _areaListeners.Clear();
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
        _listenedAreas = null;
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

    private sealed class AreaListener : IDisposable
    {
        private readonly IDisposable _enter;
        private readonly IDisposable _exit;

        public AreaListener(MolotovCocktailMagicController controller, MolotovCocktailDamageArea area)
        {
            Controller = controller;
            Area = area;
            _enter = area.OnEnterDamageArea.Subscribe(this, static (collider, l) =>
            {
                if (l.Controller.IsListenedArea(l.Area))
                {
                    l.Controller.OnEnterArea(collider);
                }
            });
            _exit = area.OnExitDamageArea.Subscribe(this, static (collider, l) =>
            {
                if (l.Controller.IsListenedArea(l.Area))
                {
                    l.Controller.OnExitArea(collider);
                }
            });
        }

        public MolotovCocktailMagicController Controller { get; }

        public MolotovCocktailDamageArea Area { get; }

        public void Dispose()
        {
            _enter.Dispose();
            _exit.Dispose();
        }
    }
}
