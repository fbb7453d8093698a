using Platform.Engine;

namespace App.Magics;

/// <summary>The base of every magic entity; hit volumes and shields are handed the magic that touched them.</summary>
/// <remarks>Its flight, damage, hits and guards come with the magic system.</remarks>
public abstract class BaseMagic : Behaviour
{
}
