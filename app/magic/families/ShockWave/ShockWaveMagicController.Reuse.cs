using App.Magics;

namespace App.Magics.Entities.ShockWaveMagics;

// Reuse: the launched wave leaves the controller's tree when it bursts; a pooled controller takes it back then, so the
// next cast finds every level's wave home.
public sealed partial class ShockWaveMagicController : IReusableMagic
{
    private MagicPieceHomes? _waveHomes;
    private Action<ShockWaveMagic>? _onWaveFinished;
    private ShockWaveMagic? _waveOut;

    protected override void ReleaseToPool()
    {
        if (MagicPieceHomes.IsStillEnding(_waveOut, Transform))
        {
            return;
        }

        _waveOut = null;
        ReturnToPool();
    }

    protected override void OnResetForReuse()
    {
        base.OnResetForReuse();
        _onHitSubjectDisposables.Clear();
        _emittedMagic = null;
        _waveOut = null;
        (_waveHomes ??= new MagicPieceHomes(_levelShockWaveMagics)).Restore(_levelShockWaveMagics);
        foreach (var wave in _levelShockWaveMagics)
        {
            if (wave is { IsDestroyed: false })
            {
                wave.ResetForReuse();
            }
        }
    }

    private void PrepareWavesForPool()
    {
        if (!IsPooled || _onWaveFinished is not null)
        {
            return;
        }

        _waveHomes ??= new MagicPieceHomes(_levelShockWaveMagics);
        _onWaveFinished = OnWaveFinished;
        foreach (var wave in _levelShockWaveMagics)
        {
            wave?.SetFinishHandler(_onWaveFinished);
        }
    }

    private void OnWaveFinished(ShockWaveMagic wave)
    {
        if (!ReferenceEquals(wave, _waveOut))
        {
            return;
        }

        _waveOut = null;
        if (IsDisposed && !IsDestroyed)
        {
            ReturnToPool();
        }
    }
}
