using App.Magics;

namespace App.Magics.Entities.ShockWaveMagics;

// Reuse: the launched wave leaves the controller's tree to play its end on its own; a pooled controller goes back to
// its pool only once that has ended, so the next cast finds every level's wave home.
public sealed partial class ShockWaveMagicController : IReusableMagic
{
    private ReusableMagicPieces? _pooledWaves;

    protected override void ReleaseToPool()
    {
        if (_pooledWaves?.IsOutPieceEnding(Transform) == true)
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
        _pooledWaves?.Reset();
    }

    // Before the first launch, while every wave is still home.
    private void PrepareWavesForPool()
    {
        if (IsPooled)
        {
            _pooledWaves ??= new ReusableMagicPieces(_levelShockWaveMagics, ReturnToPoolIfEnded);
        }
    }
}
