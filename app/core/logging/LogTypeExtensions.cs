using Platform.Logging;
using Platform.Rendering;

namespace App.Utilities.Extensions;

public static class LogTypeExtensions
{
    /// <summary>The colour a log line of this kind is shown in.</summary>
    public static Color GetTypeColor(this LogType param) => param switch
    {
        LogType.Error => Color.Red,
        LogType.Assert => Color.Red,
        LogType.Warning => Color.Yellow,
        LogType.Log => Color.Black,
        LogType.Debug => Color.Gray,
        LogType.Exception => Color.Red,
        _ => throw new ArgumentOutOfRangeException(nameof(param), param, "Not a log type."),
    };
}
