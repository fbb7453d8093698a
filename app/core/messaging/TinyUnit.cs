namespace App.Utilities;

/// <summary>The message of a broker or stream that signals an event and carries no data.</summary>
public enum TinyUnit
{
    Default = 0,
}
