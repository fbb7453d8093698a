using System.Runtime.CompilerServices;
using Platform.Engine;

namespace App.Characters.Parameters;

/// <summary>
/// The game-wide switch that turns every parameter change into a no-op while set: area moves, the death sequence, the
/// eliminate sequence and wave preparation set it. There is one per running engine (so one for the game), as with the
/// game master; managers made where no engine runs share one of their own.
/// </summary>
public static class GlobalParameterEffectBlocker
{
    private static readonly ConditionalWeakTable<Engine, ParameterEffectBlockState> States = new();
    private static readonly ParameterEffectBlockState WithoutEngine = new();

    public static bool IsBlocking
    {
        get => Current.IsBlocking;
        set => Current.IsBlocking = value;
    }

    public static void EnableBlock() => IsBlocking = true;

    public static void DisableBlock() => IsBlocking = false;

    /// <summary>The switch of the engine running on this thread.</summary>
    internal static ParameterEffectBlockState Current
        => EngineContext.TryGetCurrent(out var engine) ? States.GetValue(engine, static _ => new ParameterEffectBlockState()) : WithoutEngine;
}

/// <summary>One engine's blocker flag, which each parameter manager keeps a reference to so a change reads one field.</summary>
internal sealed class ParameterEffectBlockState
{
    public bool IsBlocking { get; set; }
}
