/*
 * Pins down the errors that broken prefab and level files give. The constructor writes helper
 * prefabs that some of the broken ones refer to. A theory then writes one broken prefab per row,
 * always as prefabs/bad.json, loads it, and compares the message, file, line, object path,
 * component and field. Two more tests cover a misspelt level setting and the release of assets
 * after a failed load. No scene is loaded anywhere here, since the errors have to come from Load
 * itself, before anything is instantiated.
 */
using Platform.Assets;

namespace Platform.Tests.Assets;

/// <summary>Each kind of bad file fails at load with one error naming the file, the line, the object, the component and the field.</summary>
public sealed class PrefabErrorTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each row, so a bad.json from one row is not
    /// seen by the next.
    /// </summary>
    private readonly PrefabFixture _fixture = new();

    /// <summary>
    /// Writes the files that rows name as nested prefabs. They are on disk before a test body runs,
    /// and since loading happens only in the tests, the cycle does no harm here.
    /// </summary>
    public PrefabErrorTests()
    {
        // A good prefab whose only component is a SphereCollider; the row that overrides a Light
        // on it relies on there being none.
        _fixture.Write("prefabs/shot.json", """{ "components": [ { "type": "SphereCollider" } ] }""");
        // Needs cycle_b, which needs this file again, so loading either one can't end without a
        // check for cycles.
        _fixture.Write("prefabs/cycle_a.json", """{ "children": [ { "prefab": "prefabs/cycle_b" } ] }""");
        _fixture.Write("prefabs/cycle_b.json", "{\n  \"children\": [ { \"prefab\": \"prefabs/cycle_a\" } ]\n}");
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// A row gives a label, the JSON, the file to be blamed, its line, the object path, the
    /// component, the field and a piece of the message. Lines count from 1 at the opening brace,
    /// because a raw string drops its first line break; a line added to a row's JSON shifts the
    /// expected number. Null means that the error carries no such value, as with a syntax error,
    /// which is tied to no object. The blamed file need not be bad.json: the cycle is reported in
    /// cycle_b.json, where the reference that closes it stands.
    /// </summary>
    public static TheoryData<string, string, string, int, string?, string?, string?, string> BadFiles => new()
    {
        {
            "unknown field", """
            {
              "components": [
                { "type": "Light", "intensty": 2 }
              ]
            }
            """, "bad", 3, "bad", "Light", "intensty", "Light has no field \"intensty\" (its fields: color, enabled and intensity) (did you mean \"intensity\"?)"
        },
        {
            "wrong type", """
            {
              "components": [
                { "type": "Light", "intensity": "bright" }
              ]
            }
            """, "bad", 3, "bad", "Light", "intensity", "expected a number, found the text \"bright\""
        },
        {
            "value the component refuses", """
            {
              "components": [
                { "type": "Light", "intensity": -1 }
              ]
            }
            """, "bad", 3, "bad", "Light", "intensity", "A light's intensity is zero or a positive number"
        },
        {
            "missing object", """
            {
              "children": [ { "name": "Arm" } ],
              "components": [ { "type": "Gauntlet", "mount": "Arm/Hand" } ]
            }
            """, "bad", 3, "bad", "Gauntlet", "mount", "there is no object \"Arm/Hand\": 'bad/Arm' has no child named 'Hand' (its children: none)"
        },
        {
            "object without the component", """
            {
              "children": [ { "name": "Arm", "components": [ { "type": "Light" } ] } ],
              "components": [ { "type": "Gauntlet", "muzzles": [ "Arm" ] } ]
            }
            """, "bad", 3, "bad", "Gauntlet", "muzzles[0]", "'bad/Arm' has no component that is a Muzzle (it has: Light)"
        },
        {
            "ambiguous path", """
            {
              "children": [ { "name": "Arm" }, { "name": "Arm" } ],
              "components": [ { "type": "Gauntlet", "mount": "Arm" } ]
            }
            """, "bad", 3, "bad", "Gauntlet", "mount", "the path \"Arm\" is ambiguous: 'bad' has more than one child named 'Arm'"
        },
        {
            "unknown component type", """
            {
              "children": [
                { "name": "Glow", "components": [ { "type": "Ligth" } ] }
              ]
            }
            """, "bad", 3, "bad/Glow", null, "type", "(did you mean \"Light\"?)"
        },
        {
            "cycle of nested prefabs", """
            {
              "children": [ { "prefab": "prefabs/cycle_a" } ]
            }
            """, "cycle_b", 2, "cycle_b/cycle_a", null, "prefab",
            "the prefab 'prefabs/cycle_a' needs itself to load: 'prefabs/cycle_a' → 'prefabs/cycle_b' → 'prefabs/cycle_a' (needed by 'prefabs/cycle_a' at 'cycle_a/cycle_b') (needed by 'prefabs/bad' at 'bad/cycle_a')"
        },
        {
            "missing nested prefab", """
            {
              "children": [ { "prefab": "prefabs/none" } ]
            }
            """, "bad", 2, "bad/none", null, "prefab", "Asset 'prefabs/none' not found: no file "
        },
        {
            "override of a component that is not there", """
            {
              "children": [
                { "prefab": "prefabs/shot", "overrides": [ { "component": "Light", "intensity": 2 } ] }
              ]
            }
            """, "bad", 3, "bad/shot", null, "component", "'bad/shot' has no Light to override (it has: SphereCollider)"
        },
        {
            "unknown mesh", """
            {
              "components": [
                { "type": "MeshRenderer", "mesh": "Cube" }
              ]
            }
            """, "bad", 3, "bad", "MeshRenderer", "mesh", "there is no mesh \"Cube\""
        },
        {
            "missing texture", """
            {
              "components": [
                { "type": "MeshRenderer", "material": { "texture": "textures/none" } }
              ]
            }
            """, "bad", 3, "bad", "MeshRenderer", "material.texture", "there is no texture 'textures/none' in the content folder"
        },
        {
            "unknown enum name", """
            {
              "components": [
                { "type": "Gauntlet", "mode": "Burst" }
              ]
            }
            """, "bad", 3, "bad", "Gauntlet", "mode", "expected one of \"Single\", \"Charge\", found the text \"Burst\""
        },
        {
            "unknown key in a data record", """
            {
              "components": [
                { "type": "Gauntlet", "shots": [
                  { "Name": "a", "Damag": 1 }
                ] }
              ]
            }
            """, "bad", 4, "bad", "Gauntlet", "shots[0]", "ShotData has no key \"Damag\" (its keys: Damage, Name and Splits) (did you mean \"Damage\"?)"
        },
        {
            "wrong type in a data record", """
            {
              "components": [
                { "type": "Gauntlet", "shots": [
                  { "Name": "a",
                    "Damage": "lots" }
                ] }
              ]
            }
            """, "bad", 5, "bad", "Gauntlet", "shots", "could not be converted"
        },
        {
            "unknown object key", """
            {
              "postion": [ 0, 0, 0 ]
            }
            """, "bad", 2, "bad", null, null, "(did you mean \"position\"?)"
        },
        {
            "unknown layer", """
            {
              "layer": "PlayerEquipmnet"
            }
            """, "bad", 2, "bad", null, "layer", "there is no layer \"PlayerEquipmnet\" (layers: Default and PlayerEquipment) (did you mean \"PlayerEquipment\"?)"
        },
        {
            "child without a name", """
            {
              "children": [
                { "layer": 2 }
              ]
            }
            """, "bad", 3, "bad", null, null, "a child object needs a \"name\""
        },
        {
            "syntax error", """
            {
              "name": "x"
              "children": []
            }
            """, "bad", 3, null, null, null, "'\"' is invalid after a value. Expected either ','"
        },
        {
            "key given twice", """
            {
              "name": "a",
              "name": "b"
            }
            """, "bad", 3, null, null, null, "the key \"name\" is given twice in one object"
        },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_bad_prefab_fails_at_load_with_an_exact_error(string what, string json, string file, int line, string? objectPath, string? component, string? field, string reason)
    {
        _fixture.Write("prefabs/bad.json", json);

        // Throws wants exactly PrefabFormatException, so failures that begin elsewhere, such as a
        // missing asset or a value refused by a component's setter, must arrive as this type too.
        var error = Assert.Throws<PrefabFormatException>(() => _fixture.Assets.Load<Prefab>("prefabs/bad"));

        // Only a part of the message is compared, and the label is put in front of the real
        // message so that a failing row can be recognised.
        Assert.True(error.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {error.Message}");
        // The reported path starts with the content folder's own name, not its full path: a root
        // ending in "abc" gives "abc/prefabs/bad.json".
        Assert.Equal($"{Path.GetFileName(_fixture.ContentRoot)}/prefabs/{file}.json", error.File);
        // Comparing the four values as one tuple shows them all together when a row fails.
        Assert.Equal((line, objectPath, component, field), (error.LineNumber, error.ObjectPath, error.Component, error.Field));
        // The message opens with the same file and line as the properties. The position that
        // follows is left open, as the rows don't list it.
        Assert.StartsWith($"{error.File}, line {line}, position ", error.Message, StringComparison.Ordinal);
        // This also covers the nested prefabs a row had begun to load, such as shot or the two
        // files of the cycle.
        Assert.Equal(0, _fixture.Assets.CachedCount);
    }

    /// <summary>
    /// Levels report their errors with the same exception type as prefabs, and a setting's field is
    /// given as a path from the top of the file.
    /// </summary>
    [Fact]
    public void A_bad_level_setting_is_named_with_its_line()
    {
        _fixture.Write("levels/bad.json", "{\n  \"settings\": { \"fogDensty\": 1 },\n  \"root\": {}\n}");

        var error = Assert.Throws<PrefabFormatException>(() => _fixture.Assets.Load<Level>("levels/bad"));

        Assert.Equal((2, "settings.fogDensty"), (error.LineNumber, error.Field));
        // The message is checked in two pieces, the unknown key and the suggestion, so the list of
        // known keys can grow without breaking this test.
        Assert.Contains("level settings has no key \"fogDensty\"", error.Message, StringComparison.Ordinal);
        Assert.Contains("(did you mean \"fogDensity\"?)", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A prefab that fails halfway must give back the nested prefabs it has already taken, or they
    /// would stay cached with no handle left to release them.
    /// </summary>
    [Fact]
    public void A_file_that_fails_lets_go_of_what_it_had_loaded()
    {
        // The good child stands before the missing one, so a loader that goes in file order
        // already holds shot when it fails on none.
        _fixture.Write("prefabs/bad.json", """{ "children": [ { "prefab": "prefabs/shot" }, { "prefab": "prefabs/none" } ] }""");

        Assert.Throws<PrefabFormatException>(() => _fixture.Assets.Load<Prefab>("prefabs/bad"));

        Assert.Equal(0, _fixture.Assets.CachedCount);
    }
}
