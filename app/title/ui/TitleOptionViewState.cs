namespace App.Scenes.Title.UI;

/// <summary>The views of the title's options: the root menu, the four pages and the way out.</summary>
public enum TitleOptionViewState
{
    Root = 0,
    Control = 1,
    Posture = 2,
    Sound = 3,
    Language = 4,
    Exit = 6,
}

public static class TitleOptionViewStateExtension
{
    /// <summary>The page the next button leads to: the four pages form a ring.</summary>
    public static TitleOptionViewState Next(this TitleOptionViewState state) => state switch
    {
        TitleOptionViewState.Root => TitleOptionViewState.Root,
        TitleOptionViewState.Control => TitleOptionViewState.Posture,
        TitleOptionViewState.Posture => TitleOptionViewState.Sound,
        TitleOptionViewState.Sound => TitleOptionViewState.Language,
        TitleOptionViewState.Language => TitleOptionViewState.Control,
        TitleOptionViewState.Exit => TitleOptionViewState.Exit,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not an options view."),
    };

    /// <summary>The page the previous button leads to.</summary>
    public static TitleOptionViewState Prev(this TitleOptionViewState state) => state switch
    {
        TitleOptionViewState.Root => TitleOptionViewState.Root,
        TitleOptionViewState.Control => TitleOptionViewState.Language,
        TitleOptionViewState.Posture => TitleOptionViewState.Control,
        TitleOptionViewState.Sound => TitleOptionViewState.Posture,
        TitleOptionViewState.Language => TitleOptionViewState.Sound,
        TitleOptionViewState.Exit => TitleOptionViewState.Exit,
        _ => throw new ArgumentOutOfRangeException(nameof(state), state, "Not an options view."),
    };
}
