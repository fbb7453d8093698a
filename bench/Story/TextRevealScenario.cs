using System.Numerics;
using System.Text;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Platform.UI;

namespace Bench.Story;

/// <summary>
/// Four dialogue windows, each revealing a 200-character line coloured by rich-text tags one character a frame, as
/// the scenario window's reveal does; a window that has shown its whole line starts over.
/// </summary>
public sealed class TextRevealScenario : IFrameScenario
{
    private const int Windows = 4;
    private const int Length = 200;

    private readonly GameHost _host;
    private readonly Text[] _texts = new Text[Windows];
    private int _frame;

    public TextRevealScenario()
    {
        _host = GameHost.Create(o => o.FrameDelta = 1.0 / 72.0);
        _host.Engine.Scenes.CreateScene("bench");
        new GameObject("eye") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        for (var w = 0; w < Windows; w++)
        {
            var go = new GameObject("window" + w);
            go.Transform.Position = new Vector3((w - 1.5f) * 0.8f, 0f, -2f);
            go.Transform.LocalScale = new Vector3(0.002f);
            var canvas = go.AddComponent<Canvas>();
            canvas.Size = new Vector2(360f, 160f);
            var text = new GameObject("line", go.Transform).AddComponent<Text>();
            text.RectTransform.AnchorMin = Vector2.Zero;
            text.RectTransform.AnchorMax = Vector2.One;
            text.RectTransform.SizeDelta = Vector2.Zero;
            text.FontSize = 18f;
            text.WordWrap = true;
            text.RichText = true;
            text.Content = ColouredLine(w);
            text.MaxVisibleCharacters = 0;
            _texts[w] = text;
        }

        _host.Step(2);
    }

    /// <summary>What the last frame handed the backend: canvases, and text commands drawn character by character.</summary>
    public (int Canvases, int CharacterTexts) Drawn()
    {
        var canvases = _host.LastFrame.Canvases;
        var characterTexts = canvases.Sum(c => c.Commands.Count(command => command.Characters is not null));
        return (canvases.Count, characterTexts);
    }

    public void Frame()
    {
        _frame++;
        for (var w = 0; w < Windows; w++)
        {
            var text = _texts[w];
            text.MaxVisibleCharacters = ((_frame + (w * 50)) % (text.CharacterCount + 1));
        }

        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    // Words of the town's tongue in three colours, Japanese and English in turn, cut to 200 characters after the tags.
    private static string ColouredLine(int seed)
    {
        string[] words = ["港町の鐘が鳴る。", "The bell rings over the harbour. ", "ノリヴァは歩き出した。", "Noriva walks on. "];
        string[] colours = ["#ffd27a", "#9fe3ff", "#ffffff"];
        var plain = 0;
        var line = new StringBuilder();
        for (var i = seed; plain < Length; i++)
        {
            var word = words[i % words.Length];
            var take = Math.Min(word.Length, Length - plain);
            line.Append("<color=").Append(colours[i % colours.Length]).Append('>').Append(word, 0, take).Append("</color>");
            plain += take;
        }

        return line.ToString();
    }
}
