/*
 * Checks which font, with which characters, is requested for the current language. The selector
 * follows the GameMaster's locale and sends a FontRequest to a backend that records it, so the
 * recorded list shows when requests were made and what they held. The catalog comes from the
 * content folder and supplies the font address and characters for each language.
 */
using App.Localizations;
using App.Systems;
using Platform.Rendering;

namespace App.Tests.Localization;

public sealed class LocaleFontSelectorTests : IDisposable
{
    private readonly LocaleHost _game = new();

    [Fact]
    public void The_font_of_the_current_language_is_asked_for_at_once_and_at_every_change()
    {
        var fonts = (RecordingFontBackend)_game.Host.Engine.Rendering.Fonts;
        using var selector = new LocaleFontSelector(LocaleFontInstaller.LoadCatalog(ContentAssets.Create()), fonts);

        selector.Follow(GameMaster.Instance);
        _game.Locale = LocaleType.Korean;
        _game.Locale = LocaleType.Chinese;
        _game.Locale = LocaleType.French;

        // Four requests: one from Follow itself and one for each change. French shares its font
        // address with Japanese but is still requested, because its characters differ.
        Assert.Equal(["fonts/ui", "fonts/ui-ko", "fonts/ui-zh", "fonts/ui"], fonts.Requests.Select(r => r.FontAddress));
        Assert.True(fonts.Requests[0].Contains('は'));
        Assert.True(fonts.Requests[1].Contains('한'));
        Assert.True(fonts.Requests[2].Contains('简'));
        Assert.True(fonts.Requests[3].Contains('é'));
        Assert.False(fonts.Requests[3].Contains('は'));
    }

    [Fact]
    public void After_disposal_the_selector_no_longer_follows_the_language()
    {
        var fonts = new RecordingFontBackend();
        var selector = new LocaleFontSelector(LocaleFontInstaller.LoadCatalog(ContentAssets.Create()), fonts);
        selector.Follow(GameMaster.Instance);

        // The one request left is the one Follow made; the later change to Korean adds none.
        selector.Dispose();
        _game.Locale = LocaleType.Korean;

        Assert.Equal("fonts/ui", Assert.Single(fonts.Requests).FontAddress);
    }

    [Fact]
    public void A_request_holds_ASCII_and_the_given_characters_once_each_in_order_without_control_characters()
    {
        var request = FontRequest.For("fonts/ui", "한국어\n한 ");

        // The range is 95 characters from 0x20 to 0x7E. The line break is dropped, the repeated
        // syllable and the space count once, and the syllables are sorted by code.
        Assert.Equal(Enumerable.Range(0x20, 0x5F).Concat(['국', '어', '한']), request.Codepoints);
        // Requests compare by content, so the order of the input doesn't matter but the address
        // does.
        Assert.Equal(request, FontRequest.For("fonts/ui", "어국한"));
        Assert.NotEqual(request, FontRequest.For("fonts/ui-ko", "어국한"));
    }

    [Fact]
    public void A_language_the_catalog_does_not_list_gets_the_default_font_with_ASCII()
        => Assert.Equal(FontRequest.For("fonts/ui", string.Empty), new FontCatalog("fonts/ui", []).RequestFor("eo"));

    public void Dispose() => _game.Dispose();
}
