using Platform.Engine;
using Platform.Logging;

namespace Platform.UI;

/// <summary>Finds pointer handlers on objects and calls them, logging a failing handler without stopping the others.</summary>
internal sealed class EventDispatcher
{
    private readonly EngineConsole _console;

    // One list per nesting level, in case a handler's work leads to another dispatch.
    private readonly List<List<Component>> _lists = new();
    private int _depth;

    public EventDispatcher(EngineConsole console) => _console = console;

    /// <summary>The nearest object from <paramref name="start"/> upwards with a live handler of <typeparamref name="T"/>.</summary>
    public GameObject? FindHandler<T>(GameObject? start)
        where T : class
    {
        for (var t = start?.Transform; t is not null; t = t.Parent)
        {
            if (HasHandler<T>(t.GameObject))
            {
                return t.GameObject;
            }
        }

        return null;
    }

    /// <summary>Calls every live handler of <typeparamref name="T"/> on <paramref name="target"/>.</summary>
    public void Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call)
        where T : class
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        if (_depth == _lists.Count)
        {
            _lists.Add(new List<Component>(4));
        }

        var handlers = _lists[_depth++];
        try
        {
            var components = target.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is T && CanReceive(components[i]))
                {
                    handlers.Add(components[i]);
                }
            }

            for (var i = 0; i < handlers.Count; i++)
            {
                var c = handlers[i];
                if (!CanReceive(c))
                {
                    continue;
                }

                try
                {
                    call((T)(object)c, data);
                }
                catch (Exception e)
                {
                    _console.LogException(e, $"{typeof(T).Name} of {c.GetType().Name} on '{target.Name}'");
                }
            }
        }
        finally
        {
            handlers.Clear();
            _depth--;
        }
    }

    private static bool HasHandler<T>(GameObject gameObject)
        where T : class
    {
        var components = gameObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T && CanReceive(components[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static bool CanReceive(Component c)
        => !c.IsDestroyed && c.IsAttached && c.GameObject.ActiveInHierarchy && (c is not Behaviour b || b.Enabled);
}
