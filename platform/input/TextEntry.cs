using System.Runtime.CompilerServices;

namespace Platform.Input;

/// <summary>
/// Whether a text field is taking what the keyboard types. While one holds it, the keys that type characters (letters,
/// digits, the space bar) type and do nothing else: a name typed on the desktop does not also fire the controls bound
/// to its letters. Get it with <see cref="TextEntryEngineExtensions.GetTextEntry"/>.
/// </summary>
public sealed class TextEntry
{
    private int _holds;

    public bool IsTyping => _holds > 0;

    /// <summary>Takes the typing keys until the returned handle is disposed.</summary>
    public IDisposable HoldForTyping()
    {
        _holds++;
        return new Hold(this);
    }

    /// <summary>The character <paramref name="key"/> types on a plain keyboard layout, or '\0' for a key that types none.</summary>
    public static char Character(Key key, bool shifted) => key switch
    {
        >= Key.A and <= Key.Z => (char)((shifted ? 'A' : 'a') + (key - Key.A)),
        >= Key.Digit0 and <= Key.Digit9 => (char)('0' + (key - Key.Digit0)),
        Key.Space => ' ',
        _ => '\0',
    };

    private sealed class Hold(TextEntry owner) : IDisposable
    {
        private TextEntry? _owner = owner;

        public void Dispose()
        {
            if (_owner is { } owner)
            {
                _owner = null;
                owner._holds--;
            }
        }
    }
}

public static class TextEntryEngineExtensions
{
    // One per engine, made on first use and gone with its engine.
    private static readonly ConditionalWeakTable<Engine.Engine, TextEntry> Entries = new();

    public static TextEntry GetTextEntry(this Engine.Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ObjectDisposedException.ThrowIf(engine.IsDisposed, engine);
        return Entries.GetValue(engine, static _ => new TextEntry());
    }
}
