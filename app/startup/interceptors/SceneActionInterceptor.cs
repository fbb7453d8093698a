namespace App.Systems.SceneRoutes;

/// <summary>
/// One intercept chain: an ordered list of one-shot executors per route kind. Executors are handed out one at a time and run
/// by the caller outside the lock; the chain disposes only those it drops or clears.
/// </summary>
public sealed class SceneActionInterceptor
{
    private readonly Dictionary<SceneRouteType, List<ISceneInterceptActionExecutor>> _registeredActions = new();
    private readonly object _updateLock = new();
    private readonly SceneRouteType[] _keysInOrder;

    public SceneActionInterceptor()
    {
        _keysInOrder = Enum.GetValues<SceneRouteType>();
        Array.Sort(_keysInOrder);
        foreach (var type in _keysInOrder)
        {
            _registeredActions.Add(type, new List<ISceneInterceptActionExecutor>());
        }
    }

    /// <summary>Adds an executor to the list of <paramref name="type"/>, at the end or the front; duplicates are allowed.</summary>
    public void RegisterAction(SceneRouteType type, ISceneInterceptActionExecutor executor, bool shouldInsertToFirst = false)
    {
        ArgumentNullException.ThrowIfNull(executor);
        lock (_updateLock)
        {
            if (!_registeredActions.TryGetValue(type, out var list))
            {
                throw new ArgumentOutOfRangeException(nameof(type), type, "There is no intercept list for this route kind.");
            }

            if (shouldInsertToFirst)
            {
                list.Insert(0, executor);
            }
            else
            {
                list.Add(executor);
            }
        }
    }

    /// <summary>
    /// Takes one executor for <paramref name="targetType"/> off the chain, or none. In group mode the lists of every kind that
    /// covers the target are tried in ascending order of kind (so <see cref="SceneRouteType.Any"/> first), and the first that
    /// yields one ends the walk.
    /// </summary>
    public ISceneInterceptActionExecutor? PopTargetTypeAction(SceneRouteType targetType, bool shouldOnlyPopExactMatchType = true)
    {
        lock (_updateLock)
        {
            if (shouldOnlyPopExactMatchType)
            {
                return TryPopExecutorBy(targetType, out var exact) ? exact : null;
            }

            foreach (var key in _keysInOrder)
            {
                if (SceneRouteTypeTargetExtensions.IsMatchType(key, targetType) && TryPopExecutorBy(key, out var executor))
                {
                    return executor;
                }
            }

            return null;
        }
    }

    /// <summary>Disposes every registered executor and empties every list.</summary>
    public void Clear()
    {
        lock (_updateLock)
        {
            foreach (var key in _keysInOrder)
            {
                var list = _registeredActions[key];
                foreach (var executor in list)
                {
                    executor.Dispose();
                }

                list.Clear();
            }
        }
    }

    private bool TryPopExecutorBy(SceneRouteType targetType, out ISceneInterceptActionExecutor? executor)
    {
        executor = null;
        if (!_registeredActions.TryGetValue(targetType, out var list))
        {
            return false;
        }

        // Purge from the back, so removals leave the indexes still to visit alone.
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsRequestedRemove)
            {
                var removed = list[i];
                list.RemoveAt(i);
                removed.Dispose();
            }
        }

        for (var i = 0; i < list.Count; i++)
        {
            if (list[i].CanExecute())
            {
                executor = list[i];
                list.RemoveAt(i);
                return true;
            }
        }

        return false;
    }
}
