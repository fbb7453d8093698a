/*
 * Gives the tree reader its place keeping, its declaration tables and its access to assets, mostly
 * by wrapping a PrefabReader. Errors take the node path and field from that shared place when they
 * are made, so callers set both before they read a value. Declarations must be in the tables
 * before a binding asks for them through Declared. LoadSubtree loads another tree file and merges
 * its declarations into the same tables, while the handles of loaded assets collect in
 * Dependencies.
 */
using Platform.Assets;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// Reading one tree file: where in it we are (node, field) for messages, the variables it declares, and the handles
/// of what it loads. Plain values are read as prefab fields of the same kind are, so both formats write them alike.
/// </summary>
internal sealed class TreeFileReader
{
    // Keeps the place (node path as the object path, field) and the handles of what the file loads, as for prefabs.
    private readonly PrefabReader _place;

    public TreeFileReader(BehaviourTreeLibrary library, string address, string file, PrefabJsonDocument document)
    {
        Library = library;
        _place = new PrefabReader(library.Engine.Prefabs, address, file, document);
    }

    public BehaviourTreeLibrary Library { get; }

    public string Address => _place.Address;

    public string File => _place.File;

    public string? NodePath
    {
        get => _place.ObjectPath;
        set => _place.ObjectPath = value;
    }

    public string? Field
    {
        get => _place.Field;
        set => _place.Field = value;
    }

    /// <summary>The tree variables declared so far, this file's first, then those of included trees.</summary>
    public Dictionary<string, VariableDeclaration> Variables { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// Separate from Variables, so one name can be both a tree variable and a global.
    /// </summary>
    public Dictionary<string, VariableDeclaration> Globals { get; } = new(StringComparer.Ordinal);

    public IReadOnlyList<IDisposable> Dependencies => _place.Dependencies;

    /// <summary>
    /// Joins the given offset with the reader's present path and field, so call it before either
    /// moves on.
    /// </summary>
    public TreeErrorSite SiteOf(int? offset) => TreeErrorSite.Of(_place.SiteOf(offset));

    public BehaviourTreeFormatException Error(PrefabJsonNode node, string reason, Exception? inner = null) => new(SiteOf(node.Start), reason, inner);

    public BehaviourTreeFormatException Error(int offset, string reason) => new(SiteOf(offset), reason);

    public BehaviourTreeFormatException Expected(PrefabJsonNode node, string expected) => Error(node, $"expected {expected}, found {node.Describe()}");

    public T InField<T>(string field, Func<T> read) => _place.InField(field, read);

    /// <summary>A plain value of a prefab value kind; its errors keep their exact place in the file.</summary>
    public T Constant<T>(PrefabValue<T> kind, PrefabJsonNode node)
    {
        try
        {
            return kind.Read(node, _place).Get(default, 0, 0);
        }
        catch (PrefabFormatException e)
        {
            // The prefab error knows the exact line and position, perhaps deep inside the value,
            // while the path and field come from this reader.
            var site = SiteOf(node.Start) with { Line = e.LineNumber, Position = e.PositionInLine };
            throw new BehaviourTreeFormatException(site, e.Reason, e);
        }
    }

    /// <summary>
    /// For fields that a file may mention but not fill: null passes and anything else is refused.
    /// </summary>
    public T? NullOnly<T>(PrefabJsonNode node)
        where T : class
        => node.Kind == PrefabJsonKind.Null
            ? null
            : throw Error(node, $"expected null, found {node.Describe()}: a {typeof(T).Name} cannot be written in a tree file; the game sets it");

    /// <summary>
    /// Null and an empty list both give a new empty list, so callers need no null check.
    /// </summary>
    public List<GameObject> EmptyList(PrefabJsonNode node)
        => node.Kind == PrefabJsonKind.Null || (node.Kind == PrefabJsonKind.Array && node.Items.Count == 0)
            ? []
            : throw Error(node, $"expected an empty list [], found {node.Describe()}: scene objects cannot be written in a tree file; the game sets them");

    /// <summary>
    /// Refuses blank text but returns the rest as written, without trimming it.
    /// </summary>
    public string Text(PrefabJsonNode node, string expected)
        => node.Kind == PrefabJsonKind.String && !string.IsNullOrWhiteSpace(node.Text) ? node.Text! : throw Expected(node, expected);

    /// <summary>{ "variable": name } or { "global": name }.</summary>
    public (string Name, VariableScope Scope) Binding(PrefabJsonNode node, string expected)
    {
        // Exactly one key is allowed, so an object with both a variable and a global is refused,
        // not resolved in favour of one.
        if (node.Properties.Count != 1 || node.Properties[0].Name is not (TreeFileKeys.Variable or TreeFileKeys.Global))
        {
            throw Expected(node, expected);
        }

        var property = node.Properties[0];
        var scope = property.Name == TreeFileKeys.Global ? VariableScope.Global : VariableScope.Tree;
        return (Text(property.Value, "a variable name"), scope);
    }

    /// <summary>
    /// Looks only at what is declared so far. A name that comes from an included tree is therefore
    /// found by nodes read after that subtree, not by those before it.
    /// </summary>
    public VariableDeclaration Declared(string name, VariableScope scope, PrefabJsonNode node)
    {
        var table = scope == VariableScope.Global ? Globals : Variables;
        if (table.TryGetValue(name, out var declaration))
        {
            return declaration;
        }

        var section = scope == VariableScope.Global ? TreeFileKeys.Globals : TreeFileKeys.Variables;
        throw Error(node, $"the {(scope == VariableScope.Global ? "global" : "variable")} \"{name}\" is not declared in \"{section}\"{PrefabNames.Among("declared", name, table.Keys)}");
    }

    public int LayerMask(PrefabJsonNode node, string expected)
    {
        if (node.Kind != PrefabJsonKind.Array)
        {
            throw Expected(node, expected);
        }

        var prefabs = Library.Engine.Prefabs;
        // Comes before the loop, which looks up layer names in the prefab types.
        prefabs.ReadSources();
        var mask = 0;
        foreach (var item in node.Items)
        {
            // Only whole numbers that fit one bit of an int pass, so 2.5 and 32 are refused. The
            // list [0, 3] gives 1 | 8 = 9, a repeated layer changes nothing, an empty list gives
            // 0, and layer 31 sets the sign bit and makes the mask negative.
            if (item.Kind == PrefabJsonKind.Number && Math.Floor(item.Number) == item.Number && item.Number is >= 0 and <= 31)
            {
                mask |= 1 << (int)item.Number;
            }
            else if (item.Kind == PrefabJsonKind.String && prefabs.Types.TryGetLayer(item.Text!, out var layer))
            {
                mask |= 1 << layer;
            }
            else
            {
                throw item.Kind == PrefabJsonKind.String
                    ? Error(item, $"there is no layer named \"{item.Text}\"{PrefabNames.Among("the layers", item.Text!, prefabs.Types.LayerNames)}")
                    : Expected(item, "a layer name or a number from 0 to 31");
            }
        }

        return mask;
    }

    public T LoadAsset<T>(PrefabJsonNode node, string expected)
        where T : class
    {
        var address = Text(node, expected);
        try
        {
            // Keep records the handle among the dependencies, so the asset is held for as long as
            // the tree asset is.
            return _place.Keep(Library.Engine.Assets.Load<T>(address));
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or PrefabFormatException or BehaviourTreeFormatException or ArgumentException or InvalidOperationException)
        {
            throw Error(node, PrefabNames.Reason(e), e);
        }
    }

    /// <summary>Another tree file, for a subtree node; its variables and globals join this file's.</summary>
    public BehaviourTreeAsset LoadSubtree(PrefabJsonNode node)
    {
        var address = Text(node, "the address of a tree file");
        // Asked before loading, since a tree that includes itself would otherwise go on loading
        // itself. Null means that the address is not already being loaded.
        var chain = Library.LoadingChain(address);
        if (chain is not null)
        {
            throw Error(node, $"the tree '{address}' includes itself: {chain}");
        }

        BehaviourTreeAsset subtree;
        try
        {
            subtree = _place.Keep(Library.Engine.Assets.Load<BehaviourTreeAsset>(address));
        }
        catch (BehaviourTreeFormatException e)
        {
            // Keeps the place in the included file, where the fault is, and adds the including
            // file to the reason. With a including b and b including c, a fault in c is shown at
            // c, followed by a note for b and then one for a.
            var site = new TreeErrorSite(e.Address, e.File, e.LineNumber, e.PositionInLine, e.NodePath, e.Field);
            throw new BehaviourTreeFormatException(site, $"{e.Reason} (included by '{Address}' at '{NodePath}')", e);
        }
        catch (Exception e) when (e is AssetNotFoundException or AssetFormatException or ArgumentException)
        {
            throw Error(node, PrefabNames.Reason(e), e);
        }

        // The subtree's lists already hold what its own subtrees declared, so one merge covers
        // every depth.
        Merge(subtree.Variables, Variables, "variable", subtree, node);
        Merge(subtree.Globals, Globals, "global", subtree, node);
        return subtree;
    }

    /// <summary>Lets go of everything loaded so far (the file failed).</summary>
    public void ReleaseAll() => _place.ReleaseAll();

    /// <summary>
    /// The first declaration of a name wins, and a later one must only agree on the kind. If this
    /// file starts health at 100 and the subtree at 50, the variable starts at 100 and both use it.
    /// The subtree's value is dropped even when the known declaration gave none.
    /// </summary>
    private void Merge(IReadOnlyList<VariableDeclaration> from, Dictionary<string, VariableDeclaration> into, string what, BehaviourTreeAsset subtree, PrefabJsonNode node)
    {
        foreach (var declaration in from)
        {
            if (!into.TryGetValue(declaration.Name, out var known))
            {
                into.Add(declaration.Name, declaration);
            }
            else if (known.Type != declaration.Type)
            {
                throw Error(node, $"'{subtree.Address}' declares the {what} \"{declaration.Name}\" {VariableTypes.WithArticle(declaration.Type.Name)}, but this tree has it as {VariableTypes.WithArticle(known.Type.Name)}");
            }
        }
    }
}
