using System.Globalization;
using System.Text;
using App.Systems;
using App.Utilities.Extensions;
using Platform.Engine;
using Platform.Injection;
using Platform.Rendering;
using Platform.Services;
using Platform.Tasks;
using Platform.UI;
using R3;

namespace App.DevTools
{
    /// <summary>
    /// The pause menu's problem report: its button shows or hides the on-screen keyboard, and its send button files the
    /// typed note with the crash reporter as "Report: " and the text, at most one each 5 seconds of real time (the world
    /// may be stopped), the text cut to 2,000 characters with its control characters taken out.
    /// </summary>
    public sealed class PauseMenuBugReporter : Behaviour
    {
        public const string Prefix = "Report: ";
        public const double ThrottleSecond = 5.0;
        public const int MaxReportLength = 2000;

        private readonly CompositeDisposable _disposables = new();
        private ICrashReporter? _crashReporter;
        private double? _lastSentAt;

        public Button? ReportButton { get; set; }

        public GameObject? Keyboard { get; set; }

        public Button? ReportSendButton { get; set; }

        public InputField? InputField { get; set; }

        /// <summary>Without a crash reporter (a check scene that has none) the report button does not show.</summary>
        [Inject]
        public void Contract([InjectOptional] ICrashReporter? crashReporter) => _crashReporter = crashReporter;

        /// <summary>The report's message for <paramref name="typed"/>: the prefix, then the text without control characters, cut to the cap.</summary>
        public static string MessageOf(string? typed)
        {
            var text = new StringBuilder(Math.Min(typed?.Length ?? 0, MaxReportLength));
            foreach (var c in typed ?? string.Empty)
            {
                if (text.Length == MaxReportLength)
                {
                    break;
                }

                if (!char.IsControl(c))
                {
                    text.Append(c);
                }
            }

            // A cut must not leave half of a surrogate pair at the end.
            if (text.Length > 0 && char.IsHighSurrogate(text[^1]))
            {
                text.Length--;
            }

            return Prefix + text;
        }

        /// <summary>A press of the send button: filed unless one was filed less than 5 s of real time before.</summary>
        public bool TrySend()
        {
            if (_crashReporter is not { } reporter)
            {
                return false;
            }

            var now = Engine.Time.UnscaledTime;
            if (_lastSentAt is { } last && now - last < ThrottleSecond)
            {
                return false;
            }

            _lastSentAt = now;
            reporter.Notify(new PlayerProblemReport(MessageOf(InputField?.Value.Value)));
            Keyboard?.SetActive(false);
            if (InputField is { } field)
            {
                field.Value.Value = string.Empty;
            }

            return true;
        }

        protected override void Start()
        {
            if (_crashReporter is null)
            {
                ReportButton?.GameObject.SetActive(false);
                return;
            }

            if (ReportButton is { } report)
            {
                PointerDownTrigger.On(report.GameObject).OnPointerDownAsObservable
                    .Subscribe(this, static (_, self) => self.Keyboard?.SetActive(self.Keyboard is not { ActiveInHierarchy: true })).AddTo(_disposables);
            }

            if (ReportSendButton is { } send)
            {
                PointerDownTrigger.On(send.GameObject).OnPointerDownAsObservable.Subscribe(this, static (_, self) => self.TrySend()).AddTo(_disposables);
            }
        }

        protected override void OnDestroy() => _disposables.Dispose();
    }

    /// <summary>A problem the player typed: made for the report and never thrown.</summary>
    public sealed class PlayerProblemReport(string message) : Exception(message);

    /// <summary>
    /// The glyph check: the characters of a text that a font lacks, its fallback fonts searched too, each listed as often
    /// as it occurs; a non-empty result goes to the error log.
    /// </summary>
    public sealed class TohuCharChecker : Behaviour
    {
        public string? TextAsset { get; set; }

        /// <summary>The text of the last check.</summary>
        public string? Text { get; private set; }

        public FontRequest? Font { get; set; }

        public IReadOnlyList<FontRequest> FallbackFonts { get; set; } = [];

        /// <summary>What the last check found missing; empty when the font shows it all.</summary>
        public string Missing { get; private set; } = string.Empty;

        /// <summary>Checks <see cref="TextAsset"/> against the font; true when every character is there.</summary>
        public bool RenderTest()
        {
            Text = TextAsset ?? string.Empty;
            Missing = MissingIn(Text, Font ?? FontRequest.Default, FallbackFonts);
            if (Missing.Length > 0)
            {
                Engine.Console.LogError(Missing);
            }

            return Missing.Length == 0;
        }

        /// <summary>The 16-bit units of <paramref name="text"/> that neither the font nor a fallback holds, in order.</summary>
        public static string MissingIn(string text, FontRequest font, IReadOnlyList<FontRequest> fallbacks)
        {
            ArgumentNullException.ThrowIfNull(text);
            ArgumentNullException.ThrowIfNull(font);
            ArgumentNullException.ThrowIfNull(fallbacks);
            var missing = new StringBuilder();
            foreach (var c in text)
            {
                if (char.IsControl(c) || font.Contains(c) || fallbacks.Any(f => f.Contains(c)))
                {
                    continue;
                }

                missing.Append(c);
            }

            return missing.ToString();
        }
    }

    /// <summary>Writes "Chapter: " and the current chapter index once, when it is made.</summary>
    public sealed class CurrentChapterDisplayText : Behaviour
    {
        public Text? ChapterText { get; set; }

        protected override void Awake()
        {
            if (ChapterText is { } text)
            {
                text.Content = "Chapter: " + GameMaster.Instance.CurrentChapterIndex.ToString(CultureInfo.InvariantCulture);
            }
        }
    }

    /// <summary>A frame-rate check placeholder: it measures nothing yet.</summary>
    public sealed class FPSChecker : Behaviour;

    /// <summary>The frame-rate check's renderer feature: it makes its pass, set to run after rendering, and adds it to no frame.</summary>
    public sealed class FPSCheckerRendererFeature : RendererFeature
    {
        public FPSCheckerPass? Pass { get; private set; }

        public override void Create() => Pass = new FPSCheckerPass { Event = RenderPassEvent.AfterRendering };

        public override void AddRenderPasses(RenderPassQueue renderer, RenderingData renderingData)
        {
        }
    }

    /// <summary>The frame-rate check's pass: it does nothing.</summary>
    public sealed class FPSCheckerPass : RenderPass
    {
        public override void Execute(RenderSystem context, RenderingData renderingData)
        {
        }
    }

    /// <summary>A log sender placeholder: it sends nothing and its disposal does nothing.</summary>
    public sealed class LogglyLogSender : IDisposable
    {
        public void Dispose()
        {
        }
    }

    /// <summary>Binds the log sender, made at once.</summary>
    public sealed class LogglyLogSenderInstaller : Installer
    {
        public override void InstallBindings(Autofac.ContainerBuilder builder)
            => Autofac.RegistrationExtensions.AutoActivate(Autofac.RegistrationExtensions.RegisterType<LogglyLogSender>(builder).SingleInstance());
    }
}

namespace App.Tests.Scripts.Enemies
{
    /// <summary>
    /// Shows how far an object is from the main camera, each frame, with one decimal and " M". Without a main camera at
    /// start it shows nothing and stops, rather than failing every frame.
    /// </summary>
    public sealed class TestDistanceDisplayViewer : Behaviour
    {
        private readonly CancellationTokenSource _calculationDistanceCts = new();
        private Transform? _cameraTransform;

        public Text? PlotText { get; set; }

        public Transform? OwnTransform { get; set; }

        /// <summary>The distance text for <paramref name="distance"/> metres.</summary>
        public static string Format(float distance) => distance.ToString("F1", CultureInfo.InvariantCulture) + " M";

        protected override void Start()
        {
            OwnTransform ??= Transform;
            _cameraTransform = Engine.Rendering.MainCamera?.Transform;
            if (_cameraTransform is null)
            {
                Engine.Console.LogWarning($"[Diagnostics] '{GameObject.Name}' has no main camera to measure from.");
                return;
            }

            InvokeCalculationDistanceUpdate(_calculationDistanceCts.Token).Forget();
        }

        protected override void OnDestroy()
        {
            _calculationDistanceCts.Cancel();
            _calculationDistanceCts.Dispose();
        }

        private async ValueTask InvokeCalculationDistanceUpdate(CancellationToken cancellationToken)
        {
            while (!await Frame.Next(FramePhase.Update, cancellationToken).SuppressCancellationThrow())
            {
                if (PlotText is { } text && OwnTransform is { } own && _cameraTransform is { IsDestroyed: false } camera)
                {
                    text.Content = Format(System.Numerics.Vector3.Distance(own.Position, camera.Position));
                }
            }
        }
    }
}
