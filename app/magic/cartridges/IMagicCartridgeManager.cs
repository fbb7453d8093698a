using R3;

namespace App.Magics;

/// <summary>The magic system's view of a cartridge store: the emitters spend one cartridge per shot.</summary>
public interface IMagicCartridgeManager
{
    ReadOnlyReactiveProperty<int> RemainCartridgeCount { get; }

    int MaxCartridgeCount { get; }

    bool CanConsumeCartridge(int count);

    void ConsumeCartridge(int count);

    void FillUpCartridge();

    ValueTask Reload();
}
