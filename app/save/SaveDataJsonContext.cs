using System.Text.Json.Serialization;
using App.Systems.DummyData;
using App.Systems.SaveData.InitialData;
using SystemDataRecord = App.Systems.SystemData.SystemData;

namespace App.Systems.SaveData;

/// <summary>
/// The contracts of everything stored in the save files. Values are read into these fixed types only: enumerations are
/// numbers, and a type named in a file is never honoured.
/// </summary>
[JsonSerializable(typeof(SaveData))]
[JsonSerializable(typeof(SaveRankData))]
[JsonSerializable(typeof(SystemDataRecord))]
public sealed partial class SaveDataJsonContext : JsonSerializerContext;

/// <summary>The contracts of the designer data of new games and of the development data.</summary>
[JsonSerializable(typeof(InitialSaveData))]
[JsonSerializable(typeof(InitialSaveRankData))]
[JsonSerializable(typeof(DummyDataContainer))]
public sealed partial class SaveAssetsJsonContext : JsonSerializerContext;
