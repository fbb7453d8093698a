namespace App.Systems;

/// <summary>
/// The engine layers the game uses, and the masks its physics queries take (bit n stands for layer n). A layer number counts
/// modulo 32. The scene content's layers must match these numbers.
/// </summary>
public static class LayerNumber
{
    public const int Default = 0;
    public const int TransparentFX = 1;
    public const int IgnoreRaycast = 2;
    public const int Water = 4;
    public const int UI = 5;
    public const int LightingForMovableCh2 = 7;
    public const int LightingForMovable = 8;
    public const int Field = 9;
    public const int Magic = 10;
    public const int Enemy = 11;
    public const int PickUpItem = 12;
    public const int Player = 14;
    public const int System = 15;
    public const int Levels = 16;
    public const int EnemyEquipment = 17;
    public const int PlayerEquipment = 18;
    public const int Item = 19;
    public const int UnGettableItem = 20;
    public const int ItemTarget = 21;
    public const int Character = 22;
    public const int Leaf = 23;
    public const int Barricade = 26;
    public const int WallForMagic = 27;
    public const int AllMagicHittable = 28;

    /// <summary>Every layer but Default, the two movable-lighting layers, System and ItemTarget.</summary>
    public const int IgnoreSystemBaseMask = unchecked((int)0xFFDF7E7E);

    /// <summary>As the system base, and without Field.</summary>
    public const int IgnoreStaticBaseMask = unchecked((int)0xFFDF7C7E);

    /// <summary>Every layer but Default, the movable lighting, Magic, PickUpItem, System, Levels, Item, ItemTarget and Leaf.</summary>
    public const int IgnoreForMagicBaseMask = unchecked((int)0xFF566A7E);

    public static bool CompareLayer(int layerMask, int layer) => (layerMask & Bit(layer)) != 0;

    /// <summary>The system base with the given layers cleared; with no layers, the base itself.</summary>
    public static int BuildLayerMaskIgnoreSystemWith(params ReadOnlySpan<int> layers) => IgnoreSystemBaseMask & ~Bits(layers);

    public static int BuildLayerMaskIgnoreStaticWith(params ReadOnlySpan<int> layers) => IgnoreStaticBaseMask & ~Bits(layers);

    public static int BuildLayerMaskIgnoreForMagic() => IgnoreForMagicBaseMask;

    public static int BuildLayerMaskIgnoreForMagicWith(params ReadOnlySpan<int> layers) => IgnoreForMagicBaseMask & ~Bits(layers);

    /// <summary>Exactly the given layers.</summary>
    public static int BuildLayerMaskIncludeWith(params ReadOnlySpan<int> layers) => Bits(layers);

    private static int Bit(int layer) => 1 << (layer & 31);

    private static int Bits(ReadOnlySpan<int> layers)
    {
        var mask = 0;
        foreach (var layer in layers)
        {
            mask |= Bit(layer);
        }

        return mask;
    }
}

/// <summary>The object tags that game code compares against.</summary>
public static class TagName
{
    public const string LeftHand = "LeftHand";
    public const string RightHand = "RightHand";
    public const string Floor = "Floor";
    public const string IgnoreByMagic = "IgnoreByMagic";
}
