using IconGenerator;
using StbImageWriteSharp;

// Draws the game's icon, a gold coin with the rope across it, into assets/icon.png (or the file given).
// The output is the same on every run.
string path = args.Length > 0 ? args[0] : Path.Combine(FindRepositoryRoot(), "assets", "icon.png");
const int Size = 256;
byte[] rgba = Icon.Draw(Size);
using (var file = File.Create(path))
{
    new ImageWriter().WritePng(rgba, Size, Size, ColorComponents.RedGreenBlueAlpha, file);
}

Console.WriteLine($"{path}: {Size}x{Size}");

static string FindRepositoryRoot()
{
    for (string? dir = Directory.GetCurrentDirectory(); dir is not null; dir = Path.GetDirectoryName(dir))
    {
        if (File.Exists(Path.Combine(dir, "TugOfWar.slnx")))
        {
            return dir;
        }
    }

    throw new DirectoryNotFoundException("Run from inside the repository or pass the output file.");
}
