using System.Text;
using Platform.Assets;

namespace Platform.BehaviourTrees;

/// <summary>Where in a tree file something is: the file, the line, the node path and the field, as far as they apply.</summary>
internal readonly record struct TreeErrorSite(string Address, string File, int? Line, int? Position, string? NodePath, string? Field)
{
    /// <summary>The place a prefab reader keeps, with its object path standing for the node path.</summary>
    public static TreeErrorSite Of(PrefabErrorSite site) => new(site.Address, site.File, site.Line, site.Position, site.ObjectPath, site.Field);

    /// <summary>"content/behaviour/goblin.json, line 12, position 9: node 'Selector/Seek[1]', field 'speed'".</summary>
    public string Describe()
    {
        var text = new StringBuilder(File);
        if (Line is { } line)
        {
            text.Append(", line ").Append(line).Append(", position ").Append(Position);
        }

        if (NodePath is not null)
        {
            text.Append(": node '").Append(NodePath).Append('\'');
        }

        if (Field is not null)
        {
            text.Append(NodePath is null ? ": " : ", ").Append("field '").Append(Field).Append('\'');
        }

        return text.ToString();
    }
}

/// <summary>A tree file that cannot be used as written: it names the file, the line, the node and the field.</summary>
public sealed class BehaviourTreeFormatException : Exception
{
    internal BehaviourTreeFormatException(TreeErrorSite site, string reason, Exception? innerException = null)
        : base($"{site.Describe()}: {reason}", innerException)
    {
        Address = site.Address;
        File = site.File;
        LineNumber = site.Line;
        PositionInLine = site.Position;
        NodePath = site.NodePath;
        Field = site.Field;
        Reason = reason;
    }

    /// <summary>The address of the file at fault.</summary>
    public string Address { get; }

    /// <summary>The file, as messages show it: the content folder's name and the path under it.</summary>
    public string File { get; }

    public int? LineNumber { get; }

    public int? PositionInLine { get; }

    /// <summary>The node, as a path of types (with child index and name) from the root: "Selector/Sequence[0](Chase)".</summary>
    public string? NodePath { get; }

    /// <summary>The field or key, with an index into a list where there is one ("groupValue[2]").</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Reason { get; }
}

/// <summary>A tree that cannot be built on its object: a reference the object lacks, a global held with another kind.</summary>
public sealed class BehaviourTreeBindException : Exception
{
    internal BehaviourTreeBindException(string tree, TreeErrorSite? site, string reason, Exception? innerException = null)
        : base(site is { } s ? $"{Capital(tree)} cannot be built: {s.Describe()}: {reason}" : $"{Capital(tree)} cannot be built: {reason}", innerException)
    {
        NodePath = site?.NodePath;
        Field = site?.Field;
        Reason = reason;
    }

    public string? NodePath { get; }

    public string? Field { get; }

    public string Reason { get; }

    private static string Capital(string text) => text.Length == 0 ? text : char.ToUpperInvariant(text[0]) + text[1..];
}
