using System.Buffers;
using Platform.Engine;
using Platform.Rendering;
using Platform.Tasks;
using Platform.UI;

namespace Tolvane.Kirunes.Dialogues.Animations;

/// <summary>
/// Reveals a laid-out text one character at a time: every character starts transparent and gets its own colour back
/// in its turn, at most one a frame, so a slow frame rate delays the reveal instead of skipping characters.
/// </summary>
public static class TextAnimator
{
    /// <summary>
    /// Reveals the text's characters over <paramref name="duration"/> seconds of game time and ends with the whole text
    /// shown in <paramref name="defaultColor"/>; cancelled, it shows the whole text at the next frame. A text without
    /// characters is left as it is; a duration of 0 or less shows the text at once.
    /// </summary>
    public static async ValueTask WaitTextAnimation(Text text, float duration, Color defaultColor, CancellationToken token)
    {
        ArgumentNullException.ThrowIfNull(text);
        var count = text.CharacterCount;
        if (count == 0)
        {
            return;
        }

        var time = EngineContext.Current.Time;
        var timePerCharacter = duration / count;
        var originalCharColors = ArrayPool<Color>.Shared.Rent(count);
        try
        {
            for (var i = 0; i < count; i++)
            {
                originalCharColors[i] = text.GetCharacterColor(i);
                text.SetCharacterColor(i, originalCharColors[i].WithAlpha(0f));
            }

            var index = duration > 0f ? 0 : count;
            var progress = 0f;
            while (index < count)
            {
                if (await Frame.Next(FramePhase.Update, token).SuppressCancellationThrow() || !text.IsAlive())
                {
                    break;
                }

                progress += time.DeltaTime / timePerCharacter;
                if (progress >= 1f)
                {
                    UpdateTextMeshColorBy(text, originalCharColors, index);
                    index++;
                    progress -= 1f;
                }
            }
        }
        finally
        {
            ArrayPool<Color>.Shared.Return(originalCharColors);
        }

        if (text.IsAlive())
        {
            text.ClearCharacterLooks();
            text.Color = defaultColor;
        }
    }

    /// <summary>Gives character <paramref name="charIndex"/> its saved colour back; a space or a line feed changes nothing.</summary>
    public static void UpdateTextMeshColorBy(Text text, Color[] originalCharColors, int charIndex)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(originalCharColors);
        var info = text.TextInfo;
        if ((uint)charIndex >= (uint)info.CharacterCount || !info.Characters[charIndex].IsVisible)
        {
            return;
        }

        text.SetCharacterColor(charIndex, originalCharColors[charIndex]);
    }
}
