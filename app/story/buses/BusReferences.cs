using App.Players;
using Platform.Engine;

namespace App.Scenes.Sequence.Kirunes.MessageBuses;

/// <summary>
/// What every episode bus needs of its scene: the designer-set references, checked when the scene loads so that a
/// missing one names the scene, the object and the field at once rather than failing in the middle of the moment.
/// </summary>
internal static class BusReferences
{
    /// <exception cref="InvalidOperationException"><paramref name="value"/> is not set.</exception>
    public static T Require<T>(Component owner, T? value, string field)
        where T : class
        => value ?? throw Missing(owner, field);

    /// <summary>A positive, finite number of metres or metres per second.</summary>
    public static float RequirePositive(Component owner, float value, string field)
        => float.IsFinite(value) && value > 0f
            ? value
            : throw new InvalidOperationException($"{Where(owner)}: the field '{field}' must be a number above 0, not {value}.");

    public static InvalidOperationException Missing(Component owner, string field)
        => new($"{Where(owner)}: the field '{field}' is not set.");

    /// <summary>The scene, the object's path and the component, as the check's message names them.</summary>
    public static string Where(Component owner)
    {
        ArgumentNullException.ThrowIfNull(owner);
        var path = new Stack<string>();
        for (var t = owner.Transform; t is not null; t = t.Parent)
        {
            path.Push(t.GameObject.Name);
        }

        var scene = owner.GameObject.Scene?.Name ?? "(no scene)";
        return $"scene '{scene}', object '{string.Join('/', path)}' ({owner.GetType().Name})";
    }

    /// <summary>
    /// The player counts as present while she exists with her avatar, is not dead, and her avatar has a transform: only
    /// then may a moment give her back to the sequence.
    /// </summary>
    public static bool IsPresent(PlayerCore? player)
        => player.IsAlive() && player.AvatarManagerOrNone is { } avatar && !player.IsDead && avatar.Transform is { IsDestroyed: false };
}
