using System.Numerics;
using App.EndlessDungeon.Standbys;
using App.Localizations.UIStrings;
using App.UI.Modals;
using Platform.Engine;
using Platform.UI;

namespace Bench.Endless;

/// <summary>
/// "endless-standby": an Endless Dungeon stage between battles with the standby window open over it, against the same
/// stage without it, in one run: the window's cost as a multiple of the stage's, and its bytes per steady frame.
/// </summary>
public static class EndlessStandbyBench
{
    public const string Command = "endless-standby";
    public const int Frames = 2_000;

    public static int Run(TextWriter output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var results = new List<(string Name, double Ms, double Bytes, bool Settled)>();
        foreach (var withWindow in (ReadOnlySpan<bool>)[false, true])
        {
            using var scenario = new EndlessStandbyScenario(withWindow);
            var warmup = FrameCost.WarmUp(scenario);
            var (ms, bytes) = FrameCost.Measure(scenario, Frames);
            results.Add((withWindow ? "the standby window open (the menu, the points, the coming waves, a description)" : "the stage without it", ms, bytes, warmup.Settled));
        }

        foreach (var (name, ms, bytes, settled) in results)
        {
            output.WriteLine($"{name}: {ms:F4} ms/frame, {bytes:F1} bytes/frame over {Frames} frames{(settled ? string.Empty : " (NOT settled)")}");
        }

        output.WriteLine($"the window costs {results[1].Ms / results[0].Ms:F2} times the stage's logic alone");
        return 0;
    }
}

/// <summary>
/// The stage of <see cref="EndlessWaveScenario"/> with no wave, and, when asked, the standby window's template copied
/// onto an overlay canvas as the modal shows it: its menu page, the points counter following the action points, the
/// wave panel previewing the stage's battle and following the buff levels, and the description panel describing an
/// entry. The window's pages wait on presses, so what a frame of it costs is its canvas and its followers.
/// </summary>
public sealed class EndlessStandbyScenario : IFrameScenario
{
    private readonly EndlessWaveScenario _stage = new(withWave: false);
    private readonly EndlessDungeonActionPointManager _points = new();

    public EndlessStandbyScenario(bool withWindow)
    {
        if (!withWindow)
        {
            return;
        }

        var host = _stage.Host;
        var assets = host.Engine.Assets;
        var strings = UILocalizeStringDataBaseLoader.Load(assets);
        var template = EndlessDungeonStandbyRootView.Template(assets, 4);
        host.Run(() =>
        {
            var canvasObject = new GameObject("StandbyCanvas");
            canvasObject.Transform.LocalScale = new Vector3(ModalCanvasFitter.AnchoredUnitSize);
            var canvas = canvasObject.AddComponent<Canvas>();
            canvas.Size = PlayerModalLayout.DesignSize;
            canvas.Overlay = true;
            var view = EngineObject.Instantiate(template, canvasObject.Transform).GetComponent<EndlessDungeonStandbyRootView>()!;
            _points.ResetPoint(isFirstBattle: false);
            view.RemainCustomPointView!.Initialize(_points);
            view.WaveStandbyView!.Initialize(_stage.Battle, _stage.Buffs, strings.EndlessDungeons);
            view.StandbyMenuView!.GameObject.SetActive(true);
            view.Requester!.DetailView!.Clear();
            view.Requester.GameObject.SetActive(true);
        });
        host.Step(2);
    }

    public void Frame() => _stage.Frame();

    public void Dispose()
    {
        _stage.Dispose();
        _points.Dispose();
    }
}
