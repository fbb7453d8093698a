namespace Platform.Rendering;

/// <summary>
/// One character of a laid-out text, after rich-text tags: where the pen stands before it (from its line's left edge,
/// kerning included) and how far it moves past it, in the text's units. Spaces, line feeds and the spaces dropped at a
/// wrap are characters too, invisible; a line feed stands at the end of the line it ends.
/// </summary>
public readonly record struct TextCharacter(int Codepoint, int Line, float X, float Advance, float FontSize, bool Bold, Color? RunColor, bool IsVisible);

/// <summary>
/// One laid-out line: its first and last character (−1 for a line without any), its top below the block's top, its
/// height and width. <see cref="LowerExtent"/> is its bottom edge as an offset from the block's top: negative, downwards.
/// </summary>
public readonly record struct TextLine(int FirstCharacterIndex, int LastCharacterIndex, float Top, float Height, float Width)
{
    public float LowerExtent => -(Top + Height);
}

/// <summary>Every character and line of a laid-out text; the same on every backend, as they share one font model.</summary>
public sealed class TextCharacters
{
    public static readonly TextCharacters Empty = new([], [], 0f, 0f);

    public TextCharacters(IReadOnlyList<TextCharacter> characters, IReadOnlyList<TextLine> lines, float width, float height)
    {
        Characters = characters;
        Lines = lines;
        Width = width;
        Height = height;
    }

    public IReadOnlyList<TextCharacter> Characters { get; }

    public IReadOnlyList<TextLine> Lines { get; }

    public int CharacterCount => Characters.Count;

    /// <summary>The widest line.</summary>
    public float Width { get; }

    public float Height { get; }

    /// <summary>The baseline share of a line: a smaller run sits this far down a taller line, so baselines stay level.</summary>
    public const float BaselineShare = 0.8f;
}

/// <summary>
/// What a text shows of its characters beyond their layout: how many are revealed, which are hidden, and the colour
/// of each one that has its own. Kept by the text component by character index, so it outlives a new layout of the
/// same text; the backend reads it as it draws.
/// </summary>
public sealed class TextCharacterLook
{
    private Color[] _colors = [];
    private bool[] _hasColor = [];
    private bool[] _hidden = [];

    /// <summary>Characters from this index on are not drawn; int.MaxValue shows every one.</summary>
    public int RevealedCount { get; set; } = int.MaxValue;

    /// <summary>Changes with every change, so a drawn copy knows to draw again.</summary>
    public int Version { get; private set; }

    /// <summary>Whether anything differs from a plain text (every character shown in its run's colour).</summary>
    public bool IsPlain { get; private set; } = true;

    public bool IsShown(int index) => index < RevealedCount && (index >= _hidden.Length || !_hidden[index]);

    /// <summary>The character's own colour, or null for its run's.</summary>
    public Color? ColorOf(int index) => index < _hasColor.Length && _hasColor[index] ? _colors[index] : null;

    internal void SetRevealed(int count)
    {
        if (RevealedCount != count)
        {
            RevealedCount = count;
            Changed();
        }
    }

    internal void SetHidden(int index, bool hidden)
    {
        Grow(index + 1);
        if (_hidden[index] != hidden)
        {
            _hidden[index] = hidden;
            Changed();
        }
    }

    internal void SetColor(int index, Color? color)
    {
        Grow(index + 1);
        var has = color.HasValue;
        if (_hasColor[index] == has && (!has || _colors[index] == color!.Value))
        {
            return;
        }

        _hasColor[index] = has;
        _colors[index] = color ?? default;
        Changed();
    }

    internal void Reset()
    {
        Array.Clear(_hasColor);
        Array.Clear(_hidden);
        RevealedCount = int.MaxValue;
        IsPlain = true;
        Version++;
    }

    internal void Touch() => Version++;

    private void Changed()
    {
        IsPlain = false;
        Version++;
    }

    // Grown to the text's character count once, then reused: a reveal or a colour change allocates nothing.
    private void Grow(int count)
    {
        if (count <= _colors.Length)
        {
            return;
        }

        var size = Math.Max(count, Math.Max(16, _colors.Length * 2));
        Array.Resize(ref _colors, size);
        Array.Resize(ref _hasColor, size);
        Array.Resize(ref _hidden, size);
    }
}
