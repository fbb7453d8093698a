using System.Numerics;
using Platform.Engine;

namespace Platform.BehaviourTrees;

/// <summary>
/// What the can-see test asks the game, so that the costly steps are answered again without being repeated: which
/// object stands for a target (a body bone, or the target itself) and what the line from an eye to an aim point hit.
/// One instance serves every tree; bind the game's in the application context.
/// </summary>
public interface ISightCache
{
    /// <summary>The object to aim at for <paramref name="target"/>: its bone named <paramref name="bone"/>, or the target itself (also when no bone is asked for).</summary>
    GameObject AimObjectFor(GameObject target, string? bone);

    /// <summary>
    /// A stored line result for these two points, if there is one. True with <paramref name="hit"/> null means a line
    /// that was found clear (nothing in the way): a cached answer too, not a miss.
    /// </summary>
    bool TryFindLine(Vector3 from, Vector3 to, out Transform? hit);

    /// <summary>Keeps what the line from <paramref name="from"/> to <paramref name="to"/> hit first, or null when nothing was in the way.</summary>
    void StoreLine(Vector3 from, Vector3 to, Transform? hit);
}

/// <summary>No cache: the target itself is aimed at and every line is cast.</summary>
public sealed class NoSightCache : ISightCache
{
    public static readonly NoSightCache Instance = new();

    private NoSightCache()
    {
    }

    public GameObject AimObjectFor(GameObject target, string? bone) => target;

    public bool TryFindLine(Vector3 from, Vector3 to, out Transform? hit)
    {
        hit = null;
        return false;
    }

    public void StoreLine(Vector3 from, Vector3 to, Transform? hit)
    {
    }
}
