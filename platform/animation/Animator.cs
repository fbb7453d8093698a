using Platform.Engine;
using Platform.Tasks;

namespace Platform.Animation;

/// <summary>Receives the animator's root-motion callback: after the frame's updates, once the animator has evaluated.</summary>
public interface IAnimatorMoveHandler
{
    void OnAnimatorMove(Animator animator);
}

/// <summary>
/// An animator without clips yet: a playback speed, float parameters by hashed name, and the evaluation point of the
/// frame (after every update, before late updates) at which root-motion handlers on its object are called.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private Dictionary<int, float> _floats = new();
    private List<IAnimatorMoveHandler> _handlers = new();
    private CancellationTokenSource? _evaluation;
    private float _speed = 1f;

    /// <summary>Playback speed; the time-scaled followers copy their clock's scale into it.</summary>
    public float Speed
    {
        get => _speed;
        set
        {
            if (float.IsNaN(value) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(Speed), value, "An animator's speed must be a finite number.");
            }

            _speed = value;
        }
    }

    /// <summary>Whether the animation's own root motion would move the object (it has none yet).</summary>
    public bool ApplyRootMotion { get; set; }

    /// <summary>Seconds of animation played, at <see cref="Speed"/>.</summary>
    public double PlaybackTime { get; private set; }

    /// <summary>How many times the animator has evaluated.</summary>
    public long EvaluationCount { get; private set; }

    /// <summary>A stable id for a parameter name (FNV-1a over its UTF-16 code units), the same in every run.</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        var hash = 2166136261u;
        foreach (var c in name)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return unchecked((int)hash);
    }

    public void SetFloat(int id, float value) => _floats[id] = value;

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value);

    /// <summary>The parameter's value; 0 for one never set.</summary>
    public float GetFloat(int id) => _floats.TryGetValue(id, out var v) ? v : 0f;

    public float GetFloat(string name) => GetFloat(StringToHash(name));

    // A copy starts from the original's values but keeps its own table, and never stops the original's loop.
    protected internal override void OnCloned(Component original)
    {
        _floats = new Dictionary<int, float>(_floats);
        _handlers = new List<IAnimatorMoveHandler>();
        _evaluation = null;
    }

    protected internal override void OnEnable()
    {
        _evaluation = CancellationTokenSource.CreateLinkedTokenSource(DestroyCancellationToken);
        EvaluateLoop(_evaluation.Token).Forget();
    }

    protected internal override void OnDisable() => StopEvaluation();

    protected internal override void OnDestroy() => StopEvaluation();

    private void StopEvaluation()
    {
        var evaluation = _evaluation;
        _evaluation = null;
        if (evaluation is null)
        {
            return;
        }

        evaluation.Cancel();
        evaluation.Dispose();
    }

    private async ValueTask EvaluateLoop(CancellationToken cancellationToken)
    {
        while (true)
        {
            // Waits of the pre-late-update phase run after every update and before any late update.
            if (await Frame.Yield(FramePhase.PreLateUpdate, cancellationToken).SuppressCancellationThrow())
            {
                return;
            }

            Evaluate();
        }
    }

    private void Evaluate()
    {
        PlaybackTime += Time.DeltaTime * _speed;
        EvaluationCount++;
        _handlers.Clear();
        GameObject.GetComponents(_handlers);
        foreach (var handler in _handlers)
        {
            handler.OnAnimatorMove(this);
        }

        _handlers.Clear();
    }
}
