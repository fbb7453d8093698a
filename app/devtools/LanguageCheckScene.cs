/*
 * Shows sample texts of one language on a single panel, so missing glyphs can be seen. Build
 * switches the game to that language first, because the lookups after it read the current locale,
 * then loads the title texts, language names and UI strings and stacks them as labels from top to
 * bottom. GlyphCheck compares a text file of the language's characters with its font, and
 * GlyphCheckLine turns the result into the panel's last label. The label is green when nothing is
 * missing and red otherwise.
 */
using System.Numerics;
using App.EndlessDungeon;
using App.Localizations;
using App.Localizations.UIStrings;
using App.Systems;
using App.Systems.TextData;
using Platform.Engine;
using Platform.Rendering;
using Platform.UI;

namespace App.DevTools;

/// <summary>A panel of the game's texts in one language, to see that every script is drawn with its glyphs.</summary>
public static class LanguageCheckScene
{
    public const string Name = "LanguageCheck";

    private const string TitleTextsAddress = "localization/title/TitleTexts";
    private const string LanguageNamesAddress = "localization/title/LanguageNames";

    public static void Build(SceneBuildContext context, LocaleType language)
    {
        var assets = context.Engine.Assets;
        // Registered ahead of the loads below, whose text types are read from JSON.
        assets.AddJsonTypeInfoResolver(LocalizationJsonContext.Default);
        // GetCurrentLocaleString takes no language, so the locale has to be switched before the
        // first text is looked up.
        GameMaster.Instance.ChangeLocaleTo(language);
        context.AddInstaller(new LocaleFontInstaller());

        // Both handles are released when Build returns. The labels only get finished strings, so
        // nothing on the panel needs the assets afterwards.
        using var titleHandle = assets.Load<LocalizeStringCollection>(TitleTextsAddress);
        using var namesHandle = assets.Load<TextTable>(LanguageNamesAddress);
        var title = titleHandle.Asset;
        var names = namesHandle.Asset.StringTable;
        var strings = UILocalizeStringDataBaseLoader.Load(assets);
        var options = strings.SelectableOptions;
        var endless = strings.EndlessDungeons;

        var camera = context.CreateObject("Main Camera");
        camera.Tag = Camera.MainCameraTag;
        camera.Transform.Position = new Vector3(0f, 0f, 3f);
        camera.Transform.LookAt(Vector3.Zero);
        camera.AddComponent<Camera>().BackgroundColor = new Color(0.12f, 0.14f, 0.2f);

        var panel = context.CreateObject("Language Panel");
        panel.Transform.Forward = new Vector3(0f, 0f, -1f);
        // At this scale the 1040 by 600 canvas is about 5.0 by 2.9 world units, viewed from 3
        // units away.
        panel.Transform.LocalScale = new Vector3(0.0048f);
        var canvas = panel.AddComponent<Canvas>();
        canvas.Size = new Vector2(1040f, 600f);
        panel.AddComponent<Image>().Color = new Color(0.06f, 0.08f, 0.13f, 0.92f);

        // The fixed arguments (wave 3, a cost of 3, a score of 1200) exercise the number formats
        // of the language. The last entry names all the languages, so scripts other than the
        // chosen one are drawn as well.
        string[] lines =
        [
            $"{title.GetCurrentLocaleString("newGame")}   {title.GetCurrentLocaleString("continueGame")}   {title.GetCurrentLocaleString("options")}   {title.GetCurrentLocaleString("credits")}",
            $"{title.GetCurrentLocaleString("optionsControl")} / {title.GetCurrentLocaleString("optionsPosture")} / {title.GetCurrentLocaleString("optionsSound")} / {title.GetCurrentLocaleString("optionsLanguage")}",
            $"{options.SittingPlayModeOptionText} · {options.StandingPlayModeOptionText} · {options.QuickTurnOptionText} · {options.NoneOptionText}",
            $"{LocaleNumbers.Format(endless.GetWaveNameText() ?? string.Empty, 3)}   {endless.GetRequirePriceText(new Cost(CostType.EnemyAttackBuff, 3))}   {endless.GetScorePointText(1200)}",
            strings.GameEventMessages.GetAllSRankMessage.GetCurrentLocaleString() ?? string.Empty,
            string.Join("  ", Enum.GetValues<LocaleType>().Select(names.GetLocaleString)),
        ];

        Label(panel, "Heading", names.GetCurrentLocaleString() ?? language.ToString(), 58f, 40f, 80f, new Color(1f, 0.92f, 0.7f));
        // The heading covers 40 to 120, and the lines start 20 below it. A text with a line break
        // gets the taller box. A one-line label advances y by 52 + 14 = 66, so six of them end at
        // 536 and the glyph line takes 536 to 588 of the 600 available.
        var y = 140f;
        foreach (var line in lines)
        {
            var height = line.Contains('\n', StringComparison.Ordinal) ? 84f : 52f;
            Label(panel, "Line", line, 34f, y, height, Color.White);
            y += height + 14f;
        }

        var glyphs = GlyphCheck(context, language);
        Label(panel, "GlyphCheck", GlyphCheckLine(glyphs), 26f, y, 52f, glyphs.Missing.Length == 0 ? new Color(0.6f, 0.9f, 0.6f) : new Color(1f, 0.55f, 0.5f));
    }

    /// <summary>
    /// The glyph check of <paramref name="language"/>: every character its strings use against the font its text is drawn
    /// in, with the whole shared font as the fallback.
    /// </summary>
    public static TohuCharChecker GlyphCheck(SceneBuildContext context, LocaleType language)
    {
        ArgumentNullException.ThrowIfNull(context);
        var assets = context.Engine.Assets;
        // The enum value serves as an index into the available locales, so LocaleType and that
        // list must keep the same order.
        var tag = LocalizationSettings.AvailableLocales[(int)language].Identifier;
        using var catalog = assets.Load<FontCatalog>(FontCatalog.Address);
        using var text = assets.Load<string>($"devtools/glyph_check/{tag}");
        // Joins the character sets of the catalog's languages that use the default font. This
        // makes the fallback request cover the whole shared font, not just one language's part of
        // it.
        var shared = string.Concat(catalog.Asset.Languages.Where(e => e.Font == catalog.Asset.DefaultFont).Select(static e => e.Characters));
        var checker = context.CreateObject("Glyph Check").AddComponent<TohuCharChecker>();
        // The newline that ends the file is cut, so that it is not checked as a character.
        checker.TextAsset = text.Asset.TrimEnd('\n');
        checker.Font = catalog.Asset.RequestFor(tag);
        checker.FallbackFonts = [FontRequest.For(catalog.Asset.DefaultFont, shared)];
        // Runs once text, font and fallbacks are all set. The callers read Missing from the
        // returned checker.
        checker.RenderTest();
        return checker;
    }

    /// <summary>What the panel says of the glyph check: all there, or the missing characters by code point.</summary>
    public static string GlyphCheckLine(TohuCharChecker checker)
    {
        ArgumentNullException.ThrowIfNull(checker);
        // The count includes repeats, while the list shows distinct characters and stops at
        // twelve. If Missing held あ twice, the line would read "Glyph check: 2 missing: U+3042".
        return checker.Missing.Length == 0
            ? $"Glyph check: all {checker.Text?.Length ?? 0} characters are in the font"
            : $"Glyph check: {checker.Missing.Length} missing: " + string.Join(" ", checker.Missing.Distinct().Take(12).Select(static c => $"U+{(int)c:X4}"));
    }

    private static void Label(GameObject panel, string name, string text, float size, float top, float height, Color color)
    {
        // The box is anchored to the canvas's top edge over its full width, and the -60 takes that
        // much off the width. The offset is to the box's centre, hence the half height: top 140
        // and height 52 give -166.
        UILayout.Child(panel, name, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, -top - (height / 2f)), new Vector2(-60f, height))
            .AddText(text, size, color, TextAlignment.MiddleLeft);
    }
}
