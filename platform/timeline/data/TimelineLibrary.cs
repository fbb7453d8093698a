using Platform.Animation;
using Platform.Assets;

namespace Platform.Timelines;

/// <summary>
/// Teaches the engine's asset database to read timelines (<c>Load&lt;TimelineAsset&gt;("timelines/...")</c>) and keeps
/// the kinds their files may name: the built-in ones, then those of the application context's
/// <see cref="ITimelineKindSource"/>s, added before the first file is read.
/// </summary>
public sealed class TimelineLibrary
{
    private readonly Engine.Engine _engine;
    private bool _sourcesRead;

    internal TimelineLibrary(Engine.Engine engine)
    {
        _engine = engine;
        Kinds = new TimelineKinds();
        BuiltInTimelineKinds.Register(Kinds);
        engine.Assets.AddDecoder(Decode);
    }

    public TimelineKinds Kinds { get; }

    /// <summary>Lets the application context's sources register, once.</summary>
    internal void ReadSources()
    {
        if (_sourcesRead)
        {
            return;
        }

        _sourcesRead = true;
        foreach (var source in _engine.ProjectContext.Resolve<IEnumerable<ITimelineKindSource>>())
        {
            source.Register(Kinds);
        }
    }

    private TimelineAsset Decode(AssetDecodeRequest request)
    {
        ReadSources();
        return TimelineReader.Read(Kinds, _engine.GetAnimationAssets(), _engine.Assets, request.Address, request.File, request.Content);
    }
}
