namespace Tolvane.Kirunes.Commands.SequenceEditors;

/// <summary>How the sequence editor lists one command: its category and title.</summary>
public readonly record struct CommandEditorComponentInfo(CommandCategory Category, string Title);

/// <summary>A game's own commands for the sequence editor, by type.</summary>
public abstract class BaseCustomKiruneCommandDefines
{
    public abstract IReadOnlyDictionary<Type, CommandEditorComponentInfo> Components { get; }
}

/// <summary>Every game's command definitions, which the editor reads to offer their commands.</summary>
public sealed class CustomKiruneCommandDefinesDictionary
{
    public CustomKiruneCommandDefinesDictionary(IReadOnlyList<BaseCustomKiruneCommandDefines> defines)
    {
        ArgumentNullException.ThrowIfNull(defines);
        Defines = defines;
    }

    public IReadOnlyList<BaseCustomKiruneCommandDefines> Defines { get; }
}
