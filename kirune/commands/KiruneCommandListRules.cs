namespace Tolvane.Kirunes.Commands;

/// <summary>What a list of commands must be to play as written.</summary>
internal static class KiruneCommandListRules
{
    /// <summary>
    /// The list as an array, refusing an empty command (which would end the play at once as if it had run out) and a
    /// parallel section started inside another (the inner start would draw the rest of the list into the outer section).
    /// </summary>
    public static IKiruneSequenceCommand[] Checked(IReadOnlyList<IKiruneSequenceCommand?>? commands, string parameterName)
    {
        ArgumentNullException.ThrowIfNull(commands, parameterName);
        var checkedCommands = new IKiruneSequenceCommand[commands.Count];
        var openSection = -1;
        for (var i = 0; i < commands.Count; i++)
        {
            switch (commands[i])
            {
                case null:
                    throw new ArgumentException($"command {i} is empty: every entry needs a command", parameterName);
                case StartParallelCommandsSection when openSection >= 0:
                    throw new ArgumentException($"command {i} starts a parallel section inside the one command {openSection} started; sections do not nest, so end that one first", parameterName);
                case StartParallelCommandsSection:
                    openSection = i;
                    break;
                case EndParallelCommandsSection:
                    openSection = -1;
                    break;
            }

            checkedCommands[i] = commands[i]!;
        }

        return checkedCommands;
    }
}
