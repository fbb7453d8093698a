/*
 * Measures saving and loading one slot of the game's save data against a real file in a temporary
 * folder. Setup fills every slot with the same late-game save through one shared repository, so
 * each benchmark works on a populated file. The save and the first load reuse that repository,
 * while the restart load builds a new one over the same folder on each call. Cleanup deletes the
 * folder with everything in it.
 */
using App.Chapters;
using App.CommonGameEvents;
using App.Items.Repositories;
using App.Magics;
using App.NorivaSkins;
using App.Players.Equipments;
using App.Systems;
using App.Systems.SaveData;
using App.Systems.SaveData.Repositories;
using App.Utilities;
using BenchmarkDotNet.Attributes;
using Platform.Logging;
using Platform.Storage;

namespace Bench.Save;

/// <summary>
/// Writing and reading one full slot beside two others: the atomic write of the default file (flushed to disk), a load
/// from a store that has the file parsed, and a load after a restart, which reads and parses the file first.
/// </summary>
[MemoryDiagnoser]
public class SaveSlotBenchmarks
{
    /// <summary>
    /// Shared by every repository made here, which is how a new one finds the slots that Setup
    /// wrote.
    /// </summary>
    private string _folder = null!;
    private SaveData _save;
    private ES3SaveDataRepository _repository = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("vorlen-bench-save-").FullName;
        _save = FullSlot();
        _repository = Repository();
        // Slot 1, the one the benchmarks use, has neighbours on both sides only while
        // MaxSaveDataCount is at least 3; the printed "three slots" is fixed text and does not
        // follow that constant.
        for (var slot = 0; slot < GameMaster.MaxSaveDataCount; slot++)
        {
            // Blocks until each save ends, so the slots are written one after another and a failed
            // save stops Setup before anything is measured.
            _repository.SaveTo(slot, _save).GetAwaiter().GetResult();
        }

        var file = new FileInfo(Path.Combine(_folder, SaveFileStore.DefaultFile)).Length;
        var slotBytes = System.Text.Json.JsonSerializer.SerializeToUtf8Bytes(_save, SaveDataJsonContext.Default.SaveData).Length;
        Console.WriteLine($"// one full slot: {slotBytes} bytes of JSON; default file with three slots: {file} bytes");
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark]
    public Task Save_full_slot() => _repository.SaveTo(1, _save);

    [Benchmark]
    public Task<SaveData> Load_full_slot() => _repository.Load(1);

    /// <summary>
    /// The timing includes building the store and repository as well as the load itself.
    /// </summary>
    [Benchmark]
    public Task<SaveData> Load_full_slot_after_restart() => Repository().Load(1);

    private ES3SaveDataRepository Repository()
    {
        // A new store on each call shares no instance with the one in _repository; the resolver is
        // added before the repository gets the store, so it is in place for the first read or
        // write.
        var store = new SaveFileStore(_folder);
        store.AddJsonTypeInfoResolver(SaveDataJsonContext.Default);
        return new ES3SaveDataRepository(store, new ES3Initializer(() => { }), new EngineConsole(() => 0, null));
    }

    /// <summary>A late-game save: every list at the size the game reaches.</summary>
    private static SaveData FullSlot() => new(
        GameDifficulty.Hard,
        "Noriva",
        9_999_999,
        999,
        999,
        new GameChapterProgress(26, Enumerable.Range(0, 64).Select(i => i % 3 == 0).ToArray()),
        new CommonGameEventsProgresses(new(true, true), new(true, true, true, true), new(true, true), new(true)),
        Enumerable.Range(1, 80).Select(i => new ItemRepositoryColumn(1000 + i, i % 10)).ToList(),
        Enumerable.Range(1, 40).Select(i => new EquipmentRepositoryColumn(2000 + i)).ToList(),
        new PlayerEquipmentLevelInfo(10, 10, 10, 10),
        new PlayerCurrentEquipmentIdInfo(2001, 2002, 2003),
        Enumerable.Range(1, 30).Select(i => 3000 + i).ToList(),
        new PlayerEquipmentMagicInfo(3001, [3002, 3003]),
        Enumerable.Range(1, 10).Select(i => 4000 + i).ToList(),
        4001,
        5026,
        6001,
        3_596_400f,
        new NorivaSkinSettingInfo(NorivaHairType.Bunny, NorivaWearType.LapinCheri, [.. Enum.GetValues<NorivaHairType>()], [.. Enum.GetValues<NorivaWearType>()]));
}
