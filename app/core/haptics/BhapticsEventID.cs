namespace App.Utilities;

/// <summary>The name of a haptic-vest pattern a magic controller plays when it fires; empty for none.</summary>
public struct BhapticsEventID
{
    public string? Value;

    public BhapticsEventID(string? value) => Value = value;

    public static implicit operator bool(BhapticsEventID id) => !string.IsNullOrEmpty(id.Value);

    public static implicit operator string?(BhapticsEventID id) => id.Value;

    public override readonly string ToString() => Value ?? string.Empty;
}
