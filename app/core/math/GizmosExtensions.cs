using System.Numerics;

namespace App.Utilities.Extensions;

public static class GizmosExtensions
{
    /// <summary>An authoring-view hook; the game draws nothing.</summary>
    public static void DrawWireCapsule(Vector3 p1, Vector3 p2, float radius)
    {
    }
}
