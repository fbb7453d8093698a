using Platform.Engine;

namespace Platform.Animation;

/// <summary>
/// An object's own components of one kind, looked for again only once the trees have changed, and then only when the
/// object's components have. A field of its owner, so that whether it holds any is read without another object.
/// </summary>
internal struct OwnComponents<T>
    where T : class
{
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
            _found ??= new List<T>();
            _found.Clear();
            owner.GetComponents(_found);
            _stamp = stamp;
            Any = _found.Count > 0;
        }

        _structure = structure;
        _looked = true;
    }
}
