/*
 * Keeps four dialogue windows revealing text at once and measures the host's frames while they do.
 * The constructor builds a line and a window for each source text, starts them playing and steps
 * past the first two frames. Each Frame call then restarts any window whose play has completed
 * before it steps the host. Windows, lines and pending plays sit in parallel arrays, so one index
 * stands for the same language in all of them.
 */
using Autofac;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Injection;
using Platform.Rendering;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;

namespace Bench.Story;

/// <summary>
/// Four dialogue windows made from their prefab, each revealing a 120-character line in its own language (Japanese,
/// English, Chinese, Korean) at half a second a character, so the measured frames are the reveal's steady frames; a
/// window whose line has ended starts it again.
/// </summary>
public sealed class DialogueWindowRevealScenario : IFrameScenario
{
    /// <summary>
    /// At half a second a character, 120 characters take 60 seconds, or 4320 frames of 1/72 second,
    /// so restarts are rare among the measured frames.
    /// </summary>
    private const int Length = 120;
    private const float SecondsPerCharacter = 0.5f;

    private static readonly string[] Sources =
    [
        "港の洞窟にまたカニが戻ってきたの。大きいのには気をつけて、カートリッジは出る前に数えてね。",
        "The crabs are back in the harbour cave. Mind the big one, and count your cartridges before you go. ",
        "螃蟹又回到港口的洞窟了。小心那只大的，出发前记得数一下弹药筒。",
        "항구 동굴에 게들이 또 돌아왔어요. 큰 녀석을 조심하고, 나가기 전에 카트리지를 세어 봐요. ",
    ];

    private readonly GameHost _host;
    private readonly KiruneDialogueSystem[] _windows = new KiruneDialogueSystem[Sources.Length];
    private readonly KiruneScenarioData[] _lines = new KiruneScenarioData[Sources.Length];
    private readonly ValueTask[] _playing = new ValueTask[Sources.Length];

    public DialogueWindowRevealScenario()
    {
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new DelegateInstaller(static b => b.RegisterType<Tolvane.Kirunes.KirunePrefabTypes>().As<IPrefabTypeSource>()));
        });
        _host.Engine.Scenes.CreateScene("bench");
        new GameObject("eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        for (var w = 0; w < Sources.Length; w++)
        {
            // Only the window's own language has text: for w = 2, texts[2] holds the Chinese line
            // and the rest stay null, so ChangeLanguageTo must get the same index. The size of 4
            // has to keep up with Sources.
            var texts = new string?[4];
            texts[w] = Cut(Sources[w]);
            _lines[w] = new KiruneScenarioData(null, new KiruneMultiLanguageTextData(texts)) { IsOverrideTextPlaySpeed = true, CharDisplayPerSecond = SecondsPerCharacter };
            _windows[w] = KiruneDialogueWindow.Instantiate(name: "window" + w);
            _windows[w].ChangeLanguageTo(w);
            _playing[w] = _windows[w].Play(_lines[w], restrictSkip: true, autoPlayToNext: true, overrideEndIntervalSecondOnAuto: 0f);
        }

        _host.Step(2);
    }

    public void Frame()
    {
        for (var w = 0; w < _windows.Length; w++)
        {
            // Checked before the step, so a restarted line is already playing in this frame;
            // storing the new task lets the next end be noticed too.
            if (_playing[w].IsCompleted)
            {
                _playing[w] = _windows[w].Play(_lines[w], restrictSkip: true, autoPlayToNext: true, overrideEndIntervalSecondOnAuto: 0f);
            }
        }

        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// Repeats the source until it reaches 120 chars, then trims the excess: a 50-char source is
    /// appended three times to 150 and cut to 120. The source must not be empty, or the loop would
    /// never end.
    /// </summary>
    private static string Cut(string source)
    {
        var line = new System.Text.StringBuilder(Length);
        while (line.Length < Length)
        {
            line.Append(source);
        }

        return line.ToString(0, Length);
    }
}
