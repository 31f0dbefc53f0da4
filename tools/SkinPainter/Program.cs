using App;
using App.Content;
using StbImageWriteSharp;

// Paints the car skins and their button icons from their recipes into the game's resources:
//   dotnet run --project tools/SkinPainter [-- OUTPUT_FOLDER]
var folder = args.Length > 0 ? args[0] : Path.Combine("src", "app", "Resources", "CarSkins");
Directory.CreateDirectory(folder);
foreach (var skin in GarageCars.Skins)
{
    Write(Path.Combine(folder, skin + ".png"), SkinArt.Skin(skin), SkinArt.SkinSize);
    Write(Path.Combine(folder, GarageCars.IconOf(skin) + ".png"), SkinArt.Icon(skin), SkinArt.IconSize);
}

static void Write(string path, byte[] rgba, int size)
{
    using var file = File.Create(path);
    new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, file);
    Console.WriteLine($"wrote {path}");
}
