/*
 * Throws failures inside a running game host and checks which of them replace the loaded scene
 * with the error screen, and which leave the game going. The constructor loads the scene Good, so
 * a test starts from a working game. Failures come out of tasks that are started and forgotten, so
 * no caller can catch them; the host is then stepped a few frames before Engine.Failures.Current
 * and the loaded scenes are read. The last test covers only the text wrapping and does not depend
 * on the host's state.
 */
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Storage;
using Platform.Tasks;
using Platform.UI;

namespace Platform.Tests.Hosting;

/// <summary>Which failures stop a game on the error screen, and what that screen offers.</summary>
public sealed class StoppedGameTests : IDisposable
{
    /// <summary>
    /// Registering a scene only stores its builder, so Broken throws when it is loaded and not
    /// while the host is created.
    /// </summary>
    private readonly GameHost _host = GameHost.Create(o =>
    {
        o.Scenes.Register("Good", context => context.CreateObject("thing"));
        o.Scenes.Register("Broken", _ => throw new AssetFormatException("levels/keep", "content/levels/keep.json", "objects[2].mesh: \"Barrel\" is no mesh"));
    });

    public StoppedGameTests() => _host.LoadScene("Good");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The rows hold factories, so a case throws an exception made for it. In the wrapped row the
    /// StorageException lies two levels down, so looking at the outer type alone would miss it.
    /// SceneLoadException stops the game although its inner NullReferenceException, thrown alone,
    /// does not.
    /// </summary>
    public static TheoryData<string, Func<Exception>, bool> Failures => new()
    {
        { "a data file that cannot be read", () => new StorageException("/data/SaveFile.es3", "Save file 'SaveFile.es3' cannot be read: it is a folder, not a file."), true },
        { "broken content", () => new AssetFormatException("routes/Title", "content/routes/Title.json", "bad"), true },
        { "a scene that could not load", () => new SceneLoadException("Scene 'Title' failed to load: no", new NullReferenceException()), true },
        { "either, wrapped", () => new AggregateException(new InvalidOperationException("outer", new StorageException("/data/prefs.json", "unreadable"))), true },
        { "a fault in game code", () => new NullReferenceException(), false },
        { "a damaged save, which the game handles", () => new SaveFileCorruptedException("SaveFile.es3", "slot", "bad"), false },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void An_unhandled_failure_stops_the_game_only_when_a_player_can_act_on_it_or_a_scene_could_not_load(string what, Func<Exception> failure, bool stops)
    {
        // Throwing gives up a frame before it throws, so the failure surfaces while the host is
        // stepped, not inside Run.
        _host.Run(() => Throwing(failure()).Forget());
        _host.Step(2);

        Assert.Equal(stops, _host.Engine.Failures.Current is not null);
        Assert.Equal(stops ? [ErrorScreen.SceneName] : ["Good"], _host.Engine.Scenes.LoadedScenes.Select(s => s.Name));
        Assert.NotNull(what);
    }

    [Fact]
    public void A_failure_the_game_catches_does_not_stop_it()
    {
        _host.Run(() => Caught().Forget());
        _host.Step(2);

        Assert.Null(_host.Engine.Failures.Current);
    }

    [Fact]
    public void Broken_content_in_a_scene_the_game_routes_to_stops_on_a_screen_that_offers_to_quit_only()
    {
        _host.Run(() => Route("Broken").Forget());
        _host.Step(3);

        var failure = _host.Engine.Failures.Current!;
        Assert.Equal("Asset 'levels/keep' in content/levels/keep.json cannot be read: objects[2].mesh: \"Barrel\" is no mesh.", failure.What);
        Assert.Equal(FailureReport.ReinstallAdvice, failure.Advice);
        // Without a retry the screen must show the quit button alone, which the next assertions
        // check by the names of the active buttons.
        Assert.False(failure.CanRetry);
        var buttons = Shown<Button>().Select(b => b.GameObject.Name).ToArray();
        Assert.Equal([ErrorScreen.QuitLabel], buttons);
        Assert.Contains(Shown<Text>(), t => t.Content == FailureReport.ReinstallAdvice);

        // A later failure does not replace the first one on the screen.
        _host.Run(() => Throwing(new StorageException("/data/x", "later")).Forget());
        _host.Step(2);
        Assert.Same(failure, _host.Engine.Failures.Current);

        // With no retry on offer, Escape has to ask for quitting and must leave the retry flag
        // unset.
        _host.Input.Press(Platform.Input.Key.Escape);
        _host.Step(2);
        Assert.True(_host.Engine.Lifetime.QuitRequested);
        Assert.False(_host.Engine.Failures.RetryRequested);
    }

    /// <summary>
    /// In the second row the path does not fit after "the save is in", so it starts a new line and
    /// breaks after "share/" (26 characters); the rest with " now" fills exactly 30. The third row
    /// has neither space nor separator, so 25 letters are cut hard into 10, 10 and 5.
    /// </summary>
    [Theory]
    [InlineData("short words stay on one line", 40, new[] { "short words stay on one line" })]
    [InlineData("the save is in /home/noriva/.local/share/VorlenQuessel/SaveFile.es3 now", 30,
        new[] { "the save is in", "/home/noriva/.local/share/", "VorlenQuessel/SaveFile.es3 now" })]
    [InlineData("aaaaaaaaaaaaaaaaaaaaaaaaa", 10, new[] { "aaaaaaaaaa", "aaaaaaaaaa", "aaaaa" })]
    public void Texts_are_wrapped_at_spaces_and_long_paths_after_a_separator(string text, int columns, string[] lines)
        => Assert.Equal(lines, PlainTextWrap.Lines(text, columns));

    private static async ValueTask Throwing(Exception failure)
    {
        await Frame.Yield();
        throw failure;
    }

    private static async ValueTask Caught()
    {
        try
        {
            await Throwing(new StorageException("/data/SaveFile.es3", "unreadable"));
        }
        catch (StorageException)
        {
        }
    }

    private async ValueTask Route(string scene) => await _host.Engine.Scenes.LoadSceneAsync(scene);

    /// <summary>
    /// Inactive objects are left out, so the result is what a player could see.
    /// </summary>
    private IEnumerable<T> Shown<T>()
        where T : Component
        => _host.Engine.Scenes.LoadedScenes.SelectMany(s => s.FindAll<T>()).Where(c => c.GameObject.ActiveInHierarchy);
}
