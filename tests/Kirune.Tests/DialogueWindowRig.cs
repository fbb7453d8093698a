using System.Numerics;
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Reactive;
using Platform.Rendering;
using Tolvane.Kirunes;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Scenarios;

namespace Kirune.Tests;

/// <summary>
/// The dialogue window built from its prefab on a headless host, in front of a main camera at the origin looking down
/// −Z, with the shipped fonts laying its text out as the game does; every line it sends to the message log is kept.
/// </summary>
internal sealed class DialogueWindowRig : IDisposable
{
    private readonly IDisposable _logSubscription;

    public DialogueWindowRig(double frameDelta = 1.0 / 60.0)
    {
        Host = GameHost.Create(o =>
        {
            o.FrameDelta = frameDelta;
            o.Installers.Add(new DelegateInstaller(static b => b.RegisterType<KirunePrefabTypes>().As<IPrefabTypeSource>()));
            o.Scenes.Register("Window", static _ => { });
        });
        Host.LoadScene("Window");
        Host.Engine.Console.MessageLogged += e => Console.Add(e.Message);
        Camera = Host.Run(static () =>
        {
            var view = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
            return view.AddComponent<Camera>();
        });
        Window = Host.Run(static () => KiruneDialogueWindow.Instantiate());

        _logSubscription = R3.ObservableSubscribeExtensions.Subscribe(Host.Run(static () => MessageBroker.Default.Receive<KiruneDialogueMessageLog>()), Logged.Add);
        Host.Step();
    }

    public GameHost Host { get; }

    public Camera Camera { get; }

    public KiruneDialogueSystem Window { get; }

    public List<KiruneDialogueMessageLog> Logged { get; } = new();

    public List<string> Console { get; } = new();

    public Platform.UI.Text MainText => Window.MainText!;

    public double Time => Host.Engine.Time.Time;

    /// <summary>Starts a line on the main thread; the test steps frames to drive it.</summary>
    public Task Play(KiruneScenarioData line, bool restrictSkip = false, bool autoPlayToNext = false, Transform? talker = null, float overrideEndInterval = -1f)
        => Host.Run(() => Window.Play(line, restrictSkip, autoPlayToNext, talker, overrideEndInterval).AsTask());

    public Task<KiruneChoiceSelectionResult> Choose(KiruneScenarioData line, float timeOutSecond = -1f)
        => Host.Run(() => Window.WaitChoiceSelection(line, timeOutSecond).AsTask());

    public void CallToNext() => Host.Run(Window.CallToNext);

    /// <summary>The visible characters of the text drawn now: revealed ones have their colour, hidden ones none.</summary>
    public int RevealedCharacters()
    {
        var text = MainText;
        var info = text.TextInfo;
        var revealed = 0;
        for (var i = 0; i < info.CharacterCount; i++)
        {
            if (info.Characters[i].IsVisible && text.GetCharacterColor(i).A > 0f)
            {
                revealed++;
            }
        }

        return revealed;
    }

    public int VisibleCharacters() => MainText.TextInfo.Characters.Count(static c => c.IsVisible);

    /// <summary>Steps until the line's text is set (its reveal starts); the time then.</summary>
    public double StepUntilRevealStarts(string body)
    {
        Host.StepUntil(() => MainText.Content == body, 600);
        return Time;
    }

    /// <summary>Steps until every visible character shows; the time then.</summary>
    public double StepUntilRevealed(int maxFrames = 2_000)
    {
        Host.StepUntil(() => VisibleCharacters() > 0 && RevealedCharacters() == VisibleCharacters(), maxFrames);
        return Time;
    }

    /// <summary>A speaker standing at <paramref name="position"/>.</summary>
    public Transform Speaker(Vector3 position) => Host.Run(() =>
    {
        var speaker = new GameObject("Speaker");
        speaker.Transform.Position = position;
        return speaker.Transform;
    });

    public void Dispose()
    {
        _logSubscription.Dispose();
        Host.Dispose();
    }
}

internal static class WindowLines
{
    public static KiruneScenarioData Line(string text, Tolvane.Kirunes.Talkers.KiruneTalkerData? talker = null, int icon = 0, int sprite = 0, float? ownSpeed = null, params KiruneScenarioAnimationData[] animations)
        => new(talker, new Tolvane.Kirunes.Languages.KiruneMultiLanguageTextData(text, text.Length == 0 ? string.Empty : text + " (en)"))
        {
            TalkerIconSpriteId = icon,
            WindowSpriteId = sprite,
            IsOverrideTextPlaySpeed = ownSpeed is not null,
            CharDisplayPerSecond = ownSpeed ?? 0f,
            AnimationDataList = animations,
        };

    public static Tolvane.Kirunes.Talkers.KiruneTalkerData Talker(string name, Color theme, params string[] icons)
        => new(new Tolvane.Kirunes.Languages.KiruneMultiLanguageTextData(name, name + " (en)"), theme, icons);

    /// <summary><paramref name="count"/> letters, none of them a space.</summary>
    public static string Letters(int count) => new([.. Enumerable.Range(0, count).Select(static i => (char)('a' + (i % 26)))]);
}
