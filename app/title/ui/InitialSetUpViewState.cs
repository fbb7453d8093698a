/*
 * Defines the step order of the first-run set-up as two lookups without state.
 * InitialSetUpViewManager runs the view of a step and passes its answer on: true goes through
 * Next, false through Prev. A value outside the enum throws in both.
 */
namespace App.Scenes.Title.UI;

/// <summary>The steps of the first-run set-up.</summary>
public enum InitialSetUpViewState
{
    Language = 0,
    Posture = 1,
    Confirm = 2,
    /// <summary>
    /// Has no view and maps to itself in both directions; the manager's loop ends as soon as a step
    /// leads here, as Confirm does when it answers true.
    /// </summary>
    Exit = 3,
}

/// <summary>
/// Going back is not the reverse of going forwards: Posture leads on to Confirm, but Prev of
/// Confirm gives Language, and Prev of Language stays on Language.
/// </summary>
public static class InitialSetUpViewStateExtension
{
    /// <summary>The step after <paramref name="state"/> going forwards.</summary>
    public static InitialSetUpViewState Next(this InitialSetUpViewState state) => state switch
    {
        InitialSetUpViewState.Language => InitialSetUpViewState.Posture,
        InitialSetUpViewState.Posture => InitialSetUpViewState.Confirm,
        InitialSetUpViewState.Confirm => InitialSetUpViewState.Exit,
        InitialSetUpViewState.Exit => InitialSetUpViewState.Exit,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not a set-up step."),
    };

    /// <summary>The step going back: the confirmation starts over from the language.</summary>
    public static InitialSetUpViewState Prev(this InitialSetUpViewState state) => state switch
    {
        InitialSetUpViewState.Language => InitialSetUpViewState.Language,
        InitialSetUpViewState.Posture => InitialSetUpViewState.Language,
        InitialSetUpViewState.Confirm => InitialSetUpViewState.Language,
        InitialSetUpViewState.Exit => InitialSetUpViewState.Exit,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not a set-up step."),
    };
}
