/*
 * Turns a parsed JSON document into a plan of nodes in one recursive pass over the tree.
 * Declarations are read ahead of the nodes, because a binding is looked up in the reader's tables
 * at the moment its field is read, and a subtree adds its own declarations to those tables.
 * ReadNode works out a node's path and passes it to ReadSubtree or ReadTyped, which comes back to
 * ReadNode through ReadChildren. The reader carries the current node path and field as shared
 * state, so an error has to be made while they still point at the fault. The first fault throws
 * and ends the read.
 */
using Platform.Assets;

namespace Platform.BehaviourTrees;

/// <summary>
/// Reads a tree file into a <see cref="BehaviourTreeAsset"/>: its variables, its globals and its nodes, checking every
/// key, type, field and binding; then builds one copy of the tree without an object, so that the node types' own
/// refusals show at load too.
/// </summary>
internal static class BehaviourTreeFile
{
    /// <summary>
    /// Expects a reader whose variable and global tables are still empty: they are filled here and
    /// then become the asset's declarations.
    /// </summary>
    public static BehaviourTreeAsset Read(TreeFileReader reader, PrefabJsonNode document)
    {
        if (document.Kind != PrefabJsonKind.Object)
        {
            throw reader.Expected(document, "an object with \"variables\", \"globals\" and \"root\"");
        }

        // Unknown keys are refused before anything is read, so a misspelt section is reported
        // instead of being taken as missing.
        foreach (var property in document.Properties)
        {
            if (Array.IndexOf(TreeFileKeys.TopLevel, property.Name) < 0)
            {
                throw reader.Error(property.Offset, $"a tree file has no key \"{property.Name}\"{PrefabNames.Among("its keys", property.Name, TreeFileKeys.TopLevel)}");
            }
        }

        if (document.Find(TreeFileKeys.Variables) is { } variables)
        {
            ReadDeclarations(reader, variables.Value, TreeFileKeys.Variables, reader.Variables, allowValues: true);
        }

        // A global gets no first value here: with allowValues false, an object in place of the
        // kind fails the check for a string.
        if (document.Find(TreeFileKeys.Globals) is { } globals)
        {
            ReadDeclarations(reader, globals.Value, TreeFileKeys.Globals, reader.Globals, allowValues: false);
        }

        var root = document.Find(TreeFileKeys.Root)?.Value ?? throw reader.Error(document, "a tree file needs a \"root\" node");
        // The null parent and the index -1 mark the root, whose path starts with its bare type
        // name.
        var plan = ReadNode(reader, root, null, -1);
        // The tables are copied only after ReadNode has run, since each subtree met on the way
        // merges its declarations into them. Copied earlier, they would lack the included trees'
        // names and Check would fail to find them.
        var asset = new BehaviourTreeAsset(reader.Address, reader.File, [.. reader.Variables.Values], [.. reader.Globals.Values], plan, [.. reader.Dependencies]);
        Check(asset);
        return asset;
    }

    /// <summary>
    /// Fills one table from one section. A declaration is either a kind alone or, where values are
    /// allowed, an object with a kind and an optional value; both forms end in the same check of
    /// the kind.
    /// </summary>
    private static void ReadDeclarations(TreeFileReader reader, PrefabJsonNode node, string section, Dictionary<string, VariableDeclaration> into, bool allowValues)
    {
        if (node.Kind != PrefabJsonKind.Object)
        {
            throw reader.Expected(node, $"an object of names and kinds ({VariableTypes.NameList})");
        }

        foreach (var property in node.Properties)
        {
            // Set by hand rather than through InField, so errors up to the end of this round name
            // the declaration, such as variables.speed.
            reader.Field = $"{section}.{property.Name}";
            if (string.IsNullOrWhiteSpace(property.Name))
            {
                throw reader.Error(property.Offset, "a variable needs a name");
            }

            var value = property.Value;
            PrefabJsonNode kindNode;
            PrefabJsonNode? valueNode = null;
            if (value.Kind == PrefabJsonKind.Object && allowValues)
            {
                foreach (var key in value.Properties)
                {
                    if (key.Name is not (TreeFileKeys.Type or TreeFileKeys.Value))
                    {
                        throw reader.Error(key.Offset, $"a variable has only \"{TreeFileKeys.Type}\" and \"{TreeFileKeys.Value}\", not \"{key.Name}\"");
                    }
                }

                kindNode = value.Find(TreeFileKeys.Type)?.Value ?? throw reader.Error(value, $"the variable \"{property.Name}\" needs a \"{TreeFileKeys.Type}\"");
                valueNode = value.Find(TreeFileKeys.Value)?.Value;
            }
            else
            {
                kindNode = value;
            }

            var expected = allowValues
                ? $"a kind ({VariableTypes.NameList}) or {{ \"type\": kind, \"value\": value }}"
                : $"a kind ({VariableTypes.NameList})";
            if (kindNode.Kind != PrefabJsonKind.String)
            {
                throw reader.Expected(kindNode, expected);
            }

            if (!VariableTypes.TryGet(kindNode.Text!, out var type))
            {
                throw reader.Error(kindNode, $"there is no kind of variable \"{kindNode.Text}\"{PrefabNames.Among("the kinds", kindNode.Text!, VariableTypes.Names)}");
            }

            // A missing value leaves null here, and the last argument below records that the file
            // gave none, so the two cases stay apart even if a kind can read a value as null.
            var initial = valueNode is null ? null : reader.InField($"{section}.{property.Name}.{TreeFileKeys.Value}", () => type.ReadBoxed(valueNode, reader));
            into.Add(property.Name, new VariableDeclaration(property.Name, type, initial, valueNode is not null));
        }

        // Cleared so that errors in the nodes, read next, do not name the last declaration as
        // their field.
        reader.Field = null;
    }

    /// <summary>
    /// Checks the type and name while the reader still holds the parent's path, so a node without a
    /// usable type is reported under its parent.
    /// </summary>
    private static NodePlan ReadNode(TreeFileReader reader, PrefabJsonNode node, string? parentPath, int index)
    {
        if (node.Kind != PrefabJsonKind.Object)
        {
            throw reader.Expected(node, "a node: an object with a \"type\"");
        }

        // The error points at the bad type value if there is one, and otherwise at the whole node.
        var typeName = node.Find(TreeFileKeys.Type)?.Value is { Kind: PrefabJsonKind.String } typeNode && !string.IsNullOrWhiteSpace(typeNode.Text)
            ? typeNode.Text!
            : throw reader.Error(node.Find(TreeFileKeys.Type)?.Value ?? node, "a node needs a \"type\": the name of a node type");
        string? name = null;
        if (node.Find(TreeFileKeys.Name)?.Value is { } nameNode)
        {
            name = nameNode.Kind == PrefabJsonKind.String ? nameNode.Text : throw reader.Expected(nameNode, "text");
        }

        var segment = index < 0 ? typeName : $"{typeName}[{index}]";
        // For the type Seek at index 1 under Selector this gives Selector/Seek[1], and with the
        // name Chase it gives Selector/Seek[1](Chase).
        var path = (parentPath is null ? string.Empty : parentPath + "/") + (name is null ? segment : $"{segment}({name})");
        var previousPath = reader.NodePath;
        reader.NodePath = path;
        try
        {
            // The subtree type is picked out before the library is asked, so a library type of the
            // same name would not be reached.
            return typeName == TreeFileKeys.SubtreeType ? ReadSubtree(reader, node) : ReadTyped(reader, node, typeName, name, path);
        }
        finally
        {
            // Put back on failure too, so the next sibling starts from the parent's path.
            reader.NodePath = previousPath;
        }
    }

    /// <summary>
    /// Returns the included tree's own root plan, not a copy. Sharing it works because Build only
    /// reads a plan. The nodes in it keep the paths of their own file, and a name on the subtree
    /// node shows only in the path used while it is read.
    /// </summary>
    private static NodePlan ReadSubtree(TreeFileReader reader, PrefabJsonNode node)
    {
        foreach (var property in node.Properties)
        {
            if (property.Name is not (TreeFileKeys.Type or TreeFileKeys.Name or TreeFileKeys.SubtreeAddress))
            {
                throw reader.Error(property.Offset, $"a {TreeFileKeys.SubtreeType} has only \"{TreeFileKeys.SubtreeAddress}\" and \"{TreeFileKeys.Name}\", not \"{property.Name}\"");
            }
        }

        var address = node.Find(TreeFileKeys.SubtreeAddress)?.Value ?? throw reader.Error(node, $"a {TreeFileKeys.SubtreeType} needs a \"{TreeFileKeys.SubtreeAddress}\": the address of a tree file");
        return reader.InField(TreeFileKeys.SubtreeAddress, () => reader.LoadSubtree(address)).Root;
    }

    /// <summary>
    /// Reads the node's own fields first and its children last, so a fault in a parent's fields is
    /// reported before one further down.
    /// </summary>
    private static NodePlan ReadTyped(TreeFileReader reader, PrefabJsonNode node, string typeName, string? name, string path)
    {
        if (!reader.Library.Types.TryGet(typeName, out var kind))
        {
            // The subtree type is not looked up in the library, so it is added by hand to be among
            // the suggestions.
            var known = reader.Library.Types.Names.Append(TreeFileKeys.SubtreeType);
            throw reader.Error(node.Find(TreeFileKeys.Type)!.Value, $"there is no node type \"{typeName}\"{PrefabNames.DidYouMean(typeName, known)}");
        }

        // Taken while the reader's path is this node's; NodePlan.Path is read from it later.
        var site = reader.SiteOf(node.Start);
        var assignments = new List<TaskAssignment>();
        var abort = AbortType.None;
        PrefabJsonNode? children = null;
        foreach (var property in node.Properties)
        {
            // Each matching case continues the loop or throws, so only names outside these keys
            // reach the field lookup below.
            switch (property.Name)
            {
                case TreeFileKeys.Type:
                case TreeFileKeys.Name:
                    continue;
                case TreeFileKeys.Children when kind.Arity == NodeArity.Composite:
                case TreeFileKeys.Child when kind.Arity == NodeArity.Decorator:
                    // Only remembered here; ReadChildren reads it once the fields are done.
                    children = property.Value;
                    continue;
                case TreeFileKeys.Children:
                case TreeFileKeys.Child:
                    throw reader.Error(property.Offset, kind.Arity == NodeArity.Task
                        ? $"{VariableTypes.WithArticle(typeName)} is a task and has no children"
                        : $"{VariableTypes.WithArticle(typeName)} has one \"{TreeFileKeys.Child}\", not \"{TreeFileKeys.Children}\"");
                case TreeFileKeys.Abort when kind.Arity == NodeArity.Composite:
                    abort = reader.InField(TreeFileKeys.Abort, () => reader.Constant(PrefabValue.Enum<AbortType>(), property.Value));
                    continue;
                case TreeFileKeys.Abort:
                    throw reader.Error(property.Offset, $"only composites have an \"{TreeFileKeys.Abort}\"; {VariableTypes.WithArticle(typeName)} does not");
            }

            if (!kind.Fields.TryGetValue(property.Name, out var field))
            {
                throw reader.Error(property.Offset, $"{VariableTypes.WithArticle(typeName)} has no field \"{property.Name}\"{PrefabNames.Among("its fields", property.Name, kind.Fields.Keys)}");
            }

            assignments.Add(reader.InField(property.Name, () => field.Read(property.Value, reader)));
        }

        // Runs after the loop, so a misspelt required field is reported as unknown, with
        // suggestions, rather than as missing. Only the key's presence counts here; its value was
        // judged when the field was read.
        foreach (var field in kind.Fields.Values)
        {
            if (field.Required && node.Find(field.Name) is null)
            {
                throw reader.Error(node, $"{VariableTypes.WithArticle(typeName)} needs the field \"{field.Name}\": {field.Expected}");
            }
        }

        // Puts the setters in the order the node type gives, whatever order the file uses.
        // List.Sort is not stable, so fields with equal Order have no fixed order between them.
        assignments.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        return new NodePlan(kind, site, name, abort, [.. assignments], ReadChildren(reader, node, kind, typeName, children, path));
    }

    private static NodePlan[] ReadChildren(TreeFileReader reader, PrefabJsonNode node, NodeKind kind, string typeName, PrefabJsonNode? children, string path)
    {
        switch (kind.Arity)
        {
            case NodeArity.Composite:
                // An empty list is refused like a missing one, so a composite's plan has at least
                // one child.
                if (children is null || children.Kind != PrefabJsonKind.Array || children.Items.Count == 0)
                {
                    throw children is null
                        ? reader.Error(node, $"{VariableTypes.WithArticle(typeName)} needs \"{TreeFileKeys.Children}\": a list of at least one node")
                        : reader.InField(TreeFileKeys.Children, () => reader.Expected(children, "a list of at least one node"));
                }

                var plans = new NodePlan[children.Items.Count];
                for (var i = 0; i < plans.Length; i++)
                {
                    plans[i] = ReadNode(reader, children.Items[i], path, i);
                }

                return plans;
            case NodeArity.Decorator:
                // The single child gets index 0 in its path, and the plan's array has exactly one
                // item, which Build relies on.
                return [children is null
                    ? throw reader.Error(node, $"{VariableTypes.WithArticle(typeName)} needs a \"{TreeFileKeys.Child}\": one node")
                    : ReadNode(reader, children, path, 0)];
            default:
                return [];
        }
    }

    // One copy without an object: constructors, reset hooks and setters see every constant now, not in play.
    private static void Check(BehaviourTreeAsset asset)
    {
        var owner = $"the tree file '{asset.Address}'";
        var globals = new Dictionary<string, SharedVariable>(StringComparer.Ordinal);
        foreach (var declaration in asset.Globals)
        {
            // These variables live only in this dictionary, so the check leaves the scene's
            // globals alone. Globals of included trees are in the list too, so each bound name is
            // found.
            globals.Add(declaration.Name, declaration.CreateVariable(VariableScope.Global));
        }

        // The null tree means that nodes are not attached, references resolve to null and failures
        // become format errors. The built nodes are dropped.
        asset.Root.Build(new TreeBuildContext(null, new TreeVariables(asset, owner), globals));
    }
}
