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
/// battle music would otherwise play on.
/// </remarks>
public sealed class FoundByEnemyEventManager : Behaviour
{
    private readonly Lock _updateLock = new();
    private readonly List<Guid> _foundedGuids = new();
    private readonly Dictionary<Guid, IDisposable> _deathWatches = new();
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
                _deathWatches[guid] = enemy.OnDieAsync.Subscribe((self: this, guid), static (_, s) => s.self.OnLost(s.guid));
            }
        }
    }

    /// <summary>The finder lost the player.</summary>
    public void OnLost(Guid guid)
    {
        lock (_updateLock)
        {
            if (_deathWatches.Remove(guid, out var watch))
            {
                watch.Dispose();
            }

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
}
