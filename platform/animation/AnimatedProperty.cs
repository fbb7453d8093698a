/*
 * Turns the text name of an animated curve's target into a typed value: a kind, a channel and a
 * name. TryParse tests the fixed word first, then the transform axes, then the two prefixes, and
 * text that matches none of them ends in a problem message. Matching is ordinal and
 * case-sensitive.
 */
namespace Platform.Animation;

internal enum AnimatedPropertyKind
{
    Position,
    Rotation,
    Scale,
    Active,
    MaterialFloat,
    MaterialColor,
    BlendShape,
}

/// <summary>What a clip's curve drives on its object: a transform channel, the active flag, a material value or a blend shape.</summary>
internal readonly record struct AnimatedProperty(AnimatedPropertyKind Kind, int Channel, string Name)
{
    /// <summary>
    /// Both prefixes include the dot, so what follows them is the bare name; a prefix with nothing
    /// after it is rejected.
    /// </summary>
    private const string MaterialPrefix = "material.";
    private const string BlendShapePrefix = "blendShape.";

    public bool IsTransform => Kind is AnimatedPropertyKind.Position or AnimatedPropertyKind.Rotation or AnimatedPropertyKind.Scale;

    public static bool TryParse(string? text, out AnimatedProperty property, out string problem)
    {
        // On failure this default stays, and it reads as Position, channel 0, with a null Name, so
        // callers must check the result before using it.
        property = default;
        problem = string.Empty;
        switch (text)
        {
            case null or "":
                problem = "a curve needs the property it animates";
                return false;
            case "active":
                property = new AnimatedProperty(AnimatedPropertyKind.Active, 0, string.Empty);
                return true;
        }

        // Splits at the first dot only: "position.x" gives axis 0, while "position.x.y" leaves the
        // tail "x.y", gets -1 and is rejected.
        var dot = text.IndexOf('.', StringComparison.Ordinal);
        var head = dot < 0 ? text : text[..dot];
        var tail = dot < 0 ? string.Empty : text[(dot + 1)..];
        var axis = tail switch
        {
            "x" => 0,
            "y" => 1,
            "z" => 2,
            _ => -1,
        };
        switch (head)
        {
            case "position" when axis >= 0:
                property = new AnimatedProperty(AnimatedPropertyKind.Position, axis, string.Empty);
                return true;
            case "rotation" when axis >= 0:
                property = new AnimatedProperty(AnimatedPropertyKind.Rotation, axis, string.Empty);
                return true;
            case "scale" when axis >= 0:
                property = new AnimatedProperty(AnimatedPropertyKind.Scale, axis, string.Empty);
                return true;
        }

        if (text.StartsWith(BlendShapePrefix, StringComparison.Ordinal) && text.Length > BlendShapePrefix.Length)
        {
            property = new AnimatedProperty(AnimatedPropertyKind.BlendShape, 0, text[BlendShapePrefix.Length..]);
            return true;
        }

        if (text.StartsWith(MaterialPrefix, StringComparison.Ordinal) && text.Length > MaterialPrefix.Length)
        {
            var name = text[MaterialPrefix.Length..];
            // The last dot decides, so names may contain dots: "material.a.b.g" is channel 1 of
            // "a.b", while "material.a.b.size" is the float "a.b.size".
            var last = name.LastIndexOf('.');
            var channel = last < 0 ? -1 : name[(last + 1)..] switch
            {
                "r" => 0,
                "g" => 1,
                "b" => 2,
                "a" => 3,
                _ => -1,
            };
            if (channel < 0)
            {
                property = new AnimatedProperty(AnimatedPropertyKind.MaterialFloat, 0, name);
                return true;
            }

            // A channel needs a name before it: "material..r" has its last dot at 0 and falls
            // through to the error, whereas "material.r" has no further dot and is a float named
            // "r".
            if (last > 0)
            {
                property = new AnimatedProperty(AnimatedPropertyKind.MaterialColor, channel, name[..last]);
                return true;
            }
        }

        problem = $"\"{text}\" is not an animated property (position.x, rotation.y, scale.z, active, material.NAME, material.NAME.r, blendShape.NAME)";
        return false;
    }
}
