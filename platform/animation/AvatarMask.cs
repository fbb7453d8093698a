namespace Platform.Animation;

/// <summary>
/// The bones a layer may move: paths below the animator's object ("Hips/Spine/RightArm"), each with everything below
/// it; "" is the animator's own object and so the whole rig. A curve of a path the mask does not cover leaves what the
/// layers below made of it. Never changes once made.
/// </summary>
public sealed class AvatarMask
{
    private readonly string[] _paths;

    public AvatarMask(IEnumerable<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var list = new List<string>();
        foreach (var path in paths)
        {
            ArgumentNullException.ThrowIfNull(path, nameof(paths));
            var trimmed = path.Trim('/');
            if (!list.Contains(trimmed, StringComparer.Ordinal))
            {
                list.Add(trimmed);
            }
        }

        _paths = [.. list];
    }

    /// <summary>The paths it covers, each with everything below it.</summary>
    public IReadOnlyList<string> Paths => _paths;

    /// <summary>Whether a curve of the object at <paramref name="path"/> (below the animator's object) may move it.</summary>
    public bool Covers(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        foreach (var covered in _paths)
        {
            if (covered.Length == 0 || path == covered
                || (path.Length > covered.Length && path[covered.Length] == '/' && path.StartsWith(covered, StringComparison.Ordinal)))
            {
                return true;
            }
        }

        return false;
    }

    public override string ToString() => $"avatar mask of {string.Join(", ", _paths.Select(static p => p.Length == 0 ? "(the whole rig)" : p))}";
}
