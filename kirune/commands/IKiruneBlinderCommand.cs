using Platform.Rendering;

namespace Tolvane.Kirunes.Commands;

/// <summary>
/// A command that shows or hides the camera blinder (black or white screens). The runner looks at the first of them in
/// a sequence before the play starts: one that shows covers the view at once in its colour.
/// </summary>
public interface IKiruneBlinderCommand : IKiruneSequenceCommand
{
    /// <summary>The opaque colour the command fades the blinder to; none for a command that hides it.</summary>
    Color? ShownColor { get; }
}
