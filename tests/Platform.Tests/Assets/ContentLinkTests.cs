/*
 * Checks that asset and sound loading judge a file by where its path ends after links are
 * followed. Two temporary folders stand side by side, one as the content root and one outside it,
 * and the tests join them with symbolic links. The same rule is then tried on external folders
 * opened with AllowExternalFolder, with and without a list of checked files. Tests build their
 * AssetDatabase or AudioSystem directly on the content path, so no game host runs.
 */
using Platform.Assets;
using Platform.Audio;
using Platform.Engine;
using Platform.Tests.Storage;
using Vorlen.TestSupport;

namespace Platform.Tests.Assets;

/// <summary>What the content folder holds is checked where it really leads, not by the text of its path.</summary>
public sealed class ContentLinkTests : IDisposable
{
    private readonly TempFolder _content = new();
    private readonly TempFolder _outside = new();

    public ContentLinkTests()
    {
        _content.Write("data/inside.txt", "inside");
        _outside.Write("secret.txt", "outside");
        _outside.Write("sounds/secret.wav", "RIFF");
    }

    public void Dispose()
    {
        _content.Dispose();
        _outside.Dispose();
    }

    [Theory]
    [InlineData("a link to a file outside", "data/linked", false)]
    [InlineData("a file in a linked folder outside", "away/secret", false)]
    [InlineData("a link to a file inside", "data/alias", true)]
    [InlineData("a file in a linked folder inside", "again/inside", true)]
    public void Only_what_really_lies_in_the_content_folder_loads(string what, string address, bool loads)
    {
        // All four links are made for every case, and the address picks the one under test. For
        // example again/inside goes through the folder link again to data/inside.txt, which lies
        // inside and loads.
        File.CreateSymbolicLink(_content.File("data/linked.txt"), _outside.File("secret.txt"));
        Directory.CreateSymbolicLink(_content.File("away"), _outside.Path);
        File.CreateSymbolicLink(_content.File("data/alias.txt"), _content.File("data/inside.txt"));
        Directory.CreateSymbolicLink(_content.File("again"), _content.File("data"));
        var assets = new AssetDatabase(_content.Path);

        if (loads)
        {
            using var handle = assets.Load<string>(address);
            Assert.Equal("inside", handle.Asset);
        }
        else
        {
            var error = Assert.Throws<AssetFormatException>(() => assets.Load<string>(address));
            Assert.Contains("outside the content folder", error.Message, StringComparison.Ordinal);
            // The error also carries the advice to reinstall, not only the reason.
            Assert.Equal(Platform.Hosting.FailureReport.ReinstallAdvice, error.Advice);
        }

        // The description only labels the case in the test's name; this line makes use of the
        // parameter.
        Assert.NotNull(what);
    }

    [Theory]
    [InlineData("pipe", "it is a named pipe, not a file")]
    [InlineData("link to a device", "it is a device, not a file")]
    public void A_content_file_that_is_not_a_file_is_refused_without_being_opened(string kind, string reason)
    {
        NotAFile.Make(kind, _content.File("data/odd.txt"));
        var assets = new AssetDatabase(_content.Path);

        // Opening a named pipe that has no writer blocks, so the load runs on another thread and
        // the wait has a limit. A load that opens the pipe then fails the test after a minute
        // instead of hanging the run.
        var load = Task.Run(() => Assert.Throws<AssetFormatException>(() => assets.Load<string>("data/odd")));

        Assert.True(load.Wait(TimeSpan.FromSeconds(60)), "The load waited on the file instead of refusing it.");
        Assert.EndsWith(reason, load.Result.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_rewritten_address_may_not_follow_a_link_out_of_its_allowed_folder()
    {
        var allowed = Path.Combine(_outside.Path, "pack");
        Directory.CreateDirectory(allowed);
        File.WriteAllText(Path.Combine(allowed, "good.txt"), "pack");
        // The link itself sits in the allowed folder, but its target is one level above it, so
        // checking the link's own path would not be enough.
        File.CreateSymbolicLink(Path.Combine(allowed, "bad.txt"), _outside.File("secret.txt"));
        // Cutting the four characters of dlc/ turns dlc/good into the full path of good in the
        // allowed folder, still without an extension. Other addresses pass through unchanged.
        var assets = new AssetDatabase(_content.Path) { AddressTransform = a => a.StartsWith("dlc/", StringComparison.Ordinal) ? Path.Combine(allowed, a[4..]) : a };
        assets.AllowExternalFolder(allowed);

        using (var good = assets.Load<string>("dlc/good"))
        {
            Assert.Equal("pack", good.Asset);
        }

        Assert.Throws<AssetFormatException>(() => assets.Load<string>("dlc/bad"));
    }

    [Fact]
    public void A_folder_allowed_with_its_checked_files_loads_those_and_nothing_else_in_it()
    {
        var allowed = Path.Combine(_outside.Path, "pack");
        Directory.CreateDirectory(allowed);
        File.WriteAllText(Path.Combine(allowed, "checked.txt"), "pack");
        File.WriteAllText(Path.Combine(allowed, "dropped-in.txt"), "unchecked");
        var assets = new AssetDatabase(_content.Path) { AddressTransform = a => a.StartsWith("dlc/", StringComparison.Ordinal) ? Path.Combine(allowed, a[4..]) : a };
        // With a list given, being in the folder is no longer enough: the second file is an
        // ordinary file in the same place and is still refused.
        assets.AllowExternalFolder(allowed, [Path.Combine(allowed, "checked.txt")]);

        using (var good = assets.Load<string>("dlc/checked"))
        {
            Assert.Equal("pack", good.Asset);
        }

        var error = Assert.Throws<AssetFormatException>(() => assets.Load<string>("dlc/dropped-in"));
        Assert.Contains("does not list", error.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("its bytes swapped", "pack!")]
    [InlineData("cut short", "pac")]
    [InlineData("replaced by a link to other bytes", null)]
    public void A_checked_file_changed_after_its_check_is_refused_on_the_very_bytes_read_for_the_load(string what, string? swapped)
    {
        var allowed = Path.Combine(_outside.Path, "pack");
        Directory.CreateDirectory(allowed);
        var file = Path.Combine(allowed, "checked.txt");
        File.WriteAllText(file, "pack");
        // The record holds the path, the size of 4 and the SHA-256 in hex. WriteAllText writes
        // UTF-8 without a byte order mark, so the file holds exactly the four bytes hashed here.
        var digest = new CheckedFile(file, 4, Convert.ToHexString(System.Security.Cryptography.SHA256.HashData("pack"u8)));
        var assets = new AssetDatabase(_content.Path) { AddressTransform = a => a.StartsWith("dlc/", StringComparison.Ordinal) ? Path.Combine(allowed, a[4..]) : a };
        assets.AllowExternalFolder(allowed, [digest]);
        // The unchanged file must load first, and its handle is released before the change so that
        // the second load has to read the file again.
        using (var first = assets.Load<string>("dlc/checked"))
        {
            Assert.Equal("pack", first.Asset);
        }

        if (swapped is null)
        {
            // The other file is also four bytes long, so its size alone would not give it away.
            File.WriteAllText(Path.Combine(allowed, "other.txt"), "evil");
            File.Delete(file);
            File.CreateSymbolicLink(file, Path.Combine(allowed, "other.txt"));
        }
        else
        {
            File.WriteAllText(file, swapped);
        }

        var error = Assert.Throws<AssetFormatException>(() => assets.Load<string>("dlc/checked"));
        // A link is followed first and ends at other.txt, which is not on the list, so that case
        // fails on the list; the overwritten file is still listed and fails on its size or hash.
        Assert.EndsWith(swapped is null ? "does not list, which is not loaded" : "it is not the file that was checked (its size or SHA-256 changed since), so it is not loaded", error.Message, StringComparison.Ordinal);
        Assert.NotNull(what);
    }

    [Theory]
    [InlineData("a full path")]
    [InlineData("a link out of the content folder")]
    public void A_sound_path_that_leads_out_of_the_content_folder_is_refused(string what)
    {
        // The folder has to exist before a link can be created in it.
        Directory.CreateDirectory(_content.File("audio"));
        File.CreateSymbolicLink(_content.File("audio/secret.wav"), _outside.File("sounds/secret.wav"));
        using var audio = new AudioSystem(new EngineTime(), _content.Path);

        // The same outside file is reached in two ways, directly by its full path and through a
        // link under an innocent relative name.
        var path = what == "a full path" ? _outside.File("sounds/secret.wav") : "audio/secret.wav";

        // The audio system reports a refused path as ArgumentException, unlike the
        // AssetFormatException of the asset database.
        Assert.Throws<ArgumentException>(() => audio.LoadClip(path, 1.0));
    }
}
