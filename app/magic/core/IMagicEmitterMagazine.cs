namespace App.Magics;

/// <summary>
/// The bullets of an emitter: it asks for one before it places magics and takes one for each magic it emits. In free
/// mode nothing is counted. A magazine never goes below zero.
/// </summary>
public interface IMagicEmitterMagazine : IDisposable
{
    bool CanConsumeBullet(int consumeCount);

    void ConsumeBullet(int consumeCount);

    void UpdateIsFreeModeStatus(bool value);

    void FillUpBullet();
}
