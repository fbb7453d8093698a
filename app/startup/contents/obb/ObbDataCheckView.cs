using AndroidObbFileSystem.Runtime;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Input;
using Platform.Tasks;
using Platform.UI;

namespace App.Systems.OBB;

/// <summary>
/// The entry scene's wait for the expansion file: a loading view with a bar while it is awaited, then the copy of the
/// audio files out of it; an error view and a quit on the controller's A button when it does not come in time. On the
/// desktop the A button is the gamepad's South button or the A key.
/// </summary>
public sealed class ObbDataCheckView : Behaviour
{
    public const float StartDelaySecond = 3f;
    public const float FadeSecond = 0.2f;
    public const float FadeHoldSecond = 0.5f;

    public const GamepadButton ExitGamepadButton = GamepadButton.South;
    public const Key ExitKey = Key.A;

    public GameObject? LoadingViewObjects { get; set; }

    public GameObject? ErrorViewObjects { get; set; }

    /// <summary>The loading view's bar, filled from the left.</summary>
    public Image? LoadingBarImage { get; set; }

    public CanvasGroup? RootCanvasGroup { get; set; }

    /// <summary>How long to wait for the file, in seconds.</summary>
    public float TimeOutSecond { get; set; } = 5f;

    /// <summary>Shows the expected file path while waiting.</summary>
    public Text? DebugText { get; set; }

    /// <summary>
    /// True when the audio files are in place; false when cancelled during the first wait, or when the file never came
    /// and the application is quitting.
    /// </summary>
    public async ValueTask<bool> WaitCheckObbDataInvalid(CancellationToken cancellationToken)
    {
        if (await Frame.Delay(StartDelaySecond, cancellationToken).SuppressCancellationThrow())
        {
            return false;
        }

        if (IsExistObbFile())
        {
            await ExtractObb();
            return true;
        }

        if (DebugText is not null)
        {
            DebugText.Content = AndroidNativePathProvider.ObbPath;
        }

        await ShowLoadingView(cancellationToken);
        if (await CheckObbInvalidedAnthillTimeOut(TimeOutSecond, cancellationToken))
        {
            await HideWithFade(cancellationToken);
            await ExtractObb();
            return true;
        }

        await ShowErrorView(cancellationToken);
        await WaitGetExitButtonInput(cancellationToken);
        QuitApplication();
        return false;
    }

    public static ValueTask ExtractObb() => ObbStreamingAssetsExtractor.ExtractTo(AndroidNativePathProvider.AndroidApplicationDirPath);

    /// <summary>Whether the expansion file is there (on the desktop it is the install's content folder).</summary>
    public static bool IsExistObbFile()
    {
        var path = AndroidNativePathProvider.ObbPath;
        return File.Exists(path) || Directory.Exists(path);
    }

    /// <summary>Looks for the file once a frame while the bar fills; true when it appeared within the time.</summary>
    public async ValueTask<bool> CheckObbInvalidedAnthillTimeOut(float waitTimeSecond, CancellationToken cancellationToken)
    {
        var progress = 0f;
        while (true)
        {
            if (await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                return false;
            }

            if (progress > 1f)
            {
                return false;
            }

            SetBarFill(progress);
            progress += Time.DeltaTime / waitTimeSecond;
            if (IsExistObbFile())
            {
                SetBarFill(1f);
                return true;
            }
        }
    }

    public async ValueTask ShowLoadingView(CancellationToken cancellationToken)
    {
        await HideWithFade(cancellationToken);
        LoadingViewObjects?.SetActive(true);
        ErrorViewObjects?.SetActive(false);
        await ShowWithFade(cancellationToken);
    }

    public async ValueTask ShowErrorView(CancellationToken cancellationToken)
    {
        await HideWithFade(cancellationToken);
        LoadingViewObjects?.SetActive(false);
        ErrorViewObjects?.SetActive(true);
        await ShowWithFade(cancellationToken);
    }

    public async ValueTask ShowWithFade(CancellationToken cancellationToken)
    {
        if (RootCanvasGroup is { } group)
        {
            await group.FadeAsync<LinearEasing>(group.Alpha, 1f, FadeSecond, cancellationToken);
        }

        await Frame.Delay(FadeHoldSecond, cancellationToken);
    }

    public async ValueTask HideWithFade(CancellationToken cancellationToken)
    {
        await Frame.Delay(FadeHoldSecond, cancellationToken);
        if (RootCanvasGroup is { } group)
        {
            await group.FadeAsync<LinearEasing>(group.Alpha, 0f, FadeSecond, cancellationToken);
        }
    }

    /// <summary>Completes at the first frame in which the A button went down.</summary>
    public async ValueTask WaitGetExitButtonInput(CancellationToken cancellationToken)
    {
        var input = Engine.Input;
        do
        {
            await Frame.Next(FramePhase.Update, cancellationToken);
        }
        while (!input.GetGamepadButtonDown(ExitGamepadButton) && !input.GetKeyDown(ExitKey));
    }

    public static void QuitApplication() => EngineContext.Current.Lifetime.Quit();

    protected override void Start()
    {
        if (RootCanvasGroup is not null)
        {
            RootCanvasGroup.Alpha = 0f;
        }

        LoadingViewObjects?.SetActive(false);
        ErrorViewObjects?.SetActive(false);
        SetBarFill(0f);
    }

    private void SetBarFill(float fill)
    {
        if (LoadingBarImage is not null)
        {
            LoadingBarImage.FillAmount = fill;
        }
    }
}
