/*
 * Turns one parsed object tree into a PrefabPlan, using two passes over a shared plan builder.
 * Declare walks the tree from parent to child, adds objects and components, and queues component
 * entries and override lists under their plan indexes; Compile then works through the queues,
 * fields before overrides. The reader carries the current object path, component and field for
 * error messages, so each step sets them before it reads a value. The plan and the queues are not
 * cleared, so an instance is good for one Compile.
 */
using System.Numerics;

namespace Platform.Assets;

/// <summary>
/// Reads the object tree of one file into a plan. First every object (nested prefabs laid in) and every component is
/// declared, so that fields may refer to any object of the file; then the fields and overrides are read.
/// </summary>
internal sealed class PrefabCompiler
{
    private const string NameKey = "name";
    private const string ActiveKey = "active";
    private const string TagKey = "tag";
    private const string LayerKey = "layer";
    private const string PositionKey = "position";
    private const string RotationKey = "rotation";
    private const string ScaleKey = "scale";
    private const string ComponentsKey = "components";
    private const string ChildrenKey = "children";
    private const string PrefabKey = "prefab";
    private const string OverridesKey = "overrides";
    private const string PathKey = "path";
    private const string ComponentKey = "component";

    /// <summary>
    /// Declare refuses any key missing from this list before it reads anything else, so a new
    /// object key has to be added here as well as handled. The same list feeds the suggestions in
    /// the error text.
    /// </summary>
    private static readonly string[] ObjectKeys = [NameKey, ActiveKey, TagKey, LayerKey, PositionKey, RotationKey, ScaleKey, ComponentsKey, ChildrenKey, PrefabKey, OverridesKey];
    /// <summary>
    /// The keys an override may have when it names no component; any other key would be a field
    /// with nothing to set it on.
    /// </summary>
    private static readonly string[] OverrideKeys = [PathKey, ActiveKey, ComponentKey];

    private readonly PrefabReader _reader;
    private readonly PrefabPlanBuilder _plan = new();
    /// <summary>
    /// Filled by DeclareComponents. Component is an index into the plan's components, and Entry is
    /// the whole entry, with its "type" key still in it.
    /// </summary>
    private readonly List<(int Component, PrefabJsonNode Entry)> _fieldsToRead = new();
    /// <summary>
    /// Instance is the plan index of the placed prefab's root, from which the override paths are
    /// resolved.
    /// </summary>
    private readonly List<(int Instance, PrefabJsonNode Overrides)> _overridesToRead = new();

    public PrefabCompiler(PrefabReader reader)
    {
        // The reader is given the very builder that this class fills, so by the time fields are
        // read it can see all declared objects, including those of nested prefabs.
        _reader = reader;
        reader.Objects = _plan;
    }

    /// <summary>Reads the tree whose root is <paramref name="root"/>; the root is named <paramref name="defaultName"/> unless the file names it.</summary>
    public PrefabPlan Compile(PrefabJsonNode root, string defaultName)
    {
        // A parent of -1 marks the root. It alone gets a default name, which is why Declare may
        // rely on defaultName only when parent is negative.
        Declare(root, -1, defaultName);
        foreach (var (component, entry) in _fieldsToRead)
        {
            ReadFields(component, entry);
        }

        // Overrides append to the same assignment list that ReadFields fills, so they have to come
        // second. If an entry sets a field to 3 and an override sets it to 5, the list holds 3 and
        // then 5.
        foreach (var (instance, overrides) in _overridesToRead)
        {
            ReadOverrides(instance, overrides);
        }

        // The reader outlives this call, so the place is cleared; a later error would otherwise
        // name the last object read here.
        _reader.ObjectPath = _reader.Component = _reader.Field = null;
        return _plan.ToPlan();
    }

    /// <summary>
    /// Adds one object and then, by recursion, its children. The parent has to be in the plan
    /// already, as its path is the start of the child's: "Orb" and "Glow" give "Orb/Glow".
    /// Component fields and overrides are only queued here, because they may refer to objects
    /// further on in the file.
    /// </summary>
    private void Declare(PrefabJsonNode node, int parent, string? defaultName)
    {
        var parentPath = parent < 0 ? null : _plan.Objects[parent].Path;
        _reader.ObjectPath = parentPath;
        _reader.Component = _reader.Field = null;
        if (node.Kind != PrefabJsonKind.Object)
        {
            throw _reader.Expected(node, "an object { \"name\": ..., ... }");
        }

        foreach (var p in node.Properties)
        {
            if (Array.IndexOf(ObjectKeys, p.Name) < 0)
            {
                // The name has not been checked at this point, so the path for the message is
                // pieced together from what is there. A nameless child of "Orb" is shown as
                // "Orb/?".
                _reader.ObjectPath = parentPath is null ? NameOf(node) ?? defaultName : $"{parentPath}/{NameOf(node) ?? "?"}";
                throw _reader.Error(p.Offset, $"an object has no key \"{p.Name}\"{PrefabNames.Among("its keys", p.Name, ObjectKeys)}");
            }
        }

        var prefabNode = node.Find(PrefabKey)?.Value;
        var nameNode = node.Find(NameKey)?.Value;
        string? name = null;
        if (nameNode is not null)
        {
            name = _reader.InField(NameKey, () => PrefabValue.ReadText(nameNode, _reader, "a name"));
            // A '/' in a name would make a path ambiguous: "a/b" could be one object or the child
            // b of a.
            if (name.Contains('/'))
            {
                throw _reader.InField(NameKey, () => _reader.Error(nameNode, $"the name \"{name}\" has a '/' in it, which paths use between names"));
            }
        }

        int index;
        if (prefabNode is not null)
        {
            var address = _reader.InField(PrefabKey, () => PrefabValue.ReadText(prefabNode, _reader, "the address of a prefab"));
            // A provisional path, so that an error while loading has an object to name. The final
            // path is built below, once the nested prefab's own name is known.
            _reader.ObjectPath = parentPath is null ? name ?? defaultName : $"{parentPath}/{name ?? PrefabLibrary.DefaultName(address)}";
            var nested = _reader.InField(PrefabKey, () => _reader.Library.LoadPrefab(address, prefabNode, _reader));
            // The name given in the file wins; without one, the object takes the nested prefab's
            // name.
            name ??= nested.Name;
            var path = parentPath is null ? name : $"{parentPath}/{name}";
            // Inline adds the nested plan's objects under the parent and returns the index of
            // their root. It is given the path but not the name, so the next line sets Name to
            // match the path's last part.
            index = _plan.Inline(nested.Plan, parent, path);
            _plan.Objects[index].Name = name;
        }
        else
        {
            // The root can fall back on defaultName, but a child is declared with none, so past
            // this check the name below cannot be null.
            if (name is null && parent >= 0)
            {
                throw _reader.Error(node, "a child object needs a \"name\" (or a \"prefab\" to take it from)");
            }

            name ??= defaultName!;
            var path = parentPath is null ? name : $"{parentPath}/{name}";
            index = _plan.AddObject(new PlanObject { Name = name, Parent = parent, Path = path });
        }

        // For a placed prefab this is the inlined root, so settings given beside "prefab" are
        // written over the nested ones, and settings left out stay as Inline put them.
        var o = _plan.Objects[index];
        _reader.ObjectPath = o.Path;
        ReadObjectSettings(node, o);

        if (node.Find(OverridesKey) is { } overrides)
        {
            if (prefabNode is null)
            {
                throw _reader.InField(OverridesKey, () => _reader.Error(overrides.Offset, "only an object placed from a \"prefab\" has overrides"));
            }

            // Held back until all component fields have been read; the index stays valid as later
            // objects are declared.
            _overridesToRead.Add((index, overrides.Value));
        }

        if (node.Find(ComponentsKey)?.Value is { } components)
        {
            DeclareComponents(index, components);
        }

        if (node.Find(ChildrenKey)?.Value is { } children)
        {
            if (children.Kind != PrefabJsonKind.Array)
            {
                throw _reader.InField(ChildrenKey, () => _reader.Expected(children, "a list of objects"));
            }

            // Children come last because each call moves the reader's object path, which the
            // component errors above depend on.
            foreach (var child in children.Items)
            {
                Declare(child, index, null);
            }
        }
    }

    /// <summary>
    /// Gives the name for an error message only. A name that is not text yields null instead of an
    /// error of its own, so the fault being reported is not hidden by another.
    /// </summary>
    private static string? NameOf(PrefabJsonNode node) => node.Find(NameKey)?.Value is { Kind: PrefabJsonKind.String } n ? n.Text : null;

    /// <summary>
    /// Writes the simple settings straight onto the planned object. Keys without a case need none
    /// here: Declare has already refused unknown ones and handles the rest itself.
    /// </summary>
    private void ReadObjectSettings(PrefabJsonNode node, PlanObject o)
    {
        foreach (var p in node.Properties)
        {
            var value = p.Value;
            _reader.Field = p.Name;
            switch (p.Name)
            {
                case ActiveKey:
                    o.Active = value.Kind == PrefabJsonKind.Bool ? value.Bool : throw _reader.Expected(value, "true or false");
                    break;
                case TagKey:
                    o.Tag = PrefabValue.ReadText(value, _reader, "a tag");
                    break;
                case LayerKey:
                    o.Layer = ReadLayer(value);
                    break;
                case PositionKey:
                    o.Position = Constant(PrefabValue.Vector3, value);
                    break;
                case RotationKey:
                    o.Rotation = Constant(PrefabValue.Rotation, value);
                    break;
                case ScaleKey:
                    // A single number scales all three axes alike: 2 becomes (2, 2, 2).
                    o.Scale = value.Kind == PrefabJsonKind.Number ? new Vector3(PrefabValue.ReadFloat(value, _reader)) : Constant(PrefabValue.Vector3, value);
                    break;
            }
        }

        _reader.Field = null;
    }

    /// <summary>
    /// Reads a value and takes it at once with default and zero arguments, so it suits only kinds
    /// whose value does not depend on an instance.
    /// </summary>
    private T Constant<T>(PrefabValue<T> kind, PrefabJsonNode node) => kind.Read(node, _reader).Get(default, 0, 0);

    /// <summary>
    /// Takes a layer as a number or as a name known to the type table, and gives its number either
    /// way.
    /// </summary>
    private int ReadLayer(PrefabJsonNode node)
    {
        var types = _reader.Library.Types;
        if (node.Kind == PrefabJsonKind.Number)
        {
            // Numbers arrive as doubles, so wholeness is checked too: 3 and 3.0 both give layer 3,
            // while 2.5 and 32 are refused. The message quotes the number as written.
            return node.Number is >= 0 and <= 31 && Math.Floor(node.Number) == node.Number
                ? (int)node.Number
                : throw _reader.Error(node, $"a layer is a number from 0 to 31, not {node.RawNumber}");
        }

        var name = PrefabValue.ReadText(node, _reader, "a layer name or number");
        return types.TryGetLayer(name, out var layer)
            ? layer
            : throw _reader.Error(node, $"there is no layer \"{name}\"{PrefabNames.Among("layers", name, types.LayerNames)}");
    }

    /// <summary>
    /// Adds each component with its kind and place and queues its entry; no field is read yet. The
    /// caller must have set the reader's object path.
    /// </summary>
    private void DeclareComponents(int objectIndex, PrefabJsonNode components)
    {
        _reader.Field = null;
        if (components.Kind != PrefabJsonKind.Array)
        {
            throw _reader.InField(ComponentsKey, () => _reader.Expected(components, "a list of components { \"type\": ..., ... }"));
        }

        var types = _reader.Library.Types;
        foreach (var entry in components.Items)
        {
            // Cleared for each entry, so that a fault in one is not blamed on the type of the
            // entry before it.
            _reader.Component = null;
            if (entry.Kind != PrefabJsonKind.Object)
            {
                throw _reader.InField(ComponentsKey, () => _reader.Expected(entry, "a component { \"type\": ..., ... }"));
            }

            var typeNode = entry.Find(PrefabFieldDefinition.TypeKey)?.Value
                ?? throw _reader.Error(entry, "a component needs a \"type\"");
            var typeName = _reader.InField(PrefabFieldDefinition.TypeKey, () => PrefabValue.ReadText(typeNode, _reader, "a component type name"));
            if (!types.TryGetKind(typeName, out var kind))
            {
                throw _reader.InField(PrefabFieldDefinition.TypeKey, () => _reader.Error(
                    typeNode,
                    $"there is no component type \"{typeName}\"{PrefabNames.Among("types", typeName, types.ComponentTypeNames)}"));
            }

            // Set ahead of SiteOf, as the site stays with the planned component after the reader
            // has moved on to other places.
            _reader.Component = kind.Name;
            var component = _plan.AddComponent(new PlanComponent { Kind = kind, Object = objectIndex, Site = _reader.SiteOf(entry.Start) });
            _fieldsToRead.Add((component, entry));
        }

        _reader.Component = null;
    }

    /// <summary>
    /// Runs after the whole tree has been walked, so the reader's place has to be set again from
    /// the plan.
    /// </summary>
    private void ReadFields(int componentIndex, PrefabJsonNode entry)
    {
        var component = _plan.Components[componentIndex];
        _reader.ObjectPath = _plan.Objects[component.Object].Path;
        _reader.Component = component.Kind.Name;
        ReadFieldsInto(component, entry, skip: PrefabFieldDefinition.TypeKey);
    }

    /// <summary>Reads every key of <paramref name="entry"/> but <paramref name="skip"/> as a field of the component, in the table's order.</summary>
    private void ReadFieldsInto(PlanComponent component, PrefabJsonNode entry, string skip)
    {
        var kind = component.Kind;
        // Values are read in the file's order, so the first fault in the file is the one reported,
        // and sorted afterwards. If the table describes a and then b, an entry that gives b and
        // then a still yields the assignments a, b.
        var read = new List<(int Order, PrefabAssignment Assignment)>();
        foreach (var p in entry.Properties)
        {
            if (p.Name == skip)
            {
                continue;
            }

            _reader.Field = p.Name;
            // "enabled" is a reserved name and so never in the field table. It sets the planned
            // component directly instead of becoming an assignment, and only behaviours accept it.
            if (p.Name == PrefabFieldDefinition.EnabledKey)
            {
                if (!kind.IsBehaviour)
                {
                    throw _reader.Error(p.Offset, $"a {kind.Name} cannot be switched off");
                }

                component.Enabled = p.Value.Kind == PrefabJsonKind.Bool ? p.Value.Bool : throw _reader.Expected(p.Value, "true or false");
                continue;
            }

            if (!kind.Fields.TryGetValue(p.Name, out var field))
            {
                var known = kind.IsBehaviour ? kind.Fields.Keys.Append(PrefabFieldDefinition.EnabledKey).ToArray() : kind.Fields.Keys.ToArray();
                throw _reader.Error(p.Offset, $"{kind.Name} has no field \"{p.Name}\"{PrefabNames.Among("its fields", p.Name, known)}");
            }

            read.Add((field.Order, field.Read(p.Value, _reader)));
        }

        _reader.Field = null;
        foreach (var (_, assignment) in read.OrderBy(r => r.Order))
        {
            // Adds to what is there and removes nothing, since for an override the list may
            // already hold the component's own assignments.
            component.Assignments.Add(new PlanAssignment(assignment, 0, 0));
        }
    }

    /// <summary>
    /// Applies the override list of one placed prefab. Each entry picks an object by path, may set
    /// its active state, and may set fields of one component on it.
    /// </summary>
    private void ReadOverrides(int instance, PrefabJsonNode overrides)
    {
        var root = _plan.Objects[instance];
        _reader.ObjectPath = root.Path;
        _reader.Component = null;
        if (overrides.Kind != PrefabJsonKind.Array)
        {
            throw _reader.InField(OverridesKey, () => _reader.Expected(overrides, "a list of overrides { \"path\": ..., \"component\": ..., fields }"));
        }

        foreach (var entry in overrides.Items)
        {
            _reader.ObjectPath = root.Path;
            _reader.Component = _reader.Field = null;
            if (entry.Kind != PrefabJsonKind.Object)
            {
                throw _reader.InField(OverridesKey, () => _reader.Expected(entry, "an override { \"path\": ..., \"component\": ..., fields }"));
            }

            // Without a path the entry is about the placed prefab's root itself. Paths are
            // resolved from that root, not from the root of this file.
            var target = instance;
            if (entry.Find(PathKey)?.Value is { } pathNode)
            {
                var path = _reader.InField(PathKey, () => pathNode.Kind == PrefabJsonKind.String ? pathNode.Text! : throw _reader.Expected(pathNode, "a path from the placed prefab's root"));
                target = _plan.Resolve(path, instance, out var problem);
                if (target < 0)
                {
                    throw _reader.InField(PathKey, () => _reader.Error(pathNode, problem!));
                }
            }

            var o = _plan.Objects[target];
            _reader.ObjectPath = o.Path;
            // Applied with or without a component. As this is the second pass, it replaces an
            // "active" set while the objects were declared.
            if (entry.Find(ActiveKey)?.Value is { } active)
            {
                o.Active = active.Kind == PrefabJsonKind.Bool ? active.Bool : throw _reader.InField(ActiveKey, () => _reader.Expected(active, "true or false"));
            }

            var componentNode = entry.Find(ComponentKey)?.Value;
            if (componentNode is null)
            {
                // With no component named, the entry may hold only a path and an active state, so
                // a stray field is reported rather than dropped.
                foreach (var p in entry.Properties)
                {
                    if (Array.IndexOf(OverrideKeys, p.Name) < 0)
                    {
                        throw _reader.Error(p.Offset, $"an override sets fields of one \"component\" (or only \"active\"); \"{p.Name}\" needs one");
                    }
                }

                continue;
            }

            var typeName = _reader.InField(ComponentKey, () => PrefabValue.ReadText(componentNode, _reader, "a component type name"));
            // Names must match exactly, and the first match is taken: with two components of one
            // type on the object, the override goes to the earlier one.
            var match = o.Components.Select(c => _plan.Components[c]).FirstOrDefault(c => c.Kind.Name == typeName);
            if (match is null)
            {
                var has = o.Components.Select(c => _plan.Components[c].Kind.Name).Distinct().ToArray();
                throw _reader.InField(ComponentKey, () => _reader.Error(componentNode, $"'{o.Path}' has no {typeName} to override{PrefabNames.Among("it has", typeName, has)}"));
            }

            _reader.Component = typeName;
            // ReadFieldsInto skips just one key, so "path" and "active" are left out of a copy;
            // otherwise they would be looked up as fields. The parsed entry stays unchanged, and
            // "enabled" passes through, so an override can switch a behaviour on or off.
            var withoutKeys = new PrefabJsonNode
            {
                Kind = PrefabJsonKind.Object,
                Start = entry.Start,
                End = entry.End,
                Properties = entry.Properties.Where(p => p.Name is not (PathKey or ActiveKey)).ToList(),
            };
            ReadFieldsInto(match, withoutKeys, skip: ComponentKey);
        }
    }
}
