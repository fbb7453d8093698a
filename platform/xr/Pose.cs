using System.Numerics;

namespace Platform.XR;

/// <summary>A position and rotation; <see cref="Forward"/> is the rotated −Z, as everywhere in the engine.</summary>
public readonly record struct Pose(Vector3 Position, Quaternion Rotation)
{
    public static Pose Identity => new(Vector3.Zero, Quaternion.Identity);

    public Vector3 Forward => Vector3.Transform(-Vector3.UnitZ, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
}
