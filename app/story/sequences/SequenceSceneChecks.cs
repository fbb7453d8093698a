using App.Sequences.CustomCommands;
using Platform.Engine;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Sequences;

namespace App.Sequences;

/// <summary>
/// Checks a sequence scene when it loads, so that a scene file missing a sound source, a music provider, a face or an animator fails at
/// once with the file, the sequence and the command's index, not in the middle of a play.
/// </summary>
public static class SequenceSceneChecks
{
    /// <exception cref="InvalidOperationException">A game command lacks what it plays through.</exception>
    public static void Check(GameObject root, string file)
    {
        ArgumentNullException.ThrowIfNull(root);
        foreach (var sequence in root.GetComponentsInChildren<KiruneSequence>(includeInactive: true))
        {
            Check(sequence.CommandList, file, sequence.GameObject.Name, string.Empty);
        }
    }

    private static void Check(IReadOnlyList<IKiruneSequenceCommand> commands, string file, string sequence, string prefix)
    {
        for (var i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case IKexoCheckedCommand own when own.FindProblem() is { } problem:
                    throw new InvalidOperationException($"{file}: sequence '{sequence}', command {prefix}{i} ({own.GetType().Name}): {problem}.");
                case CommandGroup group:
                    Check(group.CommandList, file, sequence, $"{prefix}{i}.");
                    break;
            }
        }
    }
}
