using App.Characters.Parameters;
using App.Damages;

namespace App.Magics;

// The magic's own effect array: each cast copies its damage into it instead of a new array. Guards scale the current
// damage in place and hits copy it, but nothing outside the magic keeps it, so the next cast may write it again; a
// family that hands its current damage to a piece that outlives the cast (a counter-shot) lets go of the array first.
public abstract partial class BaseMagic
{
    private ParameterEffect[]? _ownEffects;

    /// <summary>
    /// <paramref name="source"/> with its effects copied into the magic's own array (made again only for another
    /// length), the same values <see cref="Damage.CreateCopy"/> gives. The array's last values, and any record over
    /// them, are overwritten: only the magic's current damage may be one.
    /// </summary>
    protected Damage CopyIntoOwnEffects(Damage source)
    {
        var length = source.ParameterEffects?.Length ?? 0;
        if (length == 0)
        {
            return source.CopyInto(null);
        }

        if (_ownEffects is not { } own || own.Length != length)
        {
            _ownEffects = own = new ParameterEffect[length];
        }

        return source.CopyInto(own);
    }

    /// <summary>
    /// Makes the own array ahead for casts of <paramref name="length"/> effects (a pooled copy's, when it is made), so
    /// that its first cast makes none; a cast of another length makes its own as before.
    /// </summary>
    protected internal void ReserveOwnEffects(int length)
    {
        if (length > 0 && _ownEffects is null)
        {
            _ownEffects = new ParameterEffect[length];
        }
    }

    /// <summary>
    /// The current damage, for a piece that keeps it past this cast: the magic no longer writes its array, and makes
    /// itself another at its next cast.
    /// </summary>
    protected Damage HandOverCurrentDamage()
    {
        var damage = CurrentDamage;
        if (_ownEffects is { } own && ReferenceEquals(damage.ParameterEffects, own))
        {
            _ownEffects = null;
        }

        return damage;
    }
}
