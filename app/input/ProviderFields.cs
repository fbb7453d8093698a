namespace App.Systems.Inputs;

/// <summary>An action read before its provider was initialised is a start-up order fault; it says so instead of handing out null.</summary>
internal static class ProviderFields
{
    public static T Ready<T>(T? value, string provider, string action)
        where T : class
        => value ?? throw new InvalidOperationException($"{provider}.{action} is read before the input system started the provider; resolve the provider through the input installer, which starts it.");
}
