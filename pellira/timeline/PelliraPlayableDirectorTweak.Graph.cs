using Pellira.Fader;
using Platform.Animation;
using Platform.Playables;
using Platform.Timelines;

namespace Pellira;

// Initialisation: the fader, the Pellira mixer with one clip node per idle animation, and the graph rewired so that
// the character's timeline animation reaches it through the mixer and a new output named "Pellira2".
public sealed partial class PelliraPlayableDirectorTweak
{
    /// <summary>The name of the output that poses the character once the graph is rewired.</summary>
    public const string OutputName = "Pellira2";

    /// <summary>
    /// Builds the fader and the Pellira mixer and rewires the director's graph. A director without a timeline throws
    /// <see cref="InvalidDataException"/>; a graph with no animation output for the character throws
    /// <see cref="PelliraException"/>; a graph of a shape it cannot rewire is logged and leaves it uninitialised.
    /// </summary>
    public void Initialize(PelliraTimelineController controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        _state = State.Initial;
        _parentController = controller;
        var director = controller.PlayableDirector ?? throw new PelliraException($"PelliraTimelineController '{controller.Name}' の PlayableDirector がありません。");
        _fader = CreateFader();
        var animator = _targetAnimator!;
        var graph = director.PlayableGraph ?? throw new PelliraException($"PlayableDirector '{director.Name}' のPlayableGraphが作られていません。");

        _idlePlayables = new Playable[_idleAnimationClips.Length];
        for (var i = 0; i < _idlePlayables.Length; i++)
        {
            _idlePlayables[i] = AnimationClipPlayable.Create(graph, _idleAnimationClips[i]);
        }

        var mixer = AnimationMixerPlayable.Create(graph, _idlePlayables.Length + 1).AsPlayable();
        for (var i = 0; i < _idlePlayables.Length; i++)
        {
            mixer.ConnectInput(i, _idlePlayables[i], 0, 0f);
        }

        _animationMixerPlayable = mixer;
        _idleAnimationPlayableIndex = 0;
        _nextIdleAnimationPlayableIndex = 0;
        _timelineAnimationPlayableIndex = _idlePlayables.Length;
        mixer.SetInputWeight(0, 1f);

        var output = AnimationPlayableOutput.FindOutputFor(graph, animator);
        if (output.IsNull)
        {
            throw new PelliraException($"'{_tweakName}' の対象キャラクター '{animator.Name}' を操作するAnimationTrackが見つかりませんでした。");
        }

        if (!output.IsValid || !Rewire(graph, output, mixer))
        {
            return;
        }

        if (director.PlayOnAwake)
        {
            _state = State.Playing;
        }
        else
        {
            SetToPaused();
        }

        _isInitialized = true;
        while (_pendingCueMarkers.TryDequeue(out var marker))
        {
            ProcessCueMarker(marker);
        }
    }

    /// <summary>The fader of the character's clips in the director's timeline; a director without one throws.</summary>
    public PelliraAnimationFader CreateFader()
    {
        var director = _parentController?.PlayableDirector ?? throw new PelliraException("BUG: PelliraTimelineControllerが設定されていません。");
        var timeline = director.PlayableAsset
            ?? throw new InvalidDataException($"PlayableDirector '{director.Name}' のplayableAssetはTimelineAssetでなければなりません。");
        if (_targetAnimator is null)
        {
            throw new PelliraException($"BUG: '{_tweakName}' のtargetAnimatorが設定されていません。");
        }

        _timelineDuration = timeline.Duration;
        return new PelliraAnimationFaderBuilder()
            .SetTimelineAsset(timeline)
            .SetTargetAnimator(_targetAnimator)
            .SetPlayableDirector(director)
            .Build();
    }

    // Splices the mixer in below the output's source and gives the branch a new output; false, with an error, for a
    // shape it cannot rewire.
    private bool Rewire(PlayableGraph graph, PlayableOutput output, Playable mixer)
    {
        var console = Engine.Console;
        var source = output.GetSourcePlayable();
        var port = output.GetSourceOutputPort();
        if (source.IsNull || port >= source.InputCount || source.GetInput(port) is not { IsNull: false } top)
        {
            console.LogError($"'{_tweakName}' のアニメーション出力 '{output.Name}' の下にノードがありません。");
            return false;
        }

        var branch = FindBranch(top);
        _generatedMixerPlayable = branch;
        if (branch.IsPlayableOfType<AnimationLayerMixerPlayable>())
        {
            SpliceUnderLayers(branch, mixer);
        }
        else if (branch.IsPlayableOfType<AnimationMixerPlayable>())
        {
            var consumer = branch.GetConsumer(out var consumerPort);
            consumer.DisconnectInput(consumerPort);
            mixer.ConnectInput(_timelineAnimationPlayableIndex, branch, 0, 0f);
            consumer.ConnectInput(consumerPort, mixer, 0, 1f);
        }
        else
        {
            console.LogError($"グラフの形に対応していません。キャラクターのアニメーション出力の下で最初に分岐するノードがAnimationMixerPlayableでもAnimationLayerMixerPlayableでもありません（{branch.GetPlayableType().Name}、tweakName: '{_tweakName}'、入力数: {branch.InputCount}）。");
            return false;
        }

        CountClipsOnce(mixer);
        var rewired = source.GetInput(port);
        source.DisconnectInput(port);
        _output = AnimationPlayableOutput.Create(graph, OutputName, _targetAnimator);
        _output.SetSourcePlayable(rewired, 0);
        _output.SetWeight(1f);
        output.SetSourcePlayable(Playable.Null);
        output.SetTarget(null);
        return true;
    }

    // The fader's weight already follows the clips' eases and blends: the track's own mixers are normalised, so that
    // a clip easing in is not counted twice (the fader's weight times its own), which would pull the character towards
    // its rest pose in every ease.
    private void CountClipsOnce(Playable mixer)
    {
        Normalise(mixer.GetInput(_timelineAnimationPlayableIndex));
        if (_isOverrideTrackAvailable)
        {
            for (var i = 3; i < _generatedMixerPlayable.InputCount; i++)
            {
                Normalise(_generatedMixerPlayable.GetInput(i));
            }
        }
    }

    private static void Normalise(Playable node)
    {
        if (node.IsValid && node.GetBehaviour() is AnimationMixerPlayable trackMixer)
        {
            trackMixer.NormalizeWeights = true;
        }
    }

    // Down input 0 to the first node that branches. A track of one clip has a mixer of one input: the mixer is taken
    // there too, rather than walking on into its clip.
    private Playable FindBranch(Playable node)
    {
        while (node.InputCount < 2 && !node.IsPlayableOfType<AnimationMixerPlayable>() && !node.IsPlayableOfType<AnimationLayerMixerPlayable>())
        {
            if (node.InputCount == 0 || node.GetInput(0) is not { IsNull: false } next)
            {
                Engine.Console.LogError($"'{_tweakName}' のアニメーションの下に分岐するノードが見つかりませんでした。");
                break;
            }

            node = next;
        }

        return node;
    }

    // The track has override tracks: the base track's mixer goes into the Pellira mixer, which becomes layer 2, and the
    // override tracks move up to layers 3 on; layers 0 and 1 stay empty.
    private void SpliceUnderLayers(Playable layers, Playable mixer)
    {
        _isOverrideTrackAvailable = true;
        var overrides = layers.InputCount - 1;
        layers.MoveInput(0, mixer, _timelineAnimationPlayableIndex, 0f);
        layers.SetInputCount(Math.Max(4, 3 + overrides));
        for (var i = overrides; i >= 1; i--)
        {
            layers.MoveInput(i, layers, i + 2, 1f);
        }

        layers.ConnectInput(2, mixer, 0, 1f);
    }
}
