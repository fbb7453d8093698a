using System.Numerics;
using App.Characters.Parameters;
using Platform.Tasks;

namespace App.Damages;

/// <summary>
/// The copy a magic's hit hands to its target, in an array lent for the hand-over: the point scales it, its subscribers
/// read it and the parameter manager copies each effect into its run, all before the hit returns, so the array goes
/// back and the next hit of that length fills it again. Nothing may keep the lent record: whoever keeps a damage it is
/// handed keeps a <see cref="Damage.CreateCopy"/>. Arrays are kept by length, up to a few per length, on the thread
/// that lent them (hits land on the main thread), so a lend takes no lock.
/// </summary>
public static class LentHitDamage
{
    private const int LongestKept = 8;
    private const int KeptPerLength = 8;

    [ThreadStatic]
    private static Stack<ParameterEffect[]>[]? _free;

    /// <summary>
    /// Hands <paramref name="target"/> a lent copy of <paramref name="source"/>, without waiting: an intake done with it
    /// when it returns gives the array back for the next hit; one still at work keeps it.
    /// </summary>
    public static void HandTo(IDamageablePoint target, in Damage source, Vector3 damagedPosition, DamageEffectType effectType)
    {
        ArgumentNullException.ThrowIfNull(target);
        var copy = Lend(source);
        var intake = target.WaitApplyDamage(copy, damagedPosition, effectType);
        if (intake.IsCompletedSuccessfully)
        {
            Return(copy);
        }
        else
        {
            intake.Forget();
        }
    }

    /// <summary>A copy of <paramref name="source"/> in a lent array; hand it on, then give it to <see cref="Return"/>.</summary>
    public static Damage Lend(in Damage source)
    {
        var length = source.ParameterEffects?.Length ?? 0;
        if (length is 0 or > LongestKept)
        {
            return source.CreateCopy();
        }

        (_free ??= MakeShelves())[length].TryPop(out var buffer);
        return source.CopyInto(buffer ?? new ParameterEffect[length]);
    }

    /// <summary>Takes back the array of a record <see cref="Lend"/> gave; a record of any other origin must not come here.</summary>
    public static void Return(in Damage lent)
    {
        var buffer = lent.ParameterEffects;
        var length = buffer?.Length ?? 0;
        if (length is 0 or > LongestKept)
        {
            return;
        }

        var shelf = (_free ??= MakeShelves())[length];
        if (shelf.Count < KeptPerLength)
        {
            shelf.Push(buffer!);
        }
    }

    private static Stack<ParameterEffect[]>[] MakeShelves()
    {
        var shelves = new Stack<ParameterEffect[]>[LongestKept + 1];
        for (var i = 0; i < shelves.Length; i++)
        {
            shelves[i] = new Stack<ParameterEffect[]>(KeptPerLength);
        }

        return shelves;
    }
}
