/*
 * Checks how document texts are dealt out to surfaces and how a renderer writes them. Surfaces
 * builds objects carrying a text, a renderer and an assigner, and Doc builds the documents; the
 * executor then matches assigners to a database for a given chapter. Engine objects are created
 * and read inside the host's Run, after the constructor has loaded the scene.
 */
using App.Localizations;
using App.Systems.TextData;
using App.Talks.FreeDocuments;
using Platform.Engine;
using Platform.Hosting;
using Platform.UI;
using static App.Talks.FreeDocuments.FreeDocumentType;

namespace App.Tests.Talks;

/// <summary>Document texts given to surfaces by kind and chapter, each at most once, with plain line ends.</summary>
public sealed class FreeDocumentTests : IDisposable
{
    private readonly GameHost _host = GameHost.Create(o => o.Scenes.Register("Town", static _ => { }));

    public FreeDocumentTests() => _host.LoadScene("Town");

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The limited text runs from chapter 10 to 12 with the last one included. At 12 two texts fit
    /// three surfaces and one keeps its default; at 13 only one text is left, so two do. The Magian
    /// text never fits these surfaces.
    /// </summary>
    [Theory]
    [InlineData(12, new[] { "limited", "always", "default" })]
    [InlineData(13, new[] { "always", "default", "default" })]
    public void Surfaces_of_one_kind_share_no_text_and_a_limited_text_follows_its_chapters(int chapter, string[] expected)
    {
        var surfaces = _host.Run(() => Surfaces(VorlenTimes, VorlenTimes, VorlenTimes));
        var executor = _host.Run(() =>
        {
            var e = new GameObject("Executor").AddComponent<RandomFreeDocumentAssignExecutor>();
            e.Assigners = [.. surfaces.Select(static s => s.Assigner)];
            // A fixed seed makes each run deal the texts in the same way.
            e.RandomSource = new Random(4);
            return e;
        });
        var database = new FreeDocumentDatabase([Doc("magazine", Magian), Doc("limited", VorlenTimes, 10, 12), Doc("always", VorlenTimes)]);

        _host.Run(() => executor.Execute(database, chapter));

        // The pairing is random: which surface got which text is not fixed, only the set and the one left over.
        var shown = surfaces.Select(s => _host.Run(() => s.Text.Content)).ToArray();
        Assert.Equal(expected.Order(), shown.Order());
    }

    [Fact]
    public void Carriage_returns_are_dropped_and_a_renderer_without_a_text_ignores_renders()
    {
        var (_, renderer, text) = _host.Run(() => Surfaces(Magian)[0]);
        _host.Run(() => renderer.Render(Doc("a\r\nb\r\nc", Magian)));
        Assert.Equal("a\nb\nc", _host.Run(() => text.Content));

        var bare = _host.Run(static () => new GameObject("Bare").AddComponent<FreeDocumentRenderer>());
        _host.Run(() => bare.Render(Doc("x", Magian)));
        Assert.Null(bare.Rendered);
    }

    /// <summary>
    /// Every surface starts with the text "default", which is how a test recognises one that was
    /// given nothing.
    /// </summary>
    private static (FreeDocumentAssigner Assigner, FreeDocumentRenderer Renderer, Text Text)[] Surfaces(params FreeDocumentType[] kinds)
        => [.. kinds.Select((kind, i) =>
        {
            var surface = new GameObject($"Surface{i}");
            var text = surface.AddComponent<Text>();
            text.Content = "default";
            var renderer = surface.AddComponent<FreeDocumentRenderer>();
            renderer.Text = text;
            var assigner = surface.AddComponent<FreeDocumentAssigner>();
            assigner.Type = kind;
            assigner.DocumentRenderer = renderer;
            return (assigner, renderer, text);
        })];

    /// <summary>
    /// Passing a start chapter is what makes a document limited. The same text fills all eight
    /// language slots, so the current language does not affect results.
    /// </summary>
    private static FreeDocumentData Doc(string text, FreeDocumentType kind, int? start = null, int end = 0) => new()
    {
        Name = text,
        Type = kind,
        IsLimitedFreeDocument = start is not null,
        StartChapterIndex = start ?? 0,
        EndChapterIndex = end,
        TextTable = new TextTable(new LocalizeLargeStringTable(text, text, text, text, text, text, text, text)),
    };
}
