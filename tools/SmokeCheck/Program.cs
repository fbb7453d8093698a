/*
 * Samples the pixels of one screenshot into a set of packed colours and answers through the exit
 * code: 2 for wrong arguments, 1 for a missing, unreadable or single-coloured picture.
 */
using Raylib_cs;

// Usage: SmokeCheck <png>. Exit 0 when the picture has more than one colour.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: SmokeCheck <screenshot.png>");
    return 2;
}

var path = Path.GetFullPath(args[0]);
if (!File.Exists(path))
{
    Console.Error.WriteLine($"smoke check: no screenshot at {path}");
    return 1;
}

Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
var image = Raylib.LoadImage(path);
if (image.Width == 0 || image.Height == 0)
{
    Console.Error.WriteLine($"smoke check: {path} is not a readable PNG");
    return 1;
}

var colours = new HashSet<int>();
unsafe
{
    var pixels = Raylib.LoadImageColors(image);
    var count = image.Width * image.Height;
    // Reads every seventh pixel and stops once 64 colours are found, so the printed count is a
    // lower bound, hence its plus sign.
    for (var i = 0; i < count && colours.Count < 64; i += 7)
    {
        var c = pixels[i];
        colours.Add((c.R << 16) | (c.G << 8) | c.B);
    }

    Raylib.UnloadImageColors(pixels);
}

Raylib.UnloadImage(image);
if (colours.Count < 2)
{
    Console.Error.WriteLine($"smoke check: {path} ({image.Width}x{image.Height}) is a single colour");
    return 1;
}

Console.WriteLine($"smoke check: {path} {image.Width}x{image.Height}, {colours.Count}+ colours");
return 0;
