using App.Systems.PurchaseContents.Oculus;

namespace App.Systems.PurchaseContents;

/// <summary>Which content source the build downloads the add-on pack from.</summary>
public enum PurchasePlatform
{
    Oculus = 0,
    Steam = 1,
}

public static class PurchasePlatformExtension
{
    /// <summary>Whether the pack's bundle ids must be redirected to where the platform downloaded them.</summary>
    public static bool NeedChangePathRoute(this PurchasePlatform platform) => platform switch
    {
        PurchasePlatform.Oculus => true,
        PurchasePlatform.Steam => false,
        _ => throw new ArgumentOutOfRangeException(nameof(platform), platform, null),
    };
}

public static class PurchaseCheckerExtension
{
    /// <summary>The platform of a content source, by its exact class.</summary>
    public static PurchasePlatform ToPurchasePlatform(this IPurchaseChecker? checker)
        => checker?.GetType() == typeof(OculusPurchaseChecker)
            ? PurchasePlatform.Oculus
            : throw new ArgumentOutOfRangeException(nameof(checker), checker?.GetType().Name, null);
}
