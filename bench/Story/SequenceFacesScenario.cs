using System.Numerics;
using App.BlendMeshControllers.Faces;
using App.Systems.Boot;
using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Hosting;
using Platform.Rendering;
using Tolvane.Kirunes.Dialogues;
using Tolvane.Kirunes.Languages;
using Tolvane.Kirunes.Scenarios;

namespace Bench.Story;

/// <summary>
/// A sequence scene's line: the dialogue window revealing a 120-character line at half a second a character while two
/// of the cast (the receptionist and the guild master, from their prefabs) talk on and on, their mouths moved by the
/// talk clip's blend shape and their talk sped and slowed by its state behaviour, each wearing an expression. Against
/// the same host with only its camera. Headless, 72 frames a second.
/// </summary>
public sealed class SequenceFacesScenario : IFrameScenario
{
    private const string SceneName = "SequenceFacesBench";
    private const string Line = "港の洞窟にまたカニが戻ってきたの。大きいのには気をつけて、カートリッジは出る前に数えてね。";
    private static readonly int Talk = Animator.StringToHash("Talk");

    private readonly GameHost _host;
    private readonly bool _withScene;
    private readonly List<Animator> _talkers = [];
    private KiruneDialogueSystem? _window;
    private KiruneScenarioData? _line;
    private ValueTask _playing;

    public SequenceFacesScenario(bool withScene)
    {
        _withScene = withScene;
        _host = GameHost.Create(o =>
        {
            o.FrameDelta = 1.0 / 72.0;
            o.Installers.Add(new StartupServicesInstaller());
            o.Scenes.Register(SceneName, Build);
        });
        _host.LoadScene(SceneName);
        _host.Step(72);
    }

    public void Frame()
    {
        if (_withScene)
        {
            if (_playing.IsCompleted)
            {
                _playing = _window!.Play(_line!, restrictSkip: true, autoPlayToNext: true, overrideEndIntervalSecondOnAuto: 0f);
            }

            // Each talks again once the last talk is over, so their mouths never rest.
            foreach (var talker in _talkers)
            {
                if (!talker.IsInTransition(0) && talker.GetCurrentStateInfo(0).ShortNameHash != Talk)
                {
                    talker.SetTrigger(Talk);
                }
            }
        }

        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private void Build(SceneBuildContext context)
    {
        var eye = context.CreateObject("eye");
        eye.Tag = Camera.MainCameraTag;
        eye.Transform.Position = new Vector3(0f, 1.6f, 1.2f);
        eye.Transform.LookAt(new Vector3(0f, 1.6f, -2f));
        eye.AddComponent<Camera>();
        if (!_withScene)
        {
            return;
        }

        Place(context, "uketsuke", new Vector3(-0.6f, 0f, -2.3f), "faces/cast/smile");
        Place(context, "guildmas", new Vector3(0.8f, 0f, -2.2f), "faces/cast/trouble");
        var texts = new string?[8];
        texts[0] = string.Concat(Line, Line, Line)[..120];
        _line = new KiruneScenarioData(null, new KiruneMultiLanguageTextData(texts)) { IsOverrideTextPlaySpeed = true, CharDisplayPerSecond = 0.5f };
        _window = KiruneDialogueWindow.Instantiate(name: "window");
        _window.ChangeLanguageTo(0);
        _playing = _window.Play(_line, restrictSkip: true, autoPlayToNext: true, overrideEndIntervalSecondOnAuto: 0f);
    }

    private void Place(SceneBuildContext context, string who, Vector3 at, string expression)
    {
        GameObject figure;
        using (var prefab = context.Engine.Assets.Load<Prefab>("prefabs/story/cast/" + who))
        {
            figure = EngineObject.Instantiate(prefab.Asset);
        }

        figure.Transform.Position = at;
        using var face = context.Engine.Assets.Load<NorivaCharacterFacialProperties>(expression);
        figure.GetComponentInChildren<BlendMeshController>()!.SetPropertiesBy(face.Asset);
        var animator = figure.GetComponent<Animator>()!;
        animator.SetTrigger(Talk);
        _talkers.Add(animator);
    }
}
