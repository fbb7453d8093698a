namespace Platform.Assets;

/// <summary>A file that loads only as the bytes it was checked as: its size and SHA-256 (64 hexadecimal digits).</summary>
public sealed record CheckedFile(string Path, long Size, string Sha256);
