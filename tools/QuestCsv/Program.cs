using App.Quests;

// The quests' translation exchange, run from the repository's root:
//   dotnet run --project tools/QuestCsv -- export quests.csv
//   dotnet run --project tools/QuestCsv -- import quests.csv
// Export writes every quest's texts as rows of "GUID,FileName,Name,JP,EN,ZH,KO,FR,DE,ES,IT". Import takes the rows of the
// message arrays back into content/quests/QuestDatabase.json, keeping each entry's Japanese and English; a row that
// names no quest or entry stops the import before anything is written. After an import, rebuild the fonts
// (tools/fonts/build_fonts.py) so that they draw the new characters.
const string Database = "content/quests/QuestDatabase.json";

if (args is not [("export" or "import") and var command, var csvPath])
{
    Console.Error.WriteLine("error: give export or import and the CSV file, e.g. export quests.csv");
    return 2;
}

if (!File.Exists(Database))
{
    Console.Error.WriteLine($"error: {Database} is not here; run the tool from the repository's root");
    return 2;
}

try
{
    if (command == "export")
    {
        File.WriteAllText(csvPath, QuestTranslationCsv.Export(File.ReadAllText(Database)));
        Console.WriteLine($"wrote {csvPath}");
        return 0;
    }

    var (json, applied, skipped) = QuestTranslationCsv.Import(File.ReadAllText(Database), File.ReadAllText(csvPath), csvPath);
    var temporary = Database + ".tmp";
    File.WriteAllText(temporary, json);
    File.Move(temporary, Database, overwrite: true);
    Console.WriteLine($"applied {applied} rows to {Database}; {skipped} title and description rows are edited in the database itself");
    return 0;
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
