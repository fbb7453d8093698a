/*
 * Uses the pause menu's problem report through simulated button presses and checks the file it
 * leaves on disk. The constructor starts a file-based reporter in a temporary folder, registers it
 * with the host and sets up a camera and a world-space canvas. Open then instantiates the menu on
 * that canvas. One test types and saves a note; the other gives the menu no reporter and expects
 * its button to be hidden.
 */
using System.Numerics;
using App.DevTools;
using App.Systems.Pause;
using App.Tests.Core;
using App.UI;
using App.UI.Menus;
using Autofac;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Platform.Services;
using Platform.UI;

namespace App.Tests.DevTools;

/// <summary>
/// The pause menu's problem report as a player uses it: the button opens the keyboard page, the keys type the note,
/// the save button writes it as a report file in the local crash-report folder and closes the page.
/// </summary>
public sealed class PauseMenuReportTests : IDisposable
{
    /// <summary>
    /// Each test instance gets its own folder, so the single-file check cannot see another run's
    /// reports.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("vorlen-report-").FullName;
    private readonly FileCrashReporter _reports;
    private readonly GameHost _host;
    private readonly Camera _camera;
    private readonly Canvas _canvas;

    public PauseMenuReportTests()
    {
        // The second path also lies in the temporary folder, and warnings are discarded.
        _reports = new FileCrashReporter(_data, Path.Combine(_data, "none.json"), observeProcess: false, warn: static _ => { });
        _reports.Start(new CrashReporterConfiguration());
        // External ownership keeps the container from disposing the reporter with the host;
        // Dispose below does that itself.
        _host = GameHost.Create(o => o.Installers.Add(new DelegateInstaller(b => b.RegisterInstance(_reports).As<ICrashReporter>().ExternallyOwned())));
        _host.Engine.Scenes.CreateScene("Pause");
        _camera = new GameObject("Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var canvasObject = new GameObject("Canvas");
        canvasObject.Transform.Position = new Vector3(0f, 0f, -2f);
        // At this scale the canvas of 1280 by 720 measures about 2.3 by 1.3 world units, two units
        // from the origin along negative Z.
        canvasObject.Transform.LocalScale = new Vector3(0.0018f);
        _canvas = canvasObject.AddComponent<Canvas>();
        _canvas.Size = new Vector2(1280f, 720f);
        // The result is dropped, so the call matters only for what it sets up before the first
        // press.
        _host.Engine.GetUISystem();
    }

    public void Dispose()
    {
        // The host goes first because it still uses the reporter, and the folder goes last, when
        // neither can write to it.
        _host.Dispose();
        _reports.Dispose();
        Directory.Delete(_data, recursive: true);
    }

    [Fact]
    public void The_typed_note_is_written_to_the_local_crash_report_folder_and_the_page_closes()
    {
        var reporter = Open();
        Assert.False(reporter.Keyboard!.ActiveSelf);

        Press(reporter.ReportButton!);
        Assert.True(reporter.Keyboard.ActiveInHierarchy);
        var keys = reporter.Keyboard.GetComponentInChildren<VirtualInput>()!;
        // The buttons stand in the same order as the lower layer's characters, so a letter's index
        // there is also its button's index.
        Press(keys.Buttons[VirtualInput.LowerLayer.ToList().IndexOf("h")]);
        Press(keys.Buttons[VirtualInput.LowerLayer.ToList().IndexOf("i")]);
        Assert.Equal("hi", reporter.InputField!.Value.Value);

        Press(reporter.ReportSendButton!);

        // Saving has to close the page and also empty the field, so that the next note starts
        // blank.
        Assert.False(reporter.Keyboard.ActiveSelf);
        Assert.Equal(string.Empty, reporter.InputField.Value.Value);
        // One save must leave exactly one report file.
        var file = Assert.Single(Directory.GetFiles(_reports.ReportsFolder, "*.json"));
        Assert.StartsWith(Path.Combine(_data, FileCrashReporter.ReportsFolderName), file, StringComparison.Ordinal);
        Assert.Contains("Report: hi", File.ReadAllText(file), StringComparison.Ordinal);

        // A second press of the button closes the page it opened.
        Press(reporter.ReportButton!);
        Press(reporter.ReportButton!);
        Assert.False(reporter.Keyboard.ActiveSelf);
    }

    [Fact]
    public void Without_a_crash_reporter_the_button_does_not_show()
    {
        var view = _host.Run(() =>
        {
            var strings = MenuDialogStrings.Load(_host.Engine.Assets, PauseModalLayout.Address);
            var made = _host.Engine.ProjectContext.Resolve<IInstantiator>().Instantiate(PauseModalLayout.MainView(strings), _canvas.Transform);
            // The missing reporter is handed over before the first step, so the view has it when
            // its frame callbacks run.
            made.GetComponent<PauseMenuBugReporter>()!.Contract(null);
            return made;
        });
        _host.Step(2);
        Assert.False(view.GetComponent<PauseMenuBugReporter>()!.ReportButton!.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Instantiates the main view through the project's container so that its dependencies are
    /// injected, then steps two frames so that it is set up before a test presses anything.
    /// </summary>
    private PauseMenuBugReporter Open()
    {
        var reporter = _host.Run(() =>
        {
            var strings = MenuDialogStrings.Load(_host.Engine.Assets, PauseModalLayout.Address);
            return _host.Engine.ProjectContext.Resolve<IInstantiator>().Instantiate(PauseModalLayout.MainView(strings), _canvas.Transform).GetComponent<PauseMenuBugReporter>()!;
        });
        _host.Step(2);
        return reporter;
    }

    private void Press(Button button) => UiPointer.Press(_host, _camera, _canvas, button);
}
