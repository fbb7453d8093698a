/*
 * Checks that animation controllers and clips load from JSON, and that faulty ones are refused
 * with a message pointing at the offending field. The constructor writes one good and one bad clip
 * into a temporary folder; a test adds its own file there, calls Load for an AnimationAssets over
 * that folder, and inspects the result or the exception. One test instead walks the content folder
 * beside the test binaries and loads the real files.
 */
using Platform.Animation;
using Platform.Assets;
using Platform.Tests.Storage;

namespace Platform.Tests.Animation;

/// <summary>Controllers and clips written into a content folder of their own, as designers would author them.</summary>
public sealed class AnimationAssetTests : IDisposable
{
    /// <summary>
    /// A minimal valid clip, for controllers whose states need a clip that loads.
    /// </summary>
    private const string GoodClip = """{ "length": 1, "curves": [ { "property": "position.x", "keys": [ { "time": 0, "value": 0 } ] } ] }""";

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each case gets its own
    /// folder and Dispose removes it afterwards.
    /// </summary>
    private readonly TempFolder _content = new();

    public AnimationAssetTests()
    {
        _content.Write("animation/Good.json", GoodClip);
        // The clip is well formed except for its property, so a controller that refers to it fails
        // inside the nested clip load, and the message must carry both the controller's field and
        // the clip's own error.
        _content.Write("animation/BadClip.json", """{ "length": 1, "curves": [ { "property": "colour.r", "keys": [ { "time": 0, "value": 0 } ] } ] }""");
    }

    public void Dispose() => _content.Dispose();

    /// <summary>
    /// Each case pairs a controller with text its error must contain. Indices in the field paths
    /// count from 0, so states[1] is the second state. The last case asks only for the misspelt
    /// field name, which shows that unknown fields are refused instead of ignored.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "transitions": [ { "to": "Run", "exitTime": 1 } ] } ] } ] }""",
        "layers[0].states[0].transitions[0].to: no state \"Run\" in layer \"Base\"")]
    [InlineData("""{ "parameters": [ { "name": "Hit", "type": "trigger" } ], "layers": [ { "name": "Base", "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Hit", "mode": "greater" } ] } ] } ] } ] }""",
        "layers[0].states[0].transitions[0].conditions[0].mode: \"greater\" does not test the trigger parameter \"Hit\"")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "transitions": [ { "to": "A", "conditions": [ { "parameter": "Speed", "mode": "if" } ] } ] } ] } ] }""",
        "layers[0].states[0].transitions[0].conditions[0].parameter: no parameter \"Speed\"")]
    [InlineData("""{ "parameters": [ { "name": "Speed", "type": "double" } ], "layers": [] }""",
        "parameters[0].type: \"double\" is not float, int, bool or trigger")]
    [InlineData("""{ "parameters": [ { "name": "Count", "type": "int", "default": 1.5 } ], "layers": [] }""",
        "parameters[0].default: the int parameter \"Count\" cannot start at 1.5")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "transitions": [ { "to": "A" } ] } ] } ] }""",
        "layers[0].states[0].transitions[0]: a transition needs a condition or an exit time")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A" }, { "name": "A" } ] } ] }""",
        "layers[0].states[1].name: \"A\" is also state 0 of layer \"Base\"")]
    [InlineData("""{ "layers": [ { "name": "Base", "defaultState": "B", "states": [ { "name": "A" } ] } ] }""",
        "layers[0].defaultState: no state \"B\" in layer \"Base\"")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "clip": "animation/BadClip" } ] } ] }""",
        "layers[0].states[0].clip: the clip \"animation/BadClip\" cannot be loaded: Asset 'animation/BadClip' in content-of-test/animation/BadClip.json cannot be read: curves[0].property: \"colour.r\" is not an animated property")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "clip": "animation/Gone" } ] } ] }""",
        "layers[0].states[0].clip: the clip \"animation/Gone\" cannot be loaded: Asset 'animation/Gone' not found")]
    [InlineData("""{ "layers": [ { "name": "Base", "states": [ { "name": "A", "spede": 2 } ] } ] }""",
        "spede")]
    public void A_controller_that_cannot_be_used_fails_to_load_naming_its_file_and_field(string json, string expected)
    {
        _content.Write("animation/Bad.json", json);

        // The exact exception type matters: a controller whose clip is missing still fails as a
        // format error of the controller, whereas a missing controller raises
        // AssetNotFoundException.
        var error = Assert.Throws<AssetFormatException>(() => Load().LoadController("animation/Bad"));

        Assert.Equal("animation/Bad", error.Address);
        Assert.EndsWith("/animation/Bad.json", error.File);
        // The folder's name is known only at run time, so the placeholder in the expected text is
        // swapped for it; cases without the placeholder pass through unchanged.
        Assert.Contains(expected.Replace("content-of-test", Path.GetFileName(_content.Path), StringComparison.Ordinal), error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A clip may omit its length only if a key or event after 0 s can supply one. Key times must
    /// rise strictly, and an event may not lie beyond the end: 2 s in a 1 s clip is refused. The
    /// case for loop expects a JSON path, because a string cannot be read as a boolean.
    /// </summary>
    [Theory]
    [InlineData("""{ "curves": [] }""", "length: the clip has no keys or events after 0 s; give it a length")]
    [InlineData("""{ "length": 1, "curves": [ { "property": "position.x", "keys": [ { "time": 0.5, "value": 0 }, { "time": 0.2, "value": 1 } ] } ] }""",
        "curves[0].keys[1].time: 0.2 does not come after the key before it (0.5)")]
    [InlineData("""{ "length": 1, "curves": [ { "property": "position.x", "interpolation": "cubic", "keys": [ { "time": 0, "value": 0 } ] } ] }""",
        "curves[0].interpolation: \"cubic\" is not linear, constant or smooth")]
    [InlineData("""{ "length": 1, "events": [ { "time": 2, "function": "Land" } ] }""", "events[0].time: 2 s is after the end of the clip (1 s)")]
    [InlineData("""{ "length": 1, "events": [ { "time": 0.5 } ] }""", "events[0].function: an event needs the name of the function it calls")]
    [InlineData("""{ "length": 1, "curves": [ { "property": "material..r", "keys": [ { "time": 0, "value": 0 } ] } ] }""", "curves[0].property")]
    [InlineData("""{ "length": 1, "loop": "yes" }""", "at $.loop")]
    public void A_clip_that_cannot_be_used_fails_to_load_naming_its_field(string json, string expected)
    {
        _content.Write("animation/Bad.json", json);

        var error = Assert.Throws<AssetFormatException>(() => Load().LoadClip("animation/Bad"));

        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_controller_loads_once_with_each_clip_once_and_a_missing_file_is_not_found()
    {
        _content.Write("animation/Door.json", """
            {
              // comments and trailing commas are allowed, as in the other content files
              "parameters": [ { "name": "Open", "type": "bool", "default": true }, ],
              "layers": [ { "name": "Base", "states": [
                { "name": "Shut", "clip": "animation/Good", "transitions": [ { "to": "Ajar", "conditions": [ { "parameter": "Open", "mode": "if" } ] } ] },
                { "name": "Ajar", "clip": "animation/Good", "speed": 0.5 } ] } ]
            }
            """);
        var assets = Load();

        // The name comes from the last part of the address, since the JSON has no name for the
        // controller.
        var door = assets.LoadController("animation/Door");

        Assert.Same(door, assets.LoadController("animation/Door"));
        Assert.Equal("Door", door.Name);
        // Both states name the same clip address and must share one object, which is also what
        // LoadClip returns.
        Assert.Same(door.Layers[0].States[0].Clip, door.Layers[0].States[1].Clip);
        Assert.Same(assets.LoadClip("animation/Good"), door.Layers[0].States[0].Clip);
        Assert.True(door.Parameters[0].DefaultBool);
        Assert.Equal(0.5f, door.Layers[0].States[1].Speed);
        Assert.Throws<AssetNotFoundException>(() => assets.LoadController("animation/Window"));
    }

    [Fact]
    public void Every_controller_and_clip_in_the_content_folder_loads()
    {
        var root = Path.Combine(AppContext.BaseDirectory, "content");
        var assets = new AnimationAssets(new AssetDatabase(root));
        var files = Directory.GetFiles(Path.Combine(root, "animation"), "*.json", SearchOption.AllDirectories);

        // An empty folder would let the loop below pass without checking anything.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            // Turns a file path into an address: relative to the content root, without extension,
            // with forward slashes on every platform. For example, animation/doors/Open.json
            // becomes animation/doors/Open.
            var address = Path.ChangeExtension(Path.GetRelativePath(root, file), null).Replace(Path.DirectorySeparatorChar, '/');
            // The parser must be told to accept comments and trailing commas, which content files
            // may contain.
            using var document = System.Text.Json.JsonDocument.Parse(File.ReadAllText(file), new() { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
            // The presence of layers is what separates a controller from a clip here; a controller
            // without that field would be loaded as a clip.
            if (document.RootElement.TryGetProperty("layers", out var layers))
            {
                // State behaviours are the game's kinds: those controllers load in the game's own tests.
                if (!layers.EnumerateArray().Any(static l => l.GetProperty("states").EnumerateArray().Any(static st => st.TryGetProperty("behaviours", out _))))
                {
                    Assert.NotNull(assets.LoadController(address));
                }
            }
            else
            {
                Assert.NotNull(assets.LoadClip(address));
            }
        }
    }

    /// <summary>
    /// Each call builds a new database and a new AnimationAssets, so a test about shared instances
    /// must keep the one it got.
    /// </summary>
    private AnimationAssets Load() => new(new AssetDatabase(_content.Path));
}
