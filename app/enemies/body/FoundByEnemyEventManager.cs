using App.Systems.Audio;
using kexo.BGM;
using Platform.Engine;
using Platform.Injection;
using R3;

namespace App.Enemies;

/// <summary>
/// The dungeon's music as enemies find and lose the player: the exploration music while none sees her, the battle
/// music while one does. Finders are known by a guid each, oldest first.
/// </summary>
/// <remarks>
/// An enemy reported by itself is also dropped when it dies: a dead enemy tells no one it lost the player, and the
/// battle music would otherwise play on. Its death is watched from its first report until it dies or is destroyed, not
/// made anew at each report: one that loses and finds her again and again costs nothing, and one that goes without
/// dying is not held.
/// </remarks>
public sealed class FoundByEnemyEventManager : Behaviour
{
    private readonly Lock _updateLock = new();
    private readonly List<Guid> _foundedGuids = new();
    private readonly Dictionary<Guid, DeathWatch> _deathWatches = new();
    private IBgmManager? _bgmManager;
    private bool _isInitialized;

    /// <summary>The finders that see the player now, oldest first.</summary>
    public IReadOnlyList<Guid> FoundedGuids
    {
        get
        {
            lock (_updateLock)
            {
                return [.. _foundedGuids];
            }
        }
    }

    /// <summary>The enemies whose death is watched: reported at least once, neither dead nor destroyed since.</summary>
    internal int WatchedCount
    {
        get
        {
            lock (_updateLock)
            {
                return _deathWatches.Count;
            }
        }
    }

    [Inject]
    public void Contract(IBgmManager bgmManager)
    {
        ArgumentNullException.ThrowIfNull(bgmManager);
        lock (_updateLock)
        {
            _bgmManager = bgmManager;
            _isInitialized = true;
            OnUpdateFoundedGuids();
        }
    }

    /// <summary>The finder sees the player; listed once, as the newest.</summary>
    public void OnFound(Guid guid)
    {
        lock (_updateLock)
        {
            _foundedGuids.Remove(guid);
            _foundedGuids.Add(guid);
            OnUpdateFoundedGuids();
        }
    }

    /// <summary>The enemy sees the player, under its own guid, until it loses her or dies.</summary>
    public void OnFound(EnemyCore enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        var guid = enemy.InstanceGuid;
        lock (_updateLock)
        {
            OnFound(guid);

            // Listed first: an enemy already dead is dropped again at once.
            if (!_deathWatches.ContainsKey(guid))
            {
                var watch = new DeathWatch(this, guid);
                _deathWatches[guid] = watch;
                watch.Watch(enemy);
            }
        }
    }

    /// <summary>The finder lost the player.</summary>
    public void OnLost(Guid guid)
    {
        lock (_updateLock)
        {
            _foundedGuids.Remove(guid);
            OnUpdateFoundedGuids();
        }
    }

    public void OnLost(EnemyCore enemy)
    {
        ArgumentNullException.ThrowIfNull(enemy);
        OnLost(enemy.InstanceGuid);
    }

    /// <summary>Asks for the music of the list as it stands; the music manager ignores a cue already playing.</summary>
    public void OnUpdateFoundedGuids()
    {
        lock (_updateLock)
        {
            if (!_isInitialized || _bgmManager is null)
            {
                return;
            }

            _bgmManager.Play(_foundedGuids.Count == 0 ? Cue.Dungeon : Cue.Battle_Common);
        }
    }

    protected override void OnDestroy()
    {
        lock (_updateLock)
        {
            foreach (var watch in _deathWatches.Values)
            {
                watch.Dispose();
            }

            _deathWatches.Clear();
        }
    }

    // A death drops the enemy as its loss would, if it still saw the player; a watch that ends drops itself.
    private void OnWatchEnded(DeathWatch watch, bool died)
    {
        lock (_updateLock)
        {
            if (!_deathWatches.TryGetValue(watch.Guid, out var listed) || !ReferenceEquals(listed, watch))
            {
                watch.Dispose();
                return;
            }

            _deathWatches.Remove(watch.Guid);
            watch.Dispose();
            if (died && _foundedGuids.Contains(watch.Guid))
            {
                OnLost(watch.Guid);
            }
        }
    }

    /// <summary>One enemy's death and destruction, watched for the manager.</summary>
    private sealed class DeathWatch : IDisposable
    {
        private readonly FoundByEnemyEventManager _manager;
        private IDisposable? _death;
        private CancellationTokenRegistration _destroyed;

        public DeathWatch(FoundByEnemyEventManager manager, Guid guid)
        {
            _manager = manager;
            Guid = guid;
        }

        public Guid Guid { get; }

        // A death signalled already ends the watch inside this call, before a destroyed enemy's token could.
        public void Watch(EnemyCore enemy)
        {
            var death = enemy.OnDieAsync.Subscribe(this, static (_, w) => w.End(true));
            if (!IsListed())
            {
                death.Dispose();
                return;
            }

            _death = death;
            _destroyed = enemy.DestroyCancellationToken.Register(static w => ((DeathWatch)w!).End(false), this);
        }

        public void Dispose()
        {
            _death?.Dispose();
            _death = null;
            _destroyed.Dispose();
        }

        private bool IsListed() => _manager._deathWatches.TryGetValue(Guid, out var listed) && ReferenceEquals(listed, this);

        private void End(bool died) => _manager.OnWatchEnded(this, died);
    }
}
