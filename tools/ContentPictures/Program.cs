using System.Text.Json;
using ContentPictures;
using Raylib_cs;

// Writes the committed pictures under src/Korvelle/Content: for every skin of skins.json a face picture
// (Cubes/<name>.png, drawn on the cube's faces) and a shaded cube icon for menus (Cubes/<name>_icon.png),
// the finish line's checker (Track/finish.png), the menus' icons (UI/*.png) and the promotional picture the share sheet
// sends (share_content.png). Run from the repository root.
var content = args.Length > 0 ? args[0] : Path.Combine("src", "Korvelle", "Content");
Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(content, "skins.json")));
var faces = new List<SkinFace>();
foreach (var skin in doc.RootElement.GetProperty("skins").EnumerateArray())
{
    var name = skin.GetProperty("name").GetString()!;
    var face = new SkinFace(skin.GetProperty("pattern").GetString()!,
        Rgb.Hex(skin.GetProperty("color").GetString()!), Rgb.Hex(skin.GetProperty("second").GetString()!));
    faces.Add(face);
    face.Picture(96).Save(Path.Combine(content, "Cubes", name + ".png"));
    CubeIcon.Draw(face, 128).Save(Path.Combine(content, "Cubes", name + "_icon.png"));
    Console.WriteLine($"{name}: face and icon");
}
Checker.Draw(128, 32, 8, Rgb.Hex("#F7F8FC"), Rgb.Hex("#2B1D52")).Save(Path.Combine(content, "Track", "finish.png"));
Console.WriteLine("finish line checker");
Directory.CreateDirectory(Path.Combine(content, "UI"));
foreach (var (name, picture) in MenuIcons.All())
{
    picture.Save(Path.Combine(content, "UI", name + ".png"));
    Console.WriteLine($"menu icon {name}");
}
SharePicture.Draw(faces.Take(5).ToList(), 512).Save(Path.Combine(content, "share_content.png"));
Console.WriteLine("share picture");
