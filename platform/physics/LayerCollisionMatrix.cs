namespace Platform.Physics;

/// <summary>Which layers collide with which. Every pair collides until told otherwise; the relation is symmetric.</summary>
public sealed class LayerCollisionMatrix
{
    public const int LayerCount = 32;

    private readonly uint[] _collides = new uint[LayerCount];

    public LayerCollisionMatrix()
    {
        Array.Fill(_collides, uint.MaxValue);
    }

    /// <summary>True when colliders on the two layers collide and see each other as triggers.</summary>
    public bool Collides(int layerA, int layerB)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        return (_collides[layerA] & (1u << layerB)) != 0;
    }

    public void SetCollides(int layerA, int layerB, bool collide)
    {
        Check(layerA, nameof(layerA));
        Check(layerB, nameof(layerB));
        if (collide)
        {
            _collides[layerA] |= 1u << layerB;
            _collides[layerB] |= 1u << layerA;
        }
        else
        {
            _collides[layerA] &= ~(1u << layerB);
            _collides[layerB] &= ~(1u << layerA);
        }
    }

    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => SetCollides(layerA, layerB, !ignore);

    /// <summary>The layers that <paramref name="layer"/> collides with, as a mask of <c>1 &lt;&lt; layer</c> bits.</summary>
    public int GetCollisionMask(int layer)
    {
        Check(layer, nameof(layer));
        return unchecked((int)_collides[layer]);
    }

    // Layers come from game objects, which already hold them to 0..31.
    internal bool CollidesUnchecked(int layerA, int layerB) => (_collides[layerA] & (1u << layerB)) != 0;

    private static void Check(int layer, string name)
    {
        if ((uint)layer >= LayerCount)
        {
            throw new ArgumentOutOfRangeException(name, layer, "A layer is a number from 0 to 31.");
        }
    }
}
