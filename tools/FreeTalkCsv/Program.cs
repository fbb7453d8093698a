using App.Talks.FreeTalks;

// The free talks' translation exchange, run from the repository's root:
//   dotnet run --project tools/FreeTalkCsv -- export talks.csv
//   dotnet run --project tools/FreeTalkCsv -- import talks.csv
// Export writes every line of every talk in content/talks/free_talk_database.json as a row of the free-talk CSV
// ("GUID,FileName,Index,CharacterName_JP,..."). Import puts the rows' texts back into the talk files; a row that names
// no talk or no line stops the import before anything is written. After an import, rebuild the fonts
// (tools/fonts/build_fonts.py) so that they draw the new characters.
const string Content = "content";

if (args is not [("export" or "import") and var command, var csvPath])
{
    Console.Error.WriteLine("error: give export or import and the CSV file, e.g. export talks.csv");
    return 2;
}

if (!File.Exists(Path.Combine(Content, FreeTalkAssets.DatabaseAddress + ".json")))
{
    Console.Error.WriteLine($"error: {Content}/{FreeTalkAssets.DatabaseAddress}.json is not here; run the tool from the repository's root");
    return 2;
}

try
{
    if (command == "export")
    {
        File.WriteAllText(csvPath, FreeTalkTranslationCsv.Export(Path.GetFullPath(Content)));
        Console.WriteLine($"wrote {csvPath}");
        return 0;
    }

    var files = FreeTalkTranslationCsv.Import(Path.GetFullPath(Content), File.ReadAllText(csvPath), csvPath);
    foreach (var (path, json) in files)
    {
        var temporary = path + ".tmp";
        File.WriteAllText(temporary, json);
        File.Move(temporary, path, overwrite: true);
    }

    Console.WriteLine($"wrote {files.Count} talk files");
    return 0;
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or System.Text.Json.JsonException or Platform.Assets.AssetNotFoundException or Platform.Assets.AssetFormatException)
{
    Console.Error.WriteLine($"error: {e.Message}");
    return 1;
}
