using System.Numerics;
using Platform.Engine;

namespace Platform.Assets;

/// <summary>One object of a plan: what it is made with. Objects come parents first.</summary>
internal sealed class PlanObject
{
    public required string Name { get; set; }

    /// <summary>The parent's index in the plan; -1 for the root.</summary>
    public int Parent { get; init; } = -1;

    /// <summary>The object as error messages name it: its path of names from the root of the file being read.</summary>
    public required string Path { get; set; }

    public bool Active { get; set; } = true;

    public string Tag { get; set; } = GameObject.Untagged;

    public int Layer { get; set; }

    public Vector3 Position { get; set; }

    public Quaternion Rotation { get; set; } = Quaternion.Identity;

    public Vector3 Scale { get; set; } = Vector3.One;

    public List<int> Children { get; init; } = new();

    public List<int> Components { get; init; } = new();
}

/// <summary>One component of a plan, with the field values set on it in order.</summary>
internal sealed class PlanComponent
{
    public required PrefabComponentKind Kind { get; init; }

    public int Object { get; init; }

    /// <summary>False to start switched off; null leaves the type's default.</summary>
    public bool? Enabled { get; set; }

    public List<PlanAssignment> Assignments { get; init; } = new();

    public PrefabErrorSite Site { get; init; }
}

/// <summary>A field value and the bases its references are counted from (they move when a file is placed in another).</summary>
internal readonly record struct PlanAssignment(PrefabAssignment Assignment, int ObjectBase, int ComponentBase);

/// <summary>A prefab read and checked: every object and component, nested prefabs laid in, ready to build again and again.</summary>
internal sealed class PrefabPlan
{
    public PrefabPlan(PlanObject[] objects, PlanComponent[] components)
    {
        Objects = objects;
        Components = components;
    }

    public PlanObject[] Objects { get; }

    public PlanComponent[] Components { get; }
}

/// <summary>The objects and components of the file being read, as they are declared; answers paths for references.</summary>
internal sealed class PrefabPlanBuilder
{
    public List<PlanObject> Objects { get; } = new();

    public List<PlanComponent> Components { get; } = new();

    public int AddObject(PlanObject o)
    {
        Objects.Add(o);
        var index = Objects.Count - 1;
        if (o.Parent >= 0)
        {
            Objects[o.Parent].Children.Add(index);
        }

        return index;
    }

    public int AddComponent(PlanComponent c)
    {
        Components.Add(c);
        var index = Components.Count - 1;
        Objects[c.Object].Components.Add(index);
        return index;
    }

    /// <summary>Lays a nested prefab's plan in under <paramref name="parent"/>; returns the index of its root.</summary>
    public int Inline(PrefabPlan nested, int parent, string rootPath)
    {
        var objectBase = Objects.Count;
        var componentBase = Components.Count;
        var nestedRootPath = nested.Objects[0].Path;
        for (var i = 0; i < nested.Objects.Length; i++)
        {
            var n = nested.Objects[i];
            var copy = new PlanObject
            {
                Name = n.Name,
                Parent = n.Parent < 0 ? parent : n.Parent + objectBase,
                Path = rootPath + n.Path[nestedRootPath.Length..],
                Active = n.Active,
                Tag = n.Tag,
                Layer = n.Layer,
                Position = n.Position,
                Rotation = n.Rotation,
                Scale = n.Scale,
            };
            AddObject(copy);
        }

        foreach (var c in nested.Components)
        {
            var copy = new PlanComponent { Kind = c.Kind, Object = c.Object + objectBase, Enabled = c.Enabled, Site = c.Site };
            foreach (var a in c.Assignments)
            {
                copy.Assignments.Add(a with { ObjectBase = a.ObjectBase + objectBase, ComponentBase = a.ComponentBase + componentBase });
            }

            AddComponent(copy);
        }

        return objectBase;
    }

    /// <summary>The object at <paramref name="path"/> below <paramref name="from"/> ("" or "." is <paramref name="from"/> itself).</summary>
    public int Resolve(string path, int from, out string? problem)
    {
        problem = null;
        var current = from;
        if (path is "" or ".")
        {
            return current;
        }

        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0)
            {
                problem = $"the path \"{path}\" has an empty name in it";
                return -1;
            }

            var next = -1;
            foreach (var child in Objects[current].Children)
            {
                if (Objects[child].Name != part)
                {
                    continue;
                }

                if (next >= 0)
                {
                    problem = $"the path \"{path}\" is ambiguous: '{Objects[current].Path}' has more than one child named '{part}'";
                    return -1;
                }

                next = child;
            }

            if (next < 0)
            {
                var names = Objects[current].Children.Select(c => Objects[c].Name).ToArray();
                problem = $"there is no object \"{path}\": '{Objects[current].Path}' has no child named '{part}'{PrefabNames.Among("its children", part, names)}";
                return -1;
            }

            current = next;
        }

        return current;
    }

    public PrefabPlan ToPlan() => new([.. Objects], [.. Components]);
}
