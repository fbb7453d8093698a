/*
 * Loads prefabs, scenario tables and talkers from JSON written to a temporary content folder,
 * through a real GameHost. The constructor writes a valid talker and table, builds the host and
 * registers the Kirune asset types; a test then writes its own files with Write, wraps command
 * JSON in a small object tree with Scene, and loads the result. Good files are checked for
 * resolved references and sharing between copies, bad ones for the file, place and reason in the
 * error. Dispose removes the host and then the folder.
 */
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Commands;
using Tolvane.Kirunes.Scenarios;
using Tolvane.Kirunes.Sequences;
using Tolvane.Kirunes.Timelines;

namespace Kirune.Tests;

/// <summary>Sequences, scenario tables and talkers read from files, and each kind of bad entry refused at load with the file and the place named.</summary>
public sealed class SequenceFileTests : IDisposable
{
    /// <summary>
    /// In expressions of this class the bare name Guid means this string, which is why the type is
    /// written System.Guid when the folder name is made.
    /// </summary>
    private const string Guid = "0e5f5c2a-7d5b-4c1e-9f55-3a1b2c3d4e5f";

    /// <summary>
    /// A random folder for each test instance keeps tests from seeing each other's files, so the
    /// fixed name bad.json can be reused by every case.
    /// </summary>
    private readonly string _content = Path.Combine(Path.GetTempPath(), "kirune-test-" + System.Guid.NewGuid().ToString("N"));
    private readonly GameHost _host;

    public SequenceFileTests()
    {
        Write("kirune/talkers/noriva.json", """{ "nameTextData": [ "ノリヴァ", "Noriva" ], "themeColor": "#F2B45A" }""");
        // The first line names its talker by content path without the extension; the second has no
        // talker and is a selection with one answer, the least a selection may have.
        Write("kirune/scenarios/short.json", """
            {
              "dataList": [
                { "talkerData": "kirune/talkers/noriva", "textData": [ "やあ", "Hi" ] },
                { "textData": [ "どっち？", "Which?" ], "isSelection": true, "selections": [ { "textData": [ "右", "Right" ] } ], "textAnchor": "MiddleCenter" }
              ]
            }
            """);
        _host = GameHost.Create(o =>
        {
            o.ContentRoot = _content;
            o.Installers.Add(new DelegateInstaller(static b =>
            {
                // Autofac keeps both registrations of the same service, so the test's component
                // type is added beside the Kirune ones instead of replacing them.
                b.RegisterType<KirunePrefabTypes>().As<IPrefabTypeSource>();
                b.RegisterInstance(new TestTypes()).As<IPrefabTypeSource>();
            }));
            o.Scenes.Register("Test", static _ => { });
        });
        _host.LoadScene("Test");
        // Needs the asset store of the finished host, and has to come before any test loads a
        // table or talker.
        Tolvane.Kirunes.Assets.KiruneAssets.Register(_host.Engine.Assets);
    }

    public void Dispose()
    {
        // The host goes first, so nothing in it can still be using the files when the folder is
        // deleted.
        _host.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void A_sequence_file_gives_each_copy_its_commands_with_references_into_that_copy()
    {
        // With two dollar signs only doubled braces interpolate: the JSON braces stay literal, and
        // the GUID constant is inserted into the clip entry.
        Write("prefabs/scene.json", Scene($$"""
            { "kind": "Label", "labelName": "Start" },
            { "kind": "PlayScenario", "scenarioTable": "kirune/scenarios/short", "scenarioIndex": 0, "talkerTransform": "Speaker", "jumpToInfos": [ { "jumpToLabelName": "Start" } ] },
            { "kind": "CommandGroup", "isPlayOnParallel": true, "commandList": [ { "kind": "WaitForSeconds", "waitSeconds": 0.5 } ] },
            { "kind": "PlayTimelineClip", "timelineController": "Timeline", "targetClipGuidString": "{{Guid}}", "isLoop": true },
            { "kind": "EndParallelCommandsSection" }
            """));
        using var prefab = _host.Engine.Assets.Load<Prefab>("prefabs/scene");

        // Two copies of one prefab are needed to tell what belongs to a copy from what is shared.
        var (one, two) = _host.Run(() => (EngineObject.Instantiate(prefab.Asset), EngineObject.Instantiate(prefab.Asset)));
        var sequence = one.GetComponentInChildren<KiruneSequence>()!;
        var scenario = Assert.IsType<PlayScenario>(sequence.CommandList[1]);
        var line = scenario.TargetScenarioData!;

        Assert.Equal(["Label", "PlayScenario", "CommandGroup", "PlayTimelineClip", "EndParallelCommandsSection"], sequence.CommandList.Select(static c => c.GetType().Name));
        // The file says only "Speaker"; the name must resolve to the transform inside the same
        // copy, not to one in the prefab or in the other copy.
        Assert.Same(one.Transform.Find("Speaker"), scenario.TalkerTransform);
        Assert.Equal(("Noriva", "Hi", "Start"), (line.TalkerData!.NameTextData.GetTextBy(1), line.TextData.GetTextBy(1), scenario.JumpToInfos[0].JumpToLabelName));
        Assert.Equal(Platform.Rendering.TextAlignment.MiddleCenter, scenario.ScenarioTable!.DataList[1].TextAnchor);
        // The object name "Timeline" resolves to the component on it that implements the
        // controller interface.
        Assert.Same(one.GetComponentInChildren<TimelineStandIn>(), Assert.IsType<PlayTimelineClip>(sequence.CommandList[3]).TimelineController);
        // Commands are separate objects for each copy, while the scenario table is one loaded
        // asset that both copies refer to.
        Assert.NotSame(sequence.CommandList[1], two.GetComponentInChildren<KiruneSequence>()!.CommandList[1]);
        Assert.Same(scenario.ScenarioTable, Assert.IsType<PlayScenario>(two.GetComponentInChildren<KiruneSequence>()!.CommandList[1]).ScenarioTable);
    }

    /// <summary>
    /// Each row holds a description, the command JSON, the expected place and the start of the
    /// reason. Nesting errors name the list as the place and put the positions in the reason,
    /// counted within that list: in the group row the two inner commands are 0 and 1, although the
    /// group itself is commandList[0].
    /// </summary>
    public static TheoryData<string, string, string, string> BadCommands => new()
    {
        { "an empty entry", """{ "kind": "Label" }, null""", "commandList[1]", "expected a command { \"kind\": ..., ... }, found null" },
        { "an entry without a kind", """{ "kind": "Label" }, { "labelName": "x" }""", "commandList[1]", "a command needs a \"kind\"" },
        { "an unknown kind", """{ "kind": "Lable" }""", "commandList[0]", "there is no kind \"Lable\" of a command" },
        { "an unknown field", """{ "kind": "Label", "name": "x" }""", "commandList[0].name", "a Label has no key \"name\"" },
        { "a bad guid", """{ "kind": "Log" }, { "kind": "PlayTimelineClip", "timelineController": "Timeline", "targetClipGuidString": "1234" }""", "commandList[1].targetClipGuidString", "\"1234\" is not a GUID" },
        { "a nested section", """{ "kind": "StartParallelCommandsSection" }, { "kind": "Log" }, { "kind": "StartParallelCommandsSection" }""", "commandList", "command 2 starts a parallel section inside the one command 0 started" },
        { "a nested section in a group", """{ "kind": "CommandGroup", "commandList": [ { "kind": "StartParallelCommandsSection" }, { "kind": "StartParallelCommandsSection" } ] }""", "commandList[0].commandList", "command 1 starts a parallel section inside the one command 0 started" },
    };

    [Theory]
    [MemberData(nameof(BadCommands))]
    public void A_bad_command_fails_the_file_at_load_naming_its_place(string what, string commands, string field, string reason)
    {
        Write("prefabs/bad.json", Scene(commands));

        // Loading alone must throw, with no copy instantiated. Dispose is reached only if the load
        // succeeds, and then releases the handle before the assertion fails.
        var error = Assert.Throws<PrefabFormatException>(() => _host.Engine.Assets.Load<Prefab>("prefabs/bad").Dispose());

        // The description serves as the failure message, so a failing row can be told from the
        // others.
        Assert.True(error.File.EndsWith("prefabs/bad.json", StringComparison.Ordinal), what);
        Assert.Equal((field, "KiruneSequence"), (error.Field, error.Component));
        Assert.StartsWith(reason, error.Reason, StringComparison.Ordinal);
        Assert.NotNull(error.LineNumber);
    }

    /// <summary>
    /// Each table has one defect: a talker with no file, a selection without answers, an empty text
    /// list and a misspelled key. Positions count from zero, so the faulty selection, second in its
    /// list, is dataList[1].
    /// </summary>
    [Theory]
    [InlineData("""{ "dataList": [ { "talkerData": "kirune/talkers/nobody", "textData": [ "a" ] } ] }""", "the talker of dataList[0] 'kirune/talkers/nobody' cannot be loaded")]
    [InlineData("""{ "dataList": [ { "textData": [ "a" ] }, { "textData": [ "b" ], "isSelection": true } ] }""", "dataList[1] is a selection without answers")]
    [InlineData("""{ "dataList": [ { "textData": [] } ] }""", "dataList[0].textData has no text in any language")]
    [InlineData("""{ "dataList": [ { "textData": [ "a" ], "talkrData": "x" } ] }""", "talkrData")]
    public void A_bad_scenario_table_fails_at_load_naming_the_line(string table, string reason)
    {
        Write("kirune/scenarios/bad.json", table);

        var error = Assert.Throws<AssetFormatException>(() => _host.Engine.Assets.Load<KiruneScenarioTable>("kirune/scenarios/bad").Dispose());

        Assert.Contains(reason, error.Message, StringComparison.Ordinal);
        Assert.EndsWith("kirune/scenarios/bad.json", error.File, StringComparison.Ordinal);
    }

    [Fact]
    public void A_table_holds_its_talkers_until_it_is_released()
    {
        var assets = _host.Engine.Assets;
        var table = assets.Load<KiruneScenarioTable>("kirune/scenarios/short");
        // Kept past the table's release only to compare identity; the test reads nothing from it
        // afterwards.
        var held = table.Asset.DataList[0].TalkerData;
        // Ending this using gives back just one of two holds, as the table still has its own. Once
        // the table is disposed too, nobody holds the talker, and the next load builds a new
        // object.
        using (var talker = assets.Load<Tolvane.Kirunes.Talkers.KiruneTalkerData>("kirune/talkers/noriva"))
        {
            Assert.Same(held, talker.Asset);
        }

        table.Dispose();
        using var again = assets.Load<Tolvane.Kirunes.Talkers.KiruneTalkerData>("kirune/talkers/noriva");

        Assert.NotSame(held, again.Asset);
    }

    private void Write(string relative, string text)
    {
        // Parent folders are created on demand and an existing file is overwritten.
        var file = Path.Combine(_content, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllText(file, text);
    }

    /// <summary>
    /// Puts the commands, given as comma-separated JSON objects, into a sequence on a child object.
    /// The siblings Speaker and Timeline exist so that commands can refer to them by name; renaming
    /// either breaks the tests that do.
    /// </summary>
    private static string Scene(string commands) => $$"""
        {
          "name": "Scene",
          "children": [
            { "name": "Speaker" },
            { "name": "Timeline", "components": [ { "type": "TimelineStandIn" } ] },
            {
              "name": "Sequence",
              "components": [
                {
                  "type": "KiruneSequence",
                  "commandList": [
                    {{commands}}
                  ]
                }
              ]
            }
          ]
        }
        """;

    private sealed class TestTypes : IPrefabTypeSource
    {
        /// <summary>
        /// The registered name has to equal the "type" text in the JSON of Scene, which is a
        /// literal and does not follow a rename of the class.
        /// </summary>
        public void Register(PrefabTypes types) => types.Add<TimelineStandIn>(nameof(TimelineStandIn));
    }

    /// <summary>
    /// Gives the timeline reference something to resolve to. Its calls finish at once and play
    /// nothing, since the tests only check which object a command points to.
    /// </summary>
    private sealed class TimelineStandIn : Behaviour, IKiruneTimelineController
    {
        public ValueTask PlayClip(System.Guid targetClipGuid, bool isPlayOnLoop) => ValueTask.CompletedTask;

        public bool EndClipPlayFor(System.Guid targetClipGuid) => false;

        public ValueTask ForceEndClipPlayWithPlayALotOfFrame() => ValueTask.CompletedTask;

        public ValueTask ExecutePreWarmPlayable(CancellationToken cancellationToken) => ValueTask.CompletedTask;
    }
}
