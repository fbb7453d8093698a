/*
 * Runs Program.Main headless for a few frames with options that pick a start scene, and judges the
 * result by exit code. Conflicting choices and unknown values must end in the usage code before
 * the data folder exists; valid ones must end in Ok.
 */
using Platform.Hosting;

namespace App.Tests.DevTools;

public sealed class StartSceneOptionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no case sees a folder left by another.
    /// </summary>
    private readonly string _data = Path.Combine(Path.GetTempPath(), "vq-start-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Naming the same check twice counts as two choices as well, and so does a language beside a
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("--test-scene --add-on-check")]
    [InlineData("--language en --test-scene")]
    [InlineData("--add-on-check --language=fr")]
    [InlineData("--avatar-check --test-scene")]
    [InlineData("--avatar-check hands --language en")]
    [InlineData("--equipment-check 11 --test-scene")]
    [InlineData("--modal-check text --test-scene")]
    [InlineData("--language ja --modal-check=save --add-on-check")]
    [InlineData("--leaderboard-check --endless")]
    [InlineData("--dungeon Cave --leaderboard-check")]
    [InlineData("--leaderboard-check --leaderboard-check")]
    public void Two_choices_of_start_scene_are_refused_before_anything_runs(string choices)
    {
        string[] args = ["--headless", "--frames", "1", "--data-dir", _data, .. choices.Split(' ')];

        Assert.Equal(ExitCodes.Usage, Program.Main(args));
        Assert.False(Directory.Exists(_data));
    }

    /// <summary>
    /// The options come as separate strings, not one split line, so that the empty value and the
    /// leading space in " confirm" reach the parser intact. Dungeon ids match by case: "cave"
    /// fails, "Cave" runs.
    /// </summary>
    [Theory]
    [InlineData("--dungeon", "Nope")]
    [InlineData("--dungeon", "cave")]
    [InlineData("--dungeon", "")]
    [InlineData("--dungeon", "Cave", "99")]
    [InlineData("--dungeon", "Training", "3")]
    [InlineData("--equipment-check", "99999")]
    [InlineData("--equipment-check=12345")]
    [InlineData("--hud-check", "battle,boss")]
    [InlineData("--modal-check", "settings,setup")]
    [InlineData("--modal-check", " confirm")]
    public void A_value_that_names_nothing_the_game_has_is_refused_before_anything_runs(params string[] option)
    {
        string[] args = ["--headless", "--frames", "1", "--data-dir", _data, .. option];

        Assert.Equal(ExitCodes.Usage, Program.Main(args));
        Assert.False(Directory.Exists(_data));
    }

    /// <summary>
    /// "BOSS" in capitals is accepted, so the HUD check is looser about case than the dungeon id.
    /// </summary>
    [Theory]
    [InlineData("--dungeon", "Cave", "1")]
    [InlineData("--dungeon", "Training")]
    [InlineData("--equipment-check", "15")]
    [InlineData("--hud-check", "BOSS")]
    public void A_value_that_names_what_the_game_has_runs(params string[] option)
    {
        string[] args = ["--headless", "--frames", "2", "--data-dir", _data, .. option];

        Assert.Equal(ExitCodes.Ok, Program.Main(args));
    }

    /// <summary>
    /// Elsewhere a language clashes with a start scene; beside the dialog check it is a setting, so
    /// the pair runs.
    /// </summary>
    [Fact]
    public void With_the_dialog_check_the_language_option_picks_its_language_instead_of_a_start_scene()
    {
        string[] args = ["--headless", "--frames", "3", "--data-dir", _data, "--language", "ja", "--modal-check=name"];

        Assert.Equal(ExitCodes.Ok, Program.Main(args));
    }

    public void Dispose()
    {
        // Refused runs leave no folder, and Directory.Delete throws on a missing one.
        if (Directory.Exists(_data))
        {
            Directory.Delete(_data, recursive: true);
        }
    }
}
