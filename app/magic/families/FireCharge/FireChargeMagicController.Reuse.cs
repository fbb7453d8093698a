using App.Magics;

namespace App.Magics.Entities.FireChargeMagics;

// Reuse: the launched fire charge leaves the controller's tree to burst or fade on its own; a pooled controller takes
// it back when it has finished, and goes back to its pool only then, so the next cast finds every level's shot home.
public sealed partial class FireChargeMagicController : IReusableMagic
{
    private MagicPieceHomes? _shotHomes;
    private Action<FireChargeMagic>? _onShotFinished;
    private FireChargeMagic? _shotOut;

    protected override void ReleaseToPool()
    {
        // A shot let go to burst or fade brings the controller back when it has ended; one still in the tree goes with it.
        if (MagicPieceHomes.IsStillEnding(_shotOut, Transform))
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
        (_shotHomes ??= new MagicPieceHomes(_levelFireChargeMagics)).Restore(_levelFireChargeMagics);
        foreach (var shot in _levelFireChargeMagics)
        {
            if (shot is { IsDestroyed: false })
            {
                shot.ResetForReuse();
            }
        }
    }

    // A pooled controller keeps its shots: told when one has ended instead of losing it.
    private void PrepareShotsForPool()
    {
        if (!IsPooled || _onShotFinished is not null)
        {
            return;
        }

        _shotHomes ??= new MagicPieceHomes(_levelFireChargeMagics);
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
