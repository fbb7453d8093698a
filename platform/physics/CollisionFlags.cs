namespace Platform.Physics;

/// <summary>Which sides of a character's capsule touched something during its last move.</summary>
[Flags]
public enum CollisionFlags
{
    None = 0,

    /// <summary>A wall, or ground too steep to stand on.</summary>
    Sides = 1,

    /// <summary>A ceiling, while moving up.</summary>
    Above = 2,

    /// <summary>Ground the character can stand on.</summary>
    Below = 4,
}
