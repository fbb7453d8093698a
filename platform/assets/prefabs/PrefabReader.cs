namespace Platform.Assets;

/// <summary>
/// Reading one file: where in it we are (object, component, field) for error messages, the handles of what it loads,
/// and the objects it declares, for references.
/// </summary>
internal sealed class PrefabReader
{
    private readonly List<IDisposable> _dependencies = new();

    public PrefabReader(PrefabLibrary library, string address, string file, PrefabJsonDocument document)
    {
        Library = library;
        Address = address;
        File = file;
        Document = document;
    }

    public PrefabLibrary Library { get; }

    public string Address { get; }

    public string File { get; }

    public PrefabJsonDocument Document { get; }

    /// <summary>The objects of the file, for references; none where references make no sense (materials, settings).</summary>
    public PrefabPlanBuilder? Objects { get; set; }

    public string? ObjectPath { get; set; }

    public string? Component { get; set; }

    public string? Field { get; set; }

    public IReadOnlyList<IDisposable> Dependencies => _dependencies;

    public T Keep<T>(AssetHandle<T> handle)
        where T : class
    {
        _dependencies.Add(handle);
        return handle.Asset;
    }

    /// <summary>Lets go of everything loaded so far (the file failed).</summary>
    public void ReleaseAll()
    {
        foreach (var d in _dependencies)
        {
            d.Dispose();
        }

        _dependencies.Clear();
    }

    public PrefabErrorSite SiteOf(int? offset)
    {
        int? line = null;
        int? position = null;
        if (offset is { } o)
        {
            (var l, var p) = Document.Locate(o);
            line = l;
            position = p;
        }

        return new PrefabErrorSite(Address, File, line, position, ObjectPath, Component, Field);
    }

    public PrefabFormatException Error(PrefabJsonNode node, string reason, Exception? inner = null) => new(SiteOf(node.Start), reason, inner);

    public PrefabFormatException Error(int offset, string reason) => new(SiteOf(offset), reason);

    /// <summary>"expected a number, found the text \"bright\"".</summary>
    public PrefabFormatException Expected(PrefabJsonNode node, string expected) => Error(node, $"expected {expected}, found {node.Describe()}");

    /// <summary>Runs <paramref name="read"/> with the field (and, for list items, its index) set for messages.</summary>
    public T InField<T>(string field, Func<T> read)
    {
        var previous = Field;
        Field = field;
        try
        {
            return read();
        }
        finally
        {
            Field = previous;
        }
    }
}
