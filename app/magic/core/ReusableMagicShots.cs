using System.Numerics;
using Platform.Engine;

namespace App.Magics;

/// <summary>A level shot that a pooled magic launches out of its tree (a shot, a wave) and takes back when it has ended.</summary>
public interface IReusableMagicShot
{
    /// <summary>Told instead of destroying the shot when its end (a burst or a fade) has played; none destroys it.</summary>
    void SetFinishHandler(Action<IReusableMagicShot>? onFinished);

    /// <summary>Back to a new copy's state, switched off and unarmed.</summary>
    void ResetForReuse();
}

/// <summary>
/// The level shots of a pooled magic: where each sits in the template (taken before any launch moves one), which one
/// is out, and the owner's return once that one has played its end, so that the next cast finds every shot home.
/// </summary>
public sealed class ReusableMagicShots
{
    private readonly Component?[] _shots;
    private readonly (Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)[] _homes;
    private readonly Action _onOutShotEnded;
    private IReusableMagicShot? _out;

    /// <param name="shots">The levels' shots, in level order; each that is an <see cref="IReusableMagicShot"/> reports its end here.</param>
    /// <param name="onOutShotEnded">Called when the shot out has ended: the owner goes back to its pool if it has ended too.</param>
    public ReusableMagicShots(Component?[] shots, Action onOutShotEnded)
    {
        ArgumentNullException.ThrowIfNull(shots);
        ArgumentNullException.ThrowIfNull(onOutShotEnded);
        _shots = shots;
        _onOutShotEnded = onOutShotEnded;
        _homes = new (Transform?, Vector3, Quaternion, Vector3)[shots.Length];
        Action<IReusableMagicShot> onFinished = OnFinished;
        for (var i = 0; i < shots.Length; i++)
        {
            if (shots[i] is not { IsDestroyed: false } shot)
            {
                continue;
            }

            var t = shot.Transform;
            _homes[i] = (t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale);
            (shot as IReusableMagicShot)?.SetFinishHandler(onFinished);
        }
    }

    /// <summary>A shot that has played its end: switched off and handed to <paramref name="onFinished"/> when it has one, else destroyed.</summary>
    public static void Finish<T>(T shot, Action<IReusableMagicShot>? onFinished)
        where T : Component, IReusableMagicShot
    {
        ArgumentNullException.ThrowIfNull(shot);
        if (!shot.GameObject.IsAlive())
        {
            return;
        }

        if (onFinished is null)
        {
            EngineObject.Destroy(shot.GameObject);
            return;
        }

        shot.GameObject.SetActive(false);
        onFinished(shot);
    }

    /// <summary>The shot just launched.</summary>
    public void Launch(IReusableMagicShot shot) => _out = shot;

    /// <summary>The shot out has left <paramref name="root"/>'s tree and still plays its end; one still in the tree goes with the owner.</summary>
    public bool IsOutShotEnding(Transform root)
    {
        ArgumentNullException.ThrowIfNull(root);
        return _out is Component { IsDestroyed: false } shot && shot.GameObject.ActiveSelf && !shot.Transform.IsChildOf(root);
    }

    /// <summary>Every shot that still exists back under its parent, in its place and at its scale, and reset.</summary>
    public void Reset()
    {
        _out = null;
        for (var i = 0; i < _shots.Length; i++)
        {
            if (_shots[i] is not { IsDestroyed: false } shot)
            {
                continue;
            }

            var (parent, position, rotation, scale) = _homes[i];
            if (parent.IsAlive())
            {
                shot.Transform.SetParent(parent, worldPositionStays: false);
            }

            shot.Transform.SetLocalPositionAndRotation(position, rotation);
            shot.Transform.LocalScale = scale;
            (shot as IReusableMagicShot)?.ResetForReuse();
        }
    }

    private void OnFinished(IReusableMagicShot shot)
    {
        if (!ReferenceEquals(shot, _out))
        {
            return;
        }

        _out = null;
        _onOutShotEnded();
    }
}
