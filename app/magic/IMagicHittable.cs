namespace App.Magics;

/// <summary>Anything a magic can hit. A hittable id shared by several hittables makes them one target for hit counting.</summary>
public interface IMagicHittable
{
    Guid HittableId { get; set; }

    void OnHit(BaseMagic magic);

    /// <summary>Whether a magic of an attacker on <paramref name="attackerLayerNumber"/> may hit this.</summary>
    bool CanHit(int attackerLayerNumber);
}
