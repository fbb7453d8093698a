using AndroidObbFileSystem.Runtime;
using App.Systems.OBB;
using Platform.Engine;
using Platform.Hosting;
using Platform.Input;
using Platform.UI;

namespace App.Tests.Startup.Contents;

/// <summary>The entry scene's wait for the expansion file: on the desktop, the install's content folder.</summary>
public sealed class ObbDataCheckTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "vorlen-obb-" + Guid.NewGuid().ToString("N"));
    private readonly string _content;
    private readonly string _data;

    public ObbDataCheckTests()
    {
        _content = Path.Combine(_folder, "content");
        _data = Path.Combine(_folder, "data");
        Directory.CreateDirectory(Audio);
        foreach (var name in ObbStreamingAssetsExtractor.AssetsNames.DataList)
        {
            File.WriteAllText(Path.Combine(Audio, name), "bank " + name);
        }
    }

    private string FilesFolder => Path.Combine(_data, "files");

    private string Audio => Path.Combine(_content, "audio");

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void With_the_expansion_file_present_the_check_answers_true_after_3_s_and_copies_every_audio_file()
    {
        using var host = CreateHost(_content);
        var view = CreateView();
        var check = host.Run(() => view.WaitCheckObbDataInvalid(CancellationToken.None).AsTask());

        host.StepSeconds(2.9);
        Assert.False(check.IsCompleted);
        Assert.True(host.Await(check));

        Assert.Equal(259, Directory.GetFiles(FilesFolder).Length);
        Assert.Equal("bank kexo.acf", File.ReadAllText(Path.Combine(FilesFolder, "kexo.acf")));
        Assert.True(host.Run(() => ObbStreamingAssetsExtractor.IsExtracted));
        Assert.False(view.LoadingViewObjects!.ActiveSelf);
        Assert.Equal(0f, view.RootCanvasGroup!.Alpha);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Without_the_expansion_file_the_error_view_shows_and_the_A_button_quits(bool onGamepad)
    {
        var missing = Path.Combine(_folder, "no-content");
        using var host = CreateHost(missing);
        var view = CreateView();
        var check = host.Run(() => view.WaitCheckObbDataInvalid(CancellationToken.None).AsTask());

        // 3 s, the loading view's fades, 5 s of waiting, the error view's fades.
        host.StepSeconds(3 + 1.4 + 5.2 + 1.4);
        Assert.False(check.IsCompleted);
        Assert.True(view.ErrorViewObjects!.ActiveSelf);
        Assert.False(view.LoadingViewObjects!.ActiveSelf);
        Assert.Equal(1f, view.RootCanvasGroup!.Alpha);
        Assert.Equal(missing, view.DebugText!.Content);
        Assert.False(host.Engine.Lifetime.QuitRequested);

        if (onGamepad)
        {
            host.Input.TapGamepad(GamepadButton.South);
        }
        else
        {
            host.Input.Tap(Key.A);
        }

        Assert.False(host.Await(check, maxFrames: 3));
        Assert.True(host.Engine.Lifetime.QuitRequested);
        Assert.False(Directory.Exists(FilesFolder));
    }

    [Fact]
    public void A_copy_that_cannot_read_its_source_keeps_the_earlier_copy_and_leaves_the_extraction_to_be_tried_again()
    {
        using var host = CreateHost(_content);
        Directory.CreateDirectory(FilesFolder);
        File.WriteAllText(Path.Combine(FilesFolder, "BGM.awb"), "good old copy");
        File.WriteAllText(Path.Combine(FilesFolder, "UI.acb"), "stale copy");
        File.Delete(Path.Combine(Audio, "BGM.awb"));

        host.Await(() => ObbStreamingAssetsExtractor.ExtractTo(FilesFolder));

        Assert.Equal("good old copy", File.ReadAllText(Path.Combine(FilesFolder, "BGM.awb")));
        Assert.Equal("bank UI.acb", File.ReadAllText(Path.Combine(FilesFolder, "UI.acb")));
        Assert.Empty(Directory.GetFiles(FilesFolder, "*.partial"));
        Assert.False(host.Run(() => ObbStreamingAssetsExtractor.IsExtracted));

        File.WriteAllText(Path.Combine(Audio, "BGM.awb"), "new bank");
        host.Await(() => ObbStreamingAssetsExtractor.ExtractTo(FilesFolder));
        Assert.Equal("new bank", File.ReadAllText(Path.Combine(FilesFolder, "BGM.awb")));
        Assert.True(host.Run(() => ObbStreamingAssetsExtractor.IsExtracted));

        // Once every file is in place, a later call in the same run copies nothing.
        File.WriteAllText(Path.Combine(Audio, "BGM.awb"), "newer bank");
        host.Await(() => ObbStreamingAssetsExtractor.ExtractTo(FilesFolder));
        Assert.Equal("new bank", File.ReadAllText(Path.Combine(FilesFolder, "BGM.awb")));
    }

    private GameHost CreateHost(string contentRoot) => GameHost.Create(o =>
    {
        o.ContentRoot = contentRoot;
        o.DataDirectory = _data;
    });

    private static ObbDataCheckView CreateView()
    {
        EngineContext.Current.Scenes.CreateScene("Entry");
        var root = new GameObject("Check");
        var view = root.AddComponent<ObbDataCheckView>();
        view.RootCanvasGroup = root.AddComponent<CanvasGroup>();
        view.LoadingViewObjects = new GameObject("Loading", root.Transform);
        view.LoadingBarImage = view.LoadingViewObjects.AddComponent<Image>();
        view.ErrorViewObjects = new GameObject("Error", root.Transform);
        view.DebugText = root.AddComponent<Text>();
        return view;
    }
}
