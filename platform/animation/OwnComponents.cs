using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// An object's own components of one kind, looked for again only once the trees have changed, and then only when the
/// object's components have. A field of its owner, so that whether it holds any is read without another object.
/// </summary>
internal struct OwnComponents<T>
    where T : class
{
    // Looks of owners that have none of them use this, so that only an owner with some keeps a list of its own.
    [ThreadStatic]
    private static List<T>? _scratch;

    private List<T>? _found;
    private bool _looked;
    private int _structure;
    private int _stamp;

    /// <summary>Whether the last look found any: most owners have none, and their list is then not read.</summary>
    public bool Any { get; private set; }

    /// <summary>What the last look found (read it once <see cref="Any"/>); walk it by index as it stood, since a component may change the object's.</summary>
    public readonly List<T> Found => _found!;

    public void Refresh(GameObject owner, int structure)
    {
        if (_looked && _structure == structure)
        {
            return;
        }

        var stamp = owner.ComponentsStamp;
        if (!_looked || _stamp != stamp)
        {
            var into = _found ?? (_scratch ??= new List<T>());
            into.Clear();
            owner.GetComponents(into);
            if (_found is null && into.Count > 0)
            {
                _found = [.. into];
            }

            _stamp = stamp;
            Any = into.Count > 0;
            if (!ReferenceEquals(into, _found))
            {
                into.Clear();
            }
        }

        _structure = structure;
        _looked = true;
    }
}
