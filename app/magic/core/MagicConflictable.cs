using Platform.Engine;

namespace App.Magics;

/// <summary>
/// The volume on a magic's flying part that other magics meet. Its family sets the property at emit (not reflected) and
/// after a reflection (reflected); a hit on it does nothing by itself.
/// </summary>
public class MagicConflictable : Behaviour, IMagicConflictable
{
    public virtual MagicConflictProperty ConflictProperty { get; private set; }

    public virtual Guid HittableId { get; set; } = Guid.NewGuid();

    public void UpdateOwnConflictProperty(MagicConflictProperty property) => ConflictProperty = property;

    public virtual void OnHit(BaseMagic? magic)
    {
    }

    public virtual bool CanHit(int attackerLayerNumber) => true;

    // Each copy is a target of its own.
    protected override void OnCloned(Component original) => HittableId = Guid.NewGuid();
}
