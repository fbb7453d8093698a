using System.Runtime.InteropServices;
using System.Text;

namespace Platform.Storage;

/// <summary>What a path is, told without opening it.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Pipe,
    Device,
    Socket,

    /// <summary>A chain of links that never ends at a file.</summary>
    LinkLoop,
}

/// <summary>
/// Looks at a path before it is opened: opening a named pipe waits for a writer forever, and a device reads without end,
/// so only regular files are ever opened. The runtime's file layer keeps the file type to itself; its own status call
/// (in the native library every .NET install carries) tells it. Where that call is missing, files count as regular.
/// </summary>
public static class FileProbe
{
    // The runtime's portable mode bits, the same on every Unix.
    private const int TypeMask = 0xF000;
    private const int PipeType = 0x1000;
    private const int CharacterDeviceType = 0x2000;
    private const int FolderType = 0x4000;
    private const int BlockDeviceType = 0x6000;
    private const int SocketType = 0xC000;
    private const int LinuxLoopErrno = 40;
    private const int BsdLoopErrno = 62;

    private static readonly bool CanAsk = !OperatingSystem.IsWindows();

    /// <summary>Follows links. A path that cannot be looked at for another reason (a dangling link, no permission) counts as missing.</summary>
    public static FileKind KindOf(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!CanAsk || !TryStat(path, out var mode, out var errno))
        {
            return Directory.Exists(path) ? FileKind.Folder
                : !File.Exists(path) ? FileKind.Missing
                : LooksLikeLoop(path) ? FileKind.LinkLoop
                : FileKind.Regular;
        }

        if (errno != 0)
        {
            return errno is LinuxLoopErrno or BsdLoopErrno || LooksLikeLoop(path) ? FileKind.LinkLoop : FileKind.Missing;
        }

        return (mode & TypeMask) switch
        {
            PipeType => FileKind.Pipe,
            CharacterDeviceType or BlockDeviceType => FileKind.Device,
            SocketType => FileKind.Socket,
            FolderType => FileKind.Folder,
            _ => FileKind.Regular,
        };
    }

    /// <summary>
    /// The path with every link along it followed, as the OS would open it: the place to check against a folder the
    /// file must stay in. A missing part ends the following; a loop is an <see cref="IOException"/>.
    /// </summary>
    public static string RealPath(string path)
    {
        var full = Path.GetFullPath(path);
        var result = Path.GetPathRoot(full)!;
        var rest = new List<string>(full[result.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries));
        var hops = 0;
        for (var i = 0; i < rest.Count; i++)
        {
            var next = Path.Combine(result, rest[i]);
            string? target;
            try
            {
                target = new FileInfo(next).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                target = null;
            }

            if (target is null)
            {
                result = next;
                continue;
            }

            if (++hops > 40)
            {
                throw new IOException($"'{path}' is a link that leads round in a loop.");
            }

            // The link's target takes its place, and the parts after it are followed from there.
            var resolved = Path.GetFullPath(target, result);
            var root = Path.GetPathRoot(resolved)!;
            rest = [.. resolved[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries), .. rest.Skip(i + 1)];
            result = root;
            i = -1;
        }

        return result;
    }

    /// <summary>Whether <paramref name="path"/>, links followed, lies inside <paramref name="folder"/> (links followed too).</summary>
    public static bool IsInside(string path, string folder)
    {
        var realFolder = Path.TrimEndingDirectorySeparator(RealPath(folder));
        return RealPath(path).StartsWith(realFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
    }

    /// <summary>Why a path of this kind cannot be read as a file, for messages: "it is a folder, not a file".</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Folder => "it is a folder, not a file",
        FileKind.Pipe => "it is a named pipe, not a file",
        FileKind.Device => "it is a device, not a file",
        FileKind.Socket => "it is a socket, not a file",
        FileKind.LinkLoop => "it is a link that leads round in a loop",
        FileKind.Missing => "it does not exist",
        _ => "it is a file",
    };

    /// <summary>
    /// Writes a folder's entries to the disk, so a rename into it survives a power cut. Where the OS offers no way
    /// (Windows, or the call is missing) it does nothing; a folder that cannot be opened is left alone too.
    /// </summary>
    public static void FlushFolder(string folder)
    {
        if (!CanAsk)
        {
            return;
        }

        try
        {
            var handle = NativeMethods.Open(Utf8(folder), 0, 0);
            if (handle < 0)
            {
                return;
            }

            try
            {
                _ = NativeMethods.FSync(handle);
            }
            finally
            {
                _ = NativeMethods.Close(handle);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    // False when the status call is not there; otherwise the mode, or the error number of a failed look.
    private static bool TryStat(string path, out int mode, out int errno)
    {
        mode = 0;
        errno = 0;
        try
        {
            // The status record is the runtime's own layout, the same on every Unix; its second field is the mode.
            var status = new byte[256];
            if (NativeMethods.Stat(Utf8(path), status) != 0)
            {
                errno = Math.Max(1, Marshal.GetLastPInvokeError());
                return true;
            }

            mode = BitConverter.ToInt32(status, 4);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // Follows the links by hand as the OS does, up to its limit of forty.
    private static bool LooksLikeLoop(string path)
    {
        var current = path;
        for (var hops = 0; hops < 40; hops++)
        {
            string? target;
            try
            {
                target = new FileInfo(current).LinkTarget;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return false;
            }

            if (target is null)
            {
                return false;
            }

            current = Path.GetFullPath(target, Path.GetDirectoryName(current)!);
        }

        return true;
    }

    private static byte[] Utf8(string path) => Encoding.UTF8.GetBytes(path + "\0");

    private static class NativeMethods
    {
        private const string Runtime = "libSystem.Native";

        [DllImport(Runtime, EntryPoint = "SystemNative_Stat", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Stat(byte[] path, byte[] status);

        [DllImport(Runtime, EntryPoint = "SystemNative_Open", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern nint Open(byte[] path, int flags, int mode);

        [DllImport(Runtime, EntryPoint = "SystemNative_FSync", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int FSync(nint fd);

        [DllImport(Runtime, EntryPoint = "SystemNative_Close", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int Close(nint fd);
    }
}
