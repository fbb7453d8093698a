using Platform.Animation;
using Platform.Assets;

namespace Platform.Timelines;

/// <summary>A value of a timeline file that cannot be used, named by its field (relative to the payload being checked).</summary>
public sealed class TimelineDataException : Exception
{
    public TimelineDataException(string field, string problem, Exception? innerException = null)
        : base(string.IsNullOrEmpty(field) ? problem : $"{field}: {problem}", innerException)
    {
        Field = field;
        Problem = problem;
    }

    public string Field { get; }

    public string Problem { get; }
}

/// <summary>A clip payload that checks itself or loads what it names once read.</summary>
public interface ITimelineLoadable
{
    /// <summary>Throw <see cref="TimelineDataException"/> naming the field for a bad value.</summary>
    void OnLoaded(TimelineLoadContext context);
}

/// <summary>
/// What a payload may use while its timeline file is read: the assets it names (held while the timeline is) and the
/// animation clips by address.
/// </summary>
public sealed class TimelineLoadContext
{
    private readonly AssetDatabase _assets;
    private readonly AnimationAssets _animation;
    private readonly List<IDisposable> _handles;

    internal TimelineLoadContext(string address, AssetDatabase assets, AnimationAssets animation, List<IDisposable> handles)
    {
        Address = address;
        _assets = assets;
        _animation = animation;
        _handles = handles;
    }

    /// <summary>The address of the timeline being read.</summary>
    public string Address { get; }

    /// <summary>An asset the payload names, held until the timeline is released.</summary>
    public T Load<T>(string address)
        where T : class
    {
        var handle = _assets.Load<T>(address);
        _handles.Add(handle);
        return handle.Asset;
    }

    /// <summary>An animation clip by address (animation/Timelines/DoorRise for content/animation/Timelines/DoorRise.json).</summary>
    public AnimationClip LoadAnimationClip(string address) => _animation.LoadClip(address);
}
