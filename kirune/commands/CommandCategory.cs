/*
 * Defines the groups under which the sequence editor lists commands, and turns a group into the
 * Japanese name and the colour shown for it. Both extension methods are plain switches over the
 * enum with no shared state, so neither depends on the other having run. A new member needs an arm
 * in both switches: without one the code still compiles, but the member shows with an empty name
 * in mid grey.
 */
using Platform.Rendering;

namespace Tolvane.Kirunes.Commands;

/// <summary>The groups the sequence editor sorts commands into.</summary>
public enum CommandCategory
{
    /// <summary>
    /// Numbering starts at 1, so an unset category, which is 0, equals no member and takes the
    /// default arms.
    /// </summary>
    Story = 1,
    Animation = 2,
    Audio = 3,
    Branch = 4,
    Scene = 5,
    Camera = 6,
    Parallel = 7,
    /// <summary>
    /// Jumps from 7 to 90, so 8 to 89 are no members either.
    /// </summary>
    System = 90,
    Debug = 91,
    Others = 99,
    External = 100,
}

public static class CommandCategoryExtensions
{
    /// <summary>The name the editor shows; empty for a value that is no category.</summary>
    public static string ToName(this CommandCategory category) => category switch
    {
        CommandCategory.Story => "ストーリー",
        CommandCategory.Animation => "アニメーション",
        CommandCategory.Audio => "サウンド",
        CommandCategory.Branch => "遷移",
        CommandCategory.Scene => "シーン",
        CommandCategory.Camera => "カメラ",
        CommandCategory.Parallel => "同時実行",
        CommandCategory.System => "システム",
        CommandCategory.Debug => "デバッグ",
        CommandCategory.Others => "その他",
        CommandCategory.External => "拡張機能コマンド",
        _ => string.Empty,
    };

    /// <summary>The colour the editor shows; mid grey for a value that is no category.</summary>
    public static Color ToColor(this CommandCategory category) => category switch
    {
        CommandCategory.Story => new Color(1f, 0.682f, 0.784f),
        CommandCategory.Animation => new Color(0.98f, 0.68f, 0.05f),
        CommandCategory.Audio => new Color(0.87f, 0.33f, 0.18f),
        CommandCategory.Branch => new Color(0.48f, 0.75f, 0f),
        CommandCategory.Scene => new Color(0.1f, 0.42f, 0.55f),
        CommandCategory.Camera => new Color(0.1f, 0.74f, 0.65f),
        CommandCategory.Parallel => new Color(0.69f, 0.48f, 0.77f),
        CommandCategory.System => new Color(0.09f, 0.11f, 0.13f),
        CommandCategory.Debug => new Color(0.6f, 0.59f, 0.55f),
        CommandCategory.Others => new Color(0.95f, 0.93f, 0.91f),
        CommandCategory.External => new Color(0.329f, 0.431f, 0.478f),
        _ => new Color(0.5f, 0.5f, 0.5f),
    };
}
