/*
 * Turns a list of status effects into a row of icons. The record maps each kind to an authored
 * sprite name, and the component looks the names up in it each time SetCurrentEnchant is called.
 * Every call redraws the whole row from the list it is given, so callers pass all current kinds,
 * not just the changes.
 */
using System.Text.Json.Serialization;
using App.Enchants;
using Platform.Assets;
using Platform.Engine;
using Platform.UI;

namespace App.Players.Equipments.Shields;

/// <summary>The icon of each kind of status effect (authored), by the kind's name.</summary>
public sealed record EnchantTypeSprites(
    [property: JsonPropertyName("flinch")] string? Flinch,
    [property: JsonPropertyName("counterAttack")] string? CounterAttack,
    [property: JsonPropertyName("slow")] string? Slow,
    [property: JsonPropertyName("poison")] string? Poison,
    [property: JsonPropertyName("injectorAttack")] string? InjectorAttack,
    [property: JsonPropertyName("injectorGuard")] string? InjectorGuard,
    [property: JsonPropertyName("injectorSpeed")] string? InjectorSpeed,
    [property: JsonPropertyName("injectorAutoHeal")] string? InjectorAutoHeal,
    [property: JsonPropertyName("injectorMagicSpeed")] string? InjectorMagicSpeed,
    [property: JsonPropertyName("injectorAllParameter")] string? InjectorAllParameter)
{
    /// <summary>
    /// A null result means that the kind has no icon authored, whereas a value outside the listed
    /// kinds throws. A new kind therefore needs both a property and an arm here before it can be
    /// shown.
    /// </summary>
    public string? GetSpriteBy(EnchantType type) => type switch
    {
        EnchantType.Flinch => Flinch,
        EnchantType.CounterAttack => CounterAttack,
        EnchantType.Slow => Slow,
        EnchantType.Poison => Poison,
        EnchantType.InjectorAttack => InjectorAttack,
        EnchantType.InjectorGuard => InjectorGuard,
        EnchantType.InjectorSpeed => InjectorSpeed,
        EnchantType.InjectorAutoHeal => InjectorAutoHeal,
        EnchantType.InjectorMagicSpeed => InjectorMagicSpeed,
        EnchantType.InjectorAllParameter => InjectorAllParameter,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, "Not a kind of status effect."),
    };
}

/// <summary>The display's row of status-effect icons: one image per granted kind, in grant order.</summary>
public sealed class ShieldEnchantComponent : Behaviour, IPrefabComponent<ShieldEnchantComponent>
{
    public const string NotEnoughImagesMessage = "表示するEnchantTypeに対してImagesが足りません";

    private Image?[] _images = [];

    public EnchantTypeSprites? Sprites { get; set; }

    public Image?[] Images
    {
        get => _images;
        set => _images = value ?? [];
    }

    public static void DescribePrefabFields(PrefabFields<ShieldEnchantComponent> fields) => fields
        .Data("sprites", EquipmentJsonContext.Default.EnchantTypeSprites, static (c, v) => c.Sprites = v)
        .References<Image>("images", static (c, v) => c.Images = v);

    /// <summary>Shows the kinds in order; with more kinds than images it says so and leaves the images as they are.</summary>
    public void SetCurrentEnchant(IReadOnlyList<EnchantType> types)
    {
        ArgumentNullException.ThrowIfNull(types);
        // Checked before any image is touched, so a refused list leaves the earlier row whole.
        // Null entries count towards the length: three kinds need an array of at least three.
        if (_images.Length < types.Count)
        {
            Engine.Console.LogWarning(NotEnoughImagesMessage);
            return;
        }

        // Hiding everything first clears what a longer list left behind: after three kinds, a list
        // of one leaves only the first image on, and an empty list leaves none.
        foreach (var image in _images)
        {
            if (image is not null)
            {
                image.Enabled = false;
            }
        }

        for (var i = 0; i < types.Count; i++)
        {
            // Kind i belongs to image i. An empty slot swallows its kind, and later ones do not
            // move up.
            if (_images[i] is { } image)
            {
                // Without Sprites the texture becomes null and no lookup is made, yet the image is
                // still enabled.
                image.Texture = Sprites?.GetSpriteBy(types[i]);
                image.Enabled = true;
            }
        }
    }
}
