using App.Magics;

namespace App.Magics.Entities.FireChargeMagics;

// Reuse: the launched shot leaves the controller's tree to play its end on its own; a pooled controller goes back to
// its pool only once that has ended, so the next cast finds every level's shot home.
public sealed partial class FireChargeMagicController : IReusableMagic
{
    private ReusableMagicPieces? _pooledShots;

    protected override void ReleaseToPool()
    {
        if (_pooledShots?.IsOutPieceEnding(Transform) == true)
        {
            return;
        }

        ReturnToPool();
    }

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        _onHitSubjectDisposables.Clear();
        _emittedMagic = null;
        _pooledShots?.Reset();
    }

    // Before the first launch, while every shot is still home.
    private void PrepareShotsForPool()
    {
        if (IsPooled)
        {
            _pooledShots ??= new ReusableMagicPieces(_levelFireChargeMagics, ReturnToPoolIfEnded);
        }
    }
}
