// ItemCsv: the item and drink texts in the translators' CSV layout ("GUID,FileName,JP_Name,JP_Caption,...").
//
//   dotnet run --project tools/ItemCsv -- export FILE      writes every item's and drink's name and caption to FILE
//   dotnet run --project tools/ItemCsv -- import FILE      takes FILE's Chinese, Korean, French, German, Spanish and
//                                                          Italian texts into content/items (Japanese and English stay)
//
// The content folder is the repository's (found from the working directory upwards), or --content DIR.
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using App.Items.Csv;
using App.Items.MasterData;
using App.Items.Vevevads.Data;
using Platform.Assets;

const string Usage = "usage: ItemCsv export FILE | ItemCsv import FILE [--content DIR]";

if (args.Length < 2 || args[0] is not ("export" or "import"))
{
    Console.Error.WriteLine("error: " + (args.Length == 0 ? "no command" : $"unknown command \"{args[0]}\""));
    Console.Error.WriteLine(Usage);
    return 2;
}

var content = args.Length >= 4 && args[2] == "--content" ? Path.GetFullPath(args[3]) : FindContent();
if (content is null || !File.Exists(Path.Combine(content, ItemTranslationCsv.ItemsFile + ".json")))
{
    Console.Error.WriteLine("error: no content folder with items/ItemDatabase.json found; give one with --content DIR");
    return 2;
}

var file = Path.GetFullPath(args[1]);
try
{
    if (args[0] == "export")
    {
        var assets = new AssetDatabase(content);
        using var writer = new StreamWriter(file, append: false, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
        ItemTranslationCsv.Export(writer, ItemDatabase.Load(assets), VevevadDatabase.Load(assets));
        Console.WriteLine($"wrote {file}");
        return 0;
    }

    var itemsPath = Path.Combine(content, ItemTranslationCsv.ItemsFile + ".json");
    var drinksPath = Path.Combine(content, ItemTranslationCsv.DrinksFile + ".json");
    var items = JsonNode.Parse(File.ReadAllText(itemsPath))!;
    var drinks = JsonNode.Parse(File.ReadAllText(drinksPath))!;
    int changed;
    using (var reader = new StreamReader(file, Encoding.UTF8))
    {
        changed = ItemTranslationCsv.Import(reader, Path.GetFileName(file), items, drinks);
    }

    // Both files are written only once every row has been read and found.
    var options = new JsonSerializerOptions { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    File.WriteAllText(itemsPath, items.ToJsonString(options) + "\n");
    File.WriteAllText(drinksPath, drinks.ToJsonString(options) + "\n");
    Console.WriteLine($"took {changed} texts from {file}");
    return 0;
}
catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException or AssetFormatException or AssetNotFoundException or JsonException)
{
    Console.Error.WriteLine("error: " + e.Message);
    return 1;
}

static string? FindContent()
{
    for (var directory = new DirectoryInfo(Directory.GetCurrentDirectory()); directory is not null; directory = directory.Parent)
    {
        var candidate = Path.Combine(directory.FullName, "content");
        if (File.Exists(Path.Combine(candidate, ItemTranslationCsv.ItemsFile + ".json")))
        {
            return candidate;
        }
    }

    return null;
}
