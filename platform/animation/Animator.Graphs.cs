namespace Platform.Animation;

// The graphs' animation outputs bound to the animator: one at full weight owns the pose and the controller rests;
// below full weight the controller plays and each output's pose is laid over it by its weight.
public sealed partial class Animator
{
    private List<AnimationOutputWriter>? _graphWriters;

    /// <summary>Whether an output at full weight owns the pose, so that the controller rests.</summary>
    private bool IsFullyDrivenByGraph
    {
        get
        {
            if (_graphWriters is null)
            {
                return false;
            }

            foreach (var writer in _graphWriters)
            {
                if (writer.OverridesController)
                {
                    return true;
                }
            }

            return false;
        }
    }

    internal void AttachGraphWriter(AnimationOutputWriter writer)
    {
        LetGo();
        (_graphWriters ??= new List<AnimationOutputWriter>()).Add(writer);
    }

    internal void DetachGraphWriter(AnimationOutputWriter writer) => _graphWriters?.Remove(writer);

    // After the controller's frame: the outputs below full weight lay their poses over it.
    private void LayGraphPoses()
    {
        if (_graphWriters is null)
        {
            return;
        }

        foreach (var writer in _graphWriters)
        {
            writer.LayOver(this);
        }
    }
}
