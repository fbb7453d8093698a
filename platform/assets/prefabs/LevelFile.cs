/*
 * Turns the parsed JSON of a level file into a Level. Read refuses unknown keys, fills the
 * settings through a table that DescribeSettings builds once, compiles the root with the same
 * reader, and test-builds the resulting tree before it returns anything. The order matters:
 * dependencies are collected only after both the settings and the tree have been read.
 */
namespace Platform.Assets;

/// <summary>A level file: { "settings": { ... }, "root": { the object tree, as in a prefab } }.</summary>
internal static class LevelFile
{
    private const string SettingsKey = "settings";
    private const string RootKey = "root";

    private static readonly string[] Keys = [SettingsKey, RootKey];

    /// <summary>
    /// Shared by all loads: the setters take the record to fill as an argument and keep no state of
    /// one level.
    /// </summary>
    private static readonly IReadOnlyDictionary<string, PrefabFieldDefinition> SettingsFields = DescribeSettings();

    public static Level Read(PrefabLibrary library, PrefabReader reader, PrefabJsonNode file, AssetDecodeRequest request)
    {
        if (file.Kind != PrefabJsonKind.Object)
        {
            throw reader.Expected(file, "a level { \"settings\": ..., \"root\": ... }");
        }

        // Names are compared case-sensitively, so "Root" is refused here and not silently passed
        // over.
        foreach (var p in file.Properties)
        {
            if (Array.IndexOf(Keys, p.Name) < 0)
            {
                throw reader.Error(p.Offset, $"a level has no key \"{p.Name}\"{PrefabNames.Among("its keys", p.Name, Keys)}");
            }
        }

        var settings = new LevelSettings();
        if (file.Find(SettingsKey)?.Value is { } settingsNode)
        {
            reader.Field = SettingsKey;
            PrefabRecords.ReadInto(settingsNode, reader, SettingsFields, settings, "level settings");
            reader.Field = null;
        }

        var root = file.Find(RootKey)?.Value ?? throw reader.Error(file, "a level needs a \"root\" object");
        var plan = new PrefabCompiler(reader).Compile(root, PrefabLibrary.DefaultName(request.Address));
        // Taken after Compile, as both readings go through this reader. The Level disposes these;
        // the Prefab gets an empty list, so it has nothing of its own to release.
        var dependencies = reader.Dependencies.ToArray();

        // The level's asset owns what was loaded; copies of its tree hold the level.
        var prefab = new Prefab(request.Address, plan, library.Assets, request.Key, []);
        prefab.Check(library.Engine);
        return new Level(request.Address, settings, prefab, dependencies);
    }

    private static IReadOnlyDictionary<string, PrefabFieldDefinition> DescribeSettings()
    {
        // An omitted key keeps the record's default, such as 45 for maxSlope. The range tests are
        // written so that NaN fails them too: maxSlope takes 0 and 89.9 but not 90.
        var navigation = new PrefabRecords.Value<LevelNavigationSettings>(
            static () => new LevelNavigationSettings(),
            static f => f
                .Float("agentRadius", static (n, v) => n.AgentRadius = Positive(v, "agentRadius"))
                .Float("agentHeight", static (n, v) => n.AgentHeight = Positive(v, "agentHeight"))
                .Float("maxSlope", static (n, v) => n.MaxSlope = v is >= 0f and < 90f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "The steepest slope is an angle from 0 up to 90 degrees."))
                .Float("stepHeight", static (n, v) => n.StepHeight = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A step height is zero or more.")),
            "navigation settings");
        // An omitted ambientColor stays null, and LevelSettings.ApplyTo then leaves the renderer's
        // colour as it is.
        var fields = new PrefabFields<LevelSettings>()
            .Color("ambientColor", static (s, v) => s.AmbientColor = v)
            .Color("fogColor", static (s, v) => s.FogColor = v)
            .Float("fogDensity", static (s, v) => s.FogDensity = v >= 0f ? v : throw new ArgumentOutOfRangeException(nameof(v), v, "A fog density is zero or more."))
            .Color("skyTopColor", static (s, v) => s.SkyTopColor = v)
            .Color("skyHorizonColor", static (s, v) => s.SkyHorizonColor = v)
            .Color("skyBottomColor", static (s, v) => s.SkyBottomColor = v)
            .Vector3("startPosition", static (s, v) => s.StartPosition = v)
            .Rotation("startRotation", static (s, v) => s.StartRotation = v)
            .Field("navigation", navigation, static (s, v) => s.Navigation = v);
        return fields.Definitions;
    }

    /// <summary>
    /// Zero, negatives and NaN are refused; the name passed in is the JSON key, so the message
    /// points to it.
    /// </summary>
    private static float Positive(float value, string name)
        => value > 0f ? value : throw new ArgumentOutOfRangeException(name, value, $"{name} is a positive number.");
}
