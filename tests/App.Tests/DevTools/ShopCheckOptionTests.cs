/*
 * Checks that the shop option is taken out of the arguments with its shop, or refused with a
 * message and no request. Two tests call ShopCheckOption.TryTake on a split string; the third runs
 * Program.Main and expects the usage exit code with the data folder never made.
 */
using App;
using App.DevTools;
using Platform.Hosting;

namespace App.Tests.DevTools;

/// <summary>"--shop-check SHOP": taken out of the command line with its shop, refused with one line.</summary>
public sealed class ShopCheckOptionTests
{
    [Theory]
    [InlineData("--shop-check general", ShopCheckShop.General)]
    [InlineData("--frames 3 --shop-check fitting --headless", ShopCheckShop.Fitting)]
    [InlineData("--shop-check stand", ShopCheckShop.Stand)]
    public void A_shop_is_taken_and_the_rest_is_left(string line, ShopCheckShop shop)
    {
        Assert.True(ShopCheckOption.TryTake(line.Split(' '), out var rest, out var request, out var error));

        Assert.Null(error);
        Assert.Equal(shop, request!.Shop);
        Assert.DoesNotContain(ShopCheckOption.Flag, rest);
        // Routing and opening are used up separately: spending the route twice still leaves one
        // opening to take.
        Assert.True(request.TryRoute());
        Assert.False(request.TryRoute());
        Assert.True(request.TryOpen());
        Assert.False(request.TryOpen());
    }

    /// <summary>
    /// Names match by exact case, so "General" is refused although "general" is a shop. Messages
    /// are compared by their start, so a case may leave out the tail.
    /// </summary>
    [Theory]
    [InlineData("--shop-check", "--shop-check needs a shop: general, collab, stand, tailor, fitting")]
    [InlineData("--shop-check --headless", "--shop-check needs a shop")]
    [InlineData("--shop-check bakery", "--shop-check bakery: there is no such shop; the shops are general, collab, stand, tailor, fitting")]
    [InlineData("--shop-check General", "--shop-check General: there is no such shop")]
    [InlineData("--shop-check stand --shop-check tailor", "--shop-check is given twice")]
    public void A_missing_or_unknown_shop_is_refused(string line, string message)
    {
        Assert.False(ShopCheckOption.TryTake(line.Split(' '), out _, out var request, out var error));

        Assert.Null(request);
        Assert.StartsWith(message, error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last two cases name a real shop; what is refused there is the second option beside it.
    /// </summary>
    [Theory]
    [InlineData("--shop-check bakery")]
    [InlineData("--shop-check general --quest 1")]
    [InlineData("--shop-check general --endless")]
    public void The_game_refuses_them_with_the_usage_exit_code_and_writes_nothing(string line)
    {
        // A fresh name guarantees that the folder is absent before the run, which gives the check
        // below its meaning.
        var data = Path.Combine(Path.GetTempPath(), "vorlen-shop-option-" + Guid.NewGuid().ToString("N"));

        Assert.Equal(ExitCodes.Usage, Program.Main(["--headless", "--frames", "1", "--data-dir", data, .. line.Split(' ')]));
        Assert.False(Directory.Exists(data));
    }
}
