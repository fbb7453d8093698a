/*
 * Checks how the asset database turns an address into a file, decodes it by the requested type,
 * shares the result between handles and drops it after the last release. Each test case gets its
 * own temporary content folder and a GameHost rooted in it, and writes the files it needs before
 * loading. Routes and thread notes decode through the source-generated JSON context that the
 * constructor registers. Tests that await or destroy something drive the host themselves with
 * Await or Step, and CachedCount shows what the database still holds.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Tests.Storage;

namespace Platform.Tests.Assets;

public sealed record Route(string Name, int Stops);

/// <summary>
/// Left out of AssetTestJsonContext on purpose, so that loading it finds no type info.
/// </summary>
public sealed record Unlisted(int Value);

/// <summary>Reads an int and notes the thread that read it.</summary>
public sealed class ThreadNote
{
    public int Value { get; init; }

    public int ReadOnThread { get; init; }
}

/// <summary>
/// Maps a bare JSON number to a ThreadNote, so a file holding just 7 is a complete asset.
/// </summary>
internal sealed class ThreadNoteConverter : JsonConverter<ThreadNote>
{
    /// <summary>
    /// The thread id is taken at the moment of decoding, which lets the async test tell the
    /// decoding thread from the one that read the file.
    /// </summary>
    public override ThreadNote Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        => new() { Value = reader.GetInt32(), ReadOnThread = Environment.CurrentManagedThreadId };

    public override void Write(Utf8JsonWriter writer, ThreadNote value, JsonSerializerOptions options) => writer.WriteNumberValue(value.Value);
}

[JsonSourceGenerationOptions(Converters = [typeof(ThreadNoteConverter)])]
[JsonSerializable(typeof(Route))]
[JsonSerializable(typeof(ThreadNote))]
internal sealed partial class AssetTestJsonContext : JsonSerializerContext;

/// <summary>
/// An empty component, there only to give a handle an owner whose destruction can be observed.
/// </summary>
internal sealed class Holder : Behaviour;

public sealed class AssetDatabaseTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly GameHost _host;

    public AssetDatabaseTests()
    {
        // The content root has to be set as the host is created, and the resolver added before the
        // first Route or ThreadNote is loaded.
        _host = GameHost.Create(o => o.ContentRoot = _content.Path);
        Assets.AddJsonTypeInfoResolver(AssetTestJsonContext.Default);
        _host.Engine.Scenes.CreateScene("Test");
    }

    private AssetDatabase Assets => _host.Engine.Assets;

    public void Dispose()
    {
        // The host goes first, so the content folder is not deleted under a running engine.
        _host.Dispose();
        _content.Dispose();
    }

    [Fact]
    public void A_json_asset_loads_by_its_address_through_the_registered_type_info()
    {
        _content.Write("routes/Initial.json", """{ "Name": "first", "Stops": 3 }""");

        using var handle = Assets.Load<Route>("routes/Initial");

        Assert.Equal(new Route("first", 3), handle.Asset);
        Assert.Equal("routes/Initial", handle.Address);
        Assert.True(Assets.Exists("routes/Initial"));
        Assert.False(Assets.Exists("routes/Other"));
    }

    [Fact]
    public void Text_comes_from_txt_then_csv_then_json_and_bytes_from_the_one_file_of_the_address()
    {
        // Address strings/a has two candidates, so getting the csv text shows that csv is tried
        // before json; strings/b has only json to fall back on.
        _content.Write("strings/a.csv", "id,text");
        _content.Write("strings/a.json", "{}");
        _content.Write("strings/b.json", "[]");
        // The file begins with a byte order mark, which must not appear in the loaded text.
        _content.Write("strings/c.txt", "\uFEFFplain");
        _content.Write("audio/bank.bin", "BANK");

        Assert.Equal("id,text", Assets.Load<string>("strings/a").Asset);
        Assert.Equal("[]", Assets.Load<string>("strings/b").Asset);
        Assert.Equal("plain", Assets.Load<string>("strings/c").Asset);
        Assert.Equal("BANK"u8.ToArray(), Assets.Load<byte[]>("audio/bank").Asset);
        // Bytes may also be asked for with the extension written out.
        Assert.Equal("BANK"u8.ToArray(), Assets.Load<byte[]>("audio/bank.bin").Asset);

        // Text has an order of extensions to choose by, but bytes do not: with a.csv and a.json
        // both present the load fails and the message lists both.
        var ambiguous = Assert.Throws<AssetNotFoundException>(() => Assets.Load<byte[]>("strings/a"));
        Assert.Contains("strings/a.csv", ambiguous.Message);
        Assert.Contains("strings/a.json", ambiguous.Message);
    }

    [Fact]
    public void A_missing_asset_names_the_address_and_the_file_looked_for()
    {
        // Messages show the content folder by its last name only, not by its full path.
        var name = Path.GetFileName(_content.Path);

        var json = Assert.Throws<AssetNotFoundException>(() => Assets.Load<Route>("routes/Initial"));
        var text = Assert.Throws<AssetNotFoundException>(() => Assets.Load<string>("notes"));

        Assert.Equal($"Asset 'routes/Initial' not found: no file {name}/routes/Initial.json", json.Message);
        Assert.Equal("routes/Initial", json.Address);
        Assert.Equal($"Asset 'notes' not found: no file {name}/notes.txt, {name}/notes.csv or {name}/notes.json", text.Message);
    }

    [Fact]
    public void Malformed_json_names_address_file_and_line()
    {
        // The value missing after Stops is on the third line of the file. JsonException counts
        // lines from zero, while the asset error must count from one and report 3.
        _content.Write("routes/Broken.json", "{\n  \"Name\": \"x\",\n  \"Stops\": ,\n}");

        var e = Assert.Throws<AssetFormatException>(() => Assets.Load<Route>("routes/Broken"));

        Assert.Equal("routes/Broken", e.Address);
        Assert.EndsWith("/routes/Broken.json", e.File);
        Assert.Equal(3, e.LineNumber);
        Assert.Contains("'routes/Broken'", e.Message);
        Assert.Contains("routes/Broken.json", e.Message);
        Assert.Contains("line 3", e.Message);
    }

    [Fact]
    public void A_type_without_registered_type_info_is_refused_by_name()
    {
        // The file exists and is valid JSON, so the missing type info is the only reason left to
        // fail.
        _content.Write("x.json", """{ "Value": 1 }""");

        var e = Assert.Throws<InvalidOperationException>(() => Assets.Load<Unlisted>("x"));

        Assert.Contains("Platform.Tests.Assets.Unlisted", e.Message);
    }

    [Theory]
    [InlineData("../secret")]
    [InlineData("routes/../../secret")]
    [InlineData("./routes/Initial")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/win")]
    [InlineData("routes\\Initial")]
    [InlineData("routes//Initial")]
    [InlineData("routes/")]
    [InlineData("")]
    [InlineData("route*")]
    public void An_address_that_could_leave_the_content_folder_is_rejected(string address)
    {
        // None of these files exist, and Assert.Throws accepts only the exact type, so an
        // ArgumentException instead of AssetNotFoundException shows that the form of the address
        // is judged before any lookup.
        Assert.Throws<ArgumentException>(() => Assets.Load<Route>(address));
        Assert.Throws<ArgumentException>(() => Assets.Load<byte[]>(address));
        Assert.Throws<ArgumentException>(() => Assets.Exists(address));
        // Await has to rethrow the ArgumentException itself, not wrapped in an AggregateException.
        Assert.Throws<ArgumentException>(() => _host.Await(Assets.LoadAsync<string>(address)));
    }

    [Fact]
    public void The_address_transform_rewrites_before_lookup_and_its_result_is_checked_too()
    {
        _content.Write("addon/routes/Initial.json", """{ "Name": "addon", "Stops": 9 }""");
        // With this in place routes/Initial is looked up as addon/routes/Initial, while callers go
        // on using the short address.
        Assets.AddressTransform = a => "addon/" + a;

        Assert.Equal("addon", Assets.Load<Route>("routes/Initial").Asset.Name);
        Assert.True(Assets.Exists("routes/Initial"));
        var missing = Assert.Throws<AssetNotFoundException>(() => Assets.Load<Route>("routes/None"));
        // The message must name the rewritten address, since that is the one whose file is
        // missing.
        Assert.Contains("'addon/routes/None'", missing.Message);

        Assets.AddressTransform = _ => "../outside";
        // The handle from the first load is still held, so this also shows that the cached route
        // is not handed out under the caller's address before the transform has run.
        Assert.Throws<ArgumentException>(() => Assets.Load<Route>("routes/Initial"));
    }

    [Fact]
    public void Handles_share_one_instance_until_the_last_is_released()
    {
        _content.Write("routes/Initial.json", """{ "Name": "first", "Stops": 3 }""");
        var first = Assets.Load<Route>("routes/Initial");
        var second = Assets.Load<Route>("routes/Initial");
        Assert.Same(first.Asset, second.Asset);
        Assert.Equal(1, Assets.CachedCount);

        first.Dispose();
        // A second Dispose on the same handle must not count again. Two handles are out and one is
        // released, so one user remains; if this call took that one away too, the third load would
        // decode a new instance and the Same check below would fail.
        first.Dispose();
        Assert.True(first.IsReleased);
        var third = Assets.Load<Route>("routes/Initial");
        Assert.Same(second.Asset, third.Asset);

        second.Dispose();
        third.Dispose();
        Assert.Equal(0, Assets.CachedCount);
        using var fresh = Assets.Load<Route>("routes/Initial");
        // The count fell to zero, so the file is decoded again. Route is a record and the two are
        // equal by value, which is why the check is on the reference.
        Assert.NotSame(first.Asset, fresh.Asset);
    }

    [Fact]
    public void The_same_address_as_another_type_is_a_separate_asset()
    {
        _content.Write("routes/Initial.json", """{ "Name": "first", "Stops": 3 }""");

        using var route = Assets.Load<Route>("routes/Initial");
        using var text = Assets.Load<string>("routes/Initial");

        Assert.StartsWith("{", text.Asset);
        // The cache tells entries apart by type as well as address: one file gives two entries
        // here, a Route and its raw text.
        Assert.Equal(2, Assets.CachedCount);
    }

    [Fact]
    public void A_handle_released_with_a_component_is_released_when_the_component_is_destroyed()
    {
        _content.Write("routes/Initial.json", """{ "Name": "first", "Stops": 3 }""");
        var go = new GameObject("owner");
        var holder = go.AddComponent<Holder>();
        var handle = Assets.Load<Route>("routes/Initial").ReleaseWith(holder);
        // A frame passes with the owner alive, to show that the handle is not released merely by
        // stepping.
        _host.Step();
        Assert.False(handle.IsReleased);

        EngineObject.Destroy(go);
        // The release is checked only after a step, so destruction has had a frame in which to
        // take effect.
        _host.Step();

        Assert.True(handle.IsReleased);
        Assert.Equal(0, Assets.CachedCount);
        // Disposing by hand after the owner has released the handle must do no harm.
        handle.Dispose();

        // The owner is already destroyed and can never trigger a release later, so the handle must
        // come back released at once and leave nothing cached.
        Assert.True(Assets.Load<Route>("routes/Initial").ReleaseWith(holder).IsReleased);
        Assert.Equal(0, Assets.CachedCount);
    }

    [Fact]
    public void Load_async_reads_without_blocking_and_decodes_on_the_main_thread()
    {
        _content.Write("notes/Thread.json", "7");
        _content.Write("routes/Initial.json", """{ "Name": "first", "Stops": 3 }""");
        var mainThread = Environment.CurrentManagedThreadId;

        var note = _host.Await(Assets.LoadAsync<ThreadNote>("notes/Thread"));
        var route = _host.Await(Assets.LoadAsync<Route>("routes/Initial"));
        using var again = Assets.Load<Route>("routes/Initial");

        // The id recorded by the converter must be that of the test's thread, which is the one
        // driving the host in Await.
        Assert.Equal((7, mainThread), (note.Asset.Value, note.Asset.ReadOnThread));
        // The synchronous load finds the instance that the async load put in the cache, so both
        // ways share one cache.
        Assert.Same(route.Asset, again.Asset);
        Assert.Throws<AssetNotFoundException>(() => _host.Await(Assets.LoadAsync<Route>("routes/None")));
    }

    [Fact]
    public void Load_async_honours_cancellation_and_keeps_nothing()
    {
        _content.Write("routes/Initial.json", """{ "Name": "first", "Stops": 3 }""");
        using var cancelled = new CancellationTokenSource();
        cancelled.Cancel();

        // ThrowsAny also accepts subclasses such as TaskCanceledException, which awaiting a
        // cancelled task raises.
        Assert.ThrowsAny<OperationCanceledException>(() => _host.Await(Assets.LoadAsync<Route>("routes/Initial", cancelled.Token)));
        Assert.Equal(0, Assets.CachedCount);
    }
}
