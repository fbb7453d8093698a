/*
 * Turns a bare file name into a path in a given folder, or refuses it with an ArgumentException
 * that says why. Combine runs Validate first, which throws with the phrase FindProblem returns,
 * and only then builds the path and compares its parent with the folder. Whether the file exists
 * is not checked.
 */
namespace Platform.Storage;

/// <summary>Checks that a file name is a plain name inside its folder, the same on every OS a save may travel to.</summary>
internal static class StorageFileName
{
    /// <summary>
    /// Counted in UTF-16 chars, extension included: 200 pass, 201 are refused.
    /// </summary>
    public const int MaxLength = 200;

    private static readonly string[] ReservedDeviceNames =
        ["CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9",
         "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9"];

    /// <summary>Throws <see cref="ArgumentException"/> naming <paramref name="name"/> unless it is a plain file name.</summary>
    public static void Validate(string name, string parameterName)
    {
        ArgumentNullException.ThrowIfNull(name, parameterName);
        var reason = FindProblem(name);
        if (reason is not null)
        {
            throw new ArgumentException($"'{name}' is not a plain file name: {reason}.", parameterName);
        }
    }

    /// <summary>The full path of <paramref name="name"/> in <paramref name="folder"/>, checked to stay inside it.</summary>
    public static string Combine(string folder, string name, string parameterName)
    {
        Validate(name, parameterName);
        var path = Path.GetFullPath(Path.Combine(folder, name));
        // The folder must already be a full path without a trailing separator: given "/data/", the
        // parent of "/data/a.es3" is "/data", so even a good name would be refused.
        if (!string.Equals(Path.GetDirectoryName(path), folder, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{name}' is not a plain file name: it leaves the folder.", parameterName);
        }

        return path;
    }

    /// <summary>
    /// The first rule broken decides the phrase, which Validate puts after a colon; null means the
    /// name is plain.
    /// </summary>
    private static string? FindProblem(string name)
    {
        if (name.Length == 0 || string.IsNullOrWhiteSpace(name))
        {
            return "it is empty";
        }

        if (name.Length > MaxLength)
        {
            return $"it is longer than {MaxLength} characters";
        }

        if (name.Contains('/') || name.Contains('\\'))
        {
            return "it contains a directory separator";
        }

        if (name.Contains("..", StringComparison.Ordinal) || name == ".")
        {
            return "it contains '..'";
        }

        if (Path.IsPathRooted(name) || name.Contains(':'))
        {
            return "it is a rooted path";
        }

        foreach (var c in name)
        {
            // GetInvalidFileNameChars differs by OS (on Unix just NUL and '/'), so the characters
            // Windows forbids are spelled out.
            if (char.IsControl(c) || c is '<' or '>' or '"' or '|' or '?' or '*' || Array.IndexOf(Path.GetInvalidFileNameChars(), c) >= 0)
            {
                return $"it contains the invalid character U+{(int)c:X4}";
            }
        }

        if (name.EndsWith('.') || name.EndsWith(' ') || name.StartsWith(' '))
        {
            return "it starts or ends with a space or ends with a dot";
        }

        // Windows reserves device names whatever the extension: "con.tar.gz" gives "con" and is
        // refused, "console.txt" passes.
        var stem = name.Split('.')[0];
        if (ReservedDeviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase))
        {
            return "it is a reserved device name";
        }

        return null;
    }
}
