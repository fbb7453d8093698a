using System.Text;

namespace Platform.Assets;

/// <summary>
/// A prefab, level or material file that cannot be used as written: it names the file, the line, the object path,
/// the component and the field, as far as they apply.
/// </summary>
public sealed class PrefabFormatException : Exception, Hosting.IExplainedFailure
{
    public string Advice => Hosting.FailureReport.ReinstallAdvice;

    public bool CanRetry => false;

    internal PrefabFormatException(PrefabErrorSite site, string reason, Exception? innerException = null)
        : base(Compose(site, reason), innerException)
    {
        Address = site.Address;
        File = site.File;
        LineNumber = site.Line;
        PositionInLine = site.Position;
        ObjectPath = site.ObjectPath;
        Component = site.Component;
        Field = site.Field;
        Reason = reason;
    }

    /// <summary>The address of the file at fault.</summary>
    public string Address { get; }

    /// <summary>The file at fault, as messages show it: the content folder's name and the path under it.</summary>
    public string File { get; }

    /// <summary>The line, from 1; none when the fault is not at one place.</summary>
    public int? LineNumber { get; }

    public int? PositionInLine { get; }

    /// <summary>The object, as a path of names from the file's root ("Orb/Glow").</summary>
    public string? ObjectPath { get; }

    /// <summary>The component type, as the file names it.</summary>
    public string? Component { get; }

    /// <summary>The field or key, with an index into a list where there is one ("points[2]").</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the place.</summary>
    public string Reason { get; }

    /// <summary>The same fault, noted as met while loading <paramref name="outer"/>.</summary>
    internal PrefabFormatException NeededBy(string outer, string? objectPath)
        => new(new PrefabErrorSite(Address, File, LineNumber, PositionInLine, ObjectPath, Component, Field), Reason + $" (needed by '{outer}'{(objectPath is null ? string.Empty : $" at '{objectPath}'")})", this);

    private static string Compose(PrefabErrorSite site, string reason)
    {
        var text = new StringBuilder().Append(site.File);
        if (site.Line is { } line)
        {
            text.Append(", line ").Append(line).Append(", position ").Append(site.Position);
        }

        text.Append(": ");
        var where = new List<string>(3);
        if (site.ObjectPath is not null)
        {
            where.Add($"object '{site.ObjectPath}'");
        }

        if (site.Component is not null)
        {
            where.Add($"component '{site.Component}'");
        }

        if (site.Field is not null)
        {
            where.Add($"field '{site.Field}'");
        }

        if (where.Count > 0)
        {
            text.Append(string.Join(", ", where)).Append(": ");
        }

        return text.Append(reason).ToString();
    }
}

internal readonly record struct PrefabErrorSite(string Address, string File, int? Line, int? Position, string? ObjectPath, string? Component, string? Field);
