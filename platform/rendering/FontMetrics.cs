namespace Platform.Rendering;

/// <summary>The advances text is laid out with, so that wrapping and measured sizes match what the backend draws.</summary>
public interface IFontMetrics
{
    /// <summary>Changes whenever the advances may have changed (another font was taken up).</summary>
    int MetricsVersion { get; }

    /// <summary>How far the pen moves past one character at <paramref name="fontSize"/> canvas units, the letter spacing after it included.</summary>
    float Advance(int codepoint, float fontSize, bool bold);

    /// <summary>The letter spacing after a line's last character, which takes no room on the line.</summary>
    float TrailingSpacing(float fontSize);

    /// <summary>How much closer (negative) or further apart the pen puts <paramref name="right"/> after <paramref name="left"/> in one run.</summary>
    float Kerning(int left, int right, float fontSize) => 0f;
}

/// <summary>
/// A font of fixed advances, for tests of the layout rules and for a font file that cannot be read: a wide character
/// (CJK, kana, Hangul, full-width forms) one em, a space 0.3 em, any other character half an em; bold adds 0.05 em as
/// the drawn font does.
/// </summary>
public sealed class UniformFontMetrics : IFontMetrics
{
    public const float NarrowShare = 0.5f;
    public const float WideShare = 1f;
    public const float SpaceShare = 0.3f;
    public const float BoldShare = 0.05f;

    public static UniformFontMetrics Instance { get; } = new();

    public int MetricsVersion => 0;

    public float Advance(int codepoint, float fontSize, bool bold)
    {
        var share = codepoint == ' ' ? SpaceShare : TextBreaks.IsWide(codepoint) ? WideShare : NarrowShare;
        return fontSize * (share + (bold ? BoldShare : 0f));
    }

    public float TrailingSpacing(float fontSize) => 0f;
}

/// <summary>Which characters a line may break around.</summary>
public static class TextBreaks
{
    // A line does not start with closing marks, small kana or the prolonged-sound mark, nor end with opening marks.
    private const string NoLineStart = "、。，．,.!?！？）)]｝}」』】〕〉》ゝゞ々ーぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・：；:;…‥";
    private const string NoLineEnd = "（(［[｛{「『【〔〈《";

    /// <summary>East Asian wide and full-width characters: a line may break between any two of them.</summary>
    public static bool IsWide(int codepoint) => codepoint switch
    {
        >= 0x1100 and <= 0x115F => true,
        >= 0x2E80 and <= 0x303E => true,
        >= 0x3041 and <= 0x33FF => true,
        >= 0x3400 and <= 0x4DBF => true,
        >= 0x4E00 and <= 0x9FFF => true,
        >= 0xA000 and <= 0xA4CF => true,
        >= 0xAC00 and <= 0xD7A3 => true,
        >= 0xF900 and <= 0xFAFF => true,
        >= 0xFE30 and <= 0xFE4F => true,
        >= 0xFF00 and <= 0xFF60 => true,
        >= 0xFFE0 and <= 0xFFE6 => true,
        >= 0x20000 and <= 0x3FFFD => true,
        _ => false,
    };

    /// <summary>Whether a line may break between <paramref name="before"/> and <paramref name="after"/> without a space.</summary>
    public static bool CanBreakBetween(int before, int after)
        => (IsWide(before) || IsWide(after)) && !IsIn(NoLineStart, after) && !IsIn(NoLineEnd, before) && after != ' ';

    private static bool IsIn(string set, int codepoint) => codepoint <= 0xFFFF && set.Contains((char)codepoint, StringComparison.Ordinal);
}

public sealed partial class RenderSystem
{
    private ShapedFontMetrics? _shapedMetrics;

    /// <summary>
    /// The font model text is laid out with: the shipped font's advances and kerning (<see cref="ShapedFontMetrics"/>),
    /// the backend's own instance of it when it draws text, so headless and window runs lay out alike.
    /// </summary>
    public IFontMetrics FontMetrics => _engine.Backend.Renderer as IFontMetrics
        ?? (_shapedMetrics ??= new ShapedFontMetrics(_engine.Options.ContentRoot, () => Fonts.CurrentFont, _engine.Console.LogWarning));
}
