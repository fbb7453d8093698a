using System.Diagnostics;

namespace Vorlen.TestSupport;

/// <summary>Puts something that is not a regular file where a file belongs, as players' data folders sometimes have.</summary>
internal static class NotAFile
{
    /// <param name="kind">"folder", "pipe", "link loop" or "link to a device".</param>
    public static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "pipe":
                using (var mkfifo = Process.Start("mkfifo", path))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "link loop":
                File.CreateSymbolicLink(path, path);
                break;
            case "link to a device":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(kind), kind, "No such kind of thing.");
        }
    }
}
