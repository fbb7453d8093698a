using Platform.Animation;
using Platform.Assets;
using Platform.Engine;
using Platform.Playables;

namespace Pellira;

/// <summary>
/// Plays a character's clips through a graph of its own rather than a state machine: a fixed list of reserve clips,
/// cross-faded by name or by index at a chosen speed. A timeline's Pellira animation track may take over each frame:
/// the animator pins its clips of the same names to the timeline's times and weights and gives the rest of the weight
/// to the clips showing before, or to its primary clip. Its graph poses <see cref="OriginalAnimator"/>, whose own
/// controller rests meanwhile.
/// </summary>
public sealed class PelliraAnimator : Behaviour, IPrefabComponent<PelliraAnimator>
{
    /// <summary>The name of the animator's graph and of its output.</summary>
    public const string GraphName = "Pellira";

    private Animator? _animator;
    private int _defaultClipIndex;
    private AnimationClip?[] _reserveClips = [];
    private PelliraAnimationPlayable? _animationPlayable;
    private bool _isInitialized;

    /// <summary>The character's animator, which the graph poses.</summary>
    public Animator? OriginalAnimator => _animator;

    public int DefaultClipIndex => _defaultClipIndex;

    /// <summary>The clips, in input order; an entry dropped by <see cref="RemoveUnUseClips"/> is none.</summary>
    public IReadOnlyList<AnimationClip?> ReserveClips => _reserveClips;

    /// <summary>The animator's own graph; none before initialisation.</summary>
    public PlayableGraph? Graph { get; private set; }

    public bool IsInitialized => _isInitialized;

    public PelliraAnimatorPlayableManager? PlayableManager => _animationPlayable?.AnimatorPlayableManager;

    public static void DescribePrefabFields(PrefabFields<PelliraAnimator> fields) => fields
        .Reference<Animator>("animator", static (a, v) => a._animator = v)
        .Int("defaultClipIndex", static (a, v) => a._defaultClipIndex = v)
        .Field("reserveClips", PrefabValue.ArrayOf(PrefabValue.AnimationClip), static (a, v) => a._reserveClips = [.. v]);

    /// <summary>The settings a prefab gives, for code that builds a character; call <see cref="Initialize"/> after.</summary>
    public void Setup(Animator animator, IReadOnlyList<AnimationClip> reserveClips, int defaultClipIndex = 0)
    {
        ArgumentNullException.ThrowIfNull(animator);
        ArgumentNullException.ThrowIfNull(reserveClips);
        if (_isInitialized)
        {
            throw new PelliraException($"PelliraAnimator '{Name}' は初期化済みです。設定は初期化の前に行ってください。");
        }

        _animator = animator;
        _reserveClips = [.. reserveClips];
        _defaultClipIndex = defaultClipIndex;
    }

    /// <summary>
    /// Builds the graph (a state per reserve clip), shows the default clip at full weight and starts playing on the
    /// animator. Called when a set-up component is created; once only.
    /// </summary>
    public void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        var animator = _animator ?? throw new PelliraException($"PelliraAnimator '{Name}' にanimatorが設定されていません。");
        for (var i = 0; i < _reserveClips.Length; i++)
        {
            if (_reserveClips[i] is null)
            {
                throw new PelliraException($"PelliraAnimator '{Name}' のreserveClips[{i}]がありません。");
            }
        }

        var graph = PlayableGraph.Create(GraphName);
        Graph = graph;
        var root = ScriptPlayable<PelliraAnimationPlayable>.Create(graph, new PelliraAnimationPlayable(), 1);
        _animationPlayable = root.GetBehaviour();
        var manager = _animationPlayable.AnimatorPlayableManager;
        foreach (var clip in _reserveClips)
        {
            manager.AddAnimationStateBy(clip!);
        }

        _isInitialized = true;
        manager.ForcePlayAt(_defaultClipIndex);
        AnimationPlayableOutput.Create(graph, GraphName, animator).SetSourcePlayable(root, 0);
        graph.Play();
    }

    public void Play() => Graph?.Play();

    public void Stop() => Graph?.Stop();

    /// <summary>Cross-fades to the states of <paramref name="fadeInTargetClip"/>'s name over <paramref name="durationSecond"/>.</summary>
    public void StartCrossFadeOnAnimator(AnimationClip fadeInTargetClip, float durationSecond) => PlayableManager?.StartCrossFade(fadeInTargetClip, durationSecond);

    /// <summary>Cross-fades to the state at <paramref name="stateIndex"/>, which becomes the primary one.</summary>
    public void StartCrossFadeOnAnimator(int stateIndex, float durationSecond) => PlayableManager?.StartCrossFade(stateIndex, durationSecond);

    /// <summary>Kept for callers of an older interface; does nothing.</summary>
    public void ChangeAnimationClipTo(AnimationClip fadeInTargetClip)
    {
    }

    /// <summary>Kept for callers of an older interface; does nothing.</summary>
    public void ChangeAnimationClipTo(int stateIndex)
    {
    }

    /// <summary>A timeline's clips this frame (see <see cref="PelliraAnimatorPlayableManager.ForceUpdateStateByTimeline(IReadOnlyList{PelliraTimelineClipCurrentInfo}, float)"/>); ignored before initialisation.</summary>
    public void ForceUpdateStateByTimeline(IReadOnlyList<PelliraTimelineClipCurrentInfo> infoList, float totalInputWeight)
        => PlayableManager?.ForceUpdateStateByTimeline(infoList, totalInputWeight);

    /// <summary>The same through an avatar mask: the timeline's clips move only the mask's bones, on a layer of their own.</summary>
    public void ForceUpdateStateByTimeline(IReadOnlyList<PelliraTimelineClipCurrentInfo> infoList, float totalInputWeight, AvatarMask? mask)
        => PlayableManager?.ForceUpdateStateByTimeline(infoList, totalInputWeight, mask);

    public void SetPrimaryInputIndexTo(int inputIndex) => PlayableManager?.SetPrimaryInputIndexTo(inputIndex);

    /// <summary>
    /// Drops the references to the reserve clips whose index is not in <paramref name="ignoreIdList"/> and which are not
    /// in <paramref name="ignoreClipList"/>; the states already built keep playing them.
    /// </summary>
    public void RemoveUnUseClips(IReadOnlyCollection<int> ignoreIdList, IReadOnlyCollection<AnimationClip> ignoreClipList)
    {
        ArgumentNullException.ThrowIfNull(ignoreIdList);
        ArgumentNullException.ThrowIfNull(ignoreClipList);
        for (var i = 0; i < _reserveClips.Length; i++)
        {
            if (_reserveClips[i] is { } clip && !ignoreIdList.Contains(i) && !ignoreClipList.Contains(clip))
            {
                _reserveClips[i] = null;
            }
        }
    }

    protected override void Awake()
    {
        // A component made by code is set up after it wakes, and initialised by its maker.
        if (_animator is not null)
        {
            Initialize();
        }
    }

    protected override void OnDestroy()
    {
        Graph?.Destroy();
        Graph = null;
    }
}
