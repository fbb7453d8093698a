using System.Numerics;
using App.Magics;
using Platform.Engine;

namespace App.Magics.Entities.FireChargeMagics;

// Reuse: the launched fire charge leaves the controller's tree to burst or fade on its own; a pooled controller takes
// it back when it has finished, and goes back to its pool only then, so the next cast finds every level's shot home.
public sealed partial class FireChargeMagicController : IReusableMagic
{
    private (Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)[]? _shotHomes;
    private Action<FireChargeMagic>? _onShotFinished;
    private FireChargeMagic? _shotOut;

    protected override void ReleaseToPool()
    {
        // A shot let go to burst or fade brings the controller back when it has ended; one still in the tree goes with it.
        if (_shotOut is { } shot && shot.IsAlive() && shot.GameObject.ActiveSelf && !shot.Transform.IsChildOf(Transform))
        {
            return;
        }

        _shotOut = null;
        ReturnToPool();
    }

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        _onHitSubjectDisposables.Clear();
        _emittedMagic = null;
        _shotOut = null;
        var homes = _shotHomes ??= RecordShotHomes();
        for (var i = 0; i < _levelFireChargeMagics.Length; i++)
        {
            if (_levelFireChargeMagics[i] is not { IsDestroyed: false } shot)
            {
                continue;
            }

            var home = homes[i];
            if (home.Parent.IsAlive())
            {
                shot.Transform.SetParent(home.Parent, worldPositionStays: false);
            }

            shot.Transform.SetLocalPositionAndRotation(home.Position, home.Rotation);
            shot.Transform.LocalScale = home.Scale;
            shot.ResetForReuse();
        }
    }

    // Where each level's shot sits in the template, taken before the first launch moves any of them.
    private (Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)[] RecordShotHomes()
    {
        var homes = new (Transform? Parent, Vector3 Position, Quaternion Rotation, Vector3 Scale)[_levelFireChargeMagics.Length];
        for (var i = 0; i < homes.Length; i++)
        {
            if (_levelFireChargeMagics[i] is { IsDestroyed: false } shot)
            {
                var t = shot.Transform;
                homes[i] = (t.Parent, t.LocalPosition, t.LocalRotation, t.LocalScale);
            }
        }

        return homes;
    }

    // A pooled controller keeps its shots: told when one has ended instead of losing it.
    private void PrepareShotsForPool()
    {
        if (!IsPooled || _onShotFinished is not null)
        {
            return;
        }

        _shotHomes ??= RecordShotHomes();
        _onShotFinished = OnShotFinished;
        foreach (var shot in _levelFireChargeMagics)
        {
            shot?.SetFinishHandler(_onShotFinished);
        }
    }

    private void OnShotFinished(FireChargeMagic shot)
    {
        if (!ReferenceEquals(shot, _shotOut))
        {
            return;
        }

        _shotOut = null;
        if (IsDisposed && !IsDestroyed)
        {
            ReturnToPool();
        }
    }
}
