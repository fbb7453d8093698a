/*
 * Pins down which strings WebAddress.Parse takes as a web address and what process start
 * DesktopUrlOpener builds from the parsed result. The start info is inspected and not launched,
 * and Open is called just with an address that has to be refused.
 */
using Platform.Services;

namespace App.Tests.Title;

public sealed class UrlOpenerTests
{
    [Theory]
    [InlineData("https://discord.gg/vorlenquessel")]
    [InlineData("http://example.com/a?b=c&d=e")]
    public void Absolute_web_addresses_are_accepted(string url) => Assert.Equal(url, WebAddress.Parse(url).OriginalString);

    /// <summary>
    /// Each refusal has to be an ArgumentException whose ParamName is "url"; another exception type
    /// fails the case.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("discord.gg/vorlenquessel")]
    [InlineData("/etc/passwd")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("-https://example.com")]
    public void Anything_else_is_refused_naming_the_address(string url)
        => Assert.Equal("url", Assert.Throws<ArgumentException>(() => WebAddress.Parse(url)).ParamName);

    [Fact]
    public void The_address_is_handed_to_the_opener_as_one_argument_never_through_a_shell()
    {
        // The space, semicolon and $(id) would split or run if a shell read them. AbsoluteUri
        // escapes the space as %20, so the checks compare with that form.
        var uri = WebAddress.Parse("https://example.com/a b?x=1;echo hi&y=$(id)");

        var start = DesktopUrlOpener.StartInfoFor(uri);

        if (OperatingSystem.IsWindows())
        {
            Assert.True(start.UseShellExecute);
            Assert.Equal(uri.AbsoluteUri, start.FileName);
            Assert.Empty(start.ArgumentList);
        }
        else
        {
            // ArgumentList passes the whole address as one entry, and Arguments must stay empty
            // because Process.Start rejects a start info that fills both.
            Assert.False(start.UseShellExecute);
            Assert.Equal(OperatingSystem.IsMacOS() ? "open" : "xdg-open", start.FileName);
            Assert.Equal([uri.AbsoluteUri], start.ArgumentList);
            Assert.Empty(start.Arguments);
        }
    }

    [Fact]
    public void The_desktop_opener_refuses_a_bad_address_before_starting_anything()
        => Assert.Throws<ArgumentException>(() => new DesktopUrlOpener().Open("javascript:alert(1)"));
}
