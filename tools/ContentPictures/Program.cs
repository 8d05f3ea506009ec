using System.Text.Json;
using ContentPictures;
using Raylib_cs;

// Writes the committed pictures under src/Korvelle/Content: for every skin of skins.json a face picture
// (Cubes/<name>.png, drawn on the cube's faces) and a shaded cube icon for the shop and the round award
// (Cubes/<name>_icon.png); the finish line's checker (Track/finish.png); the menus' icons (UI/*.png); the shop screen's
// background, rays, lock and selection frame (Shop/); and the promotional picture the share sheet sends
// (share_content.png); and the game's own icon for the window, the task bar and the Linux menu (icon.png). Run from
// the repository root.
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
    // Large enough for the shop's preview, the largest place a skin is shown.
    var icon = new Canvas(256, 256);
    CubeIcon.Draw(icon, face, 256);
    icon.Save(Path.Combine(content, "Cubes", name + "_icon.png"));
    Console.WriteLine($"{name}: face and icon");
}
Checker.Draw(128, 32, 8, Rgb.Hex("#F7F8FC"), Rgb.Outline).Save(Path.Combine(content, "Track", "finish.png"));
Console.WriteLine("finish line checker");
Directory.CreateDirectory(Path.Combine(content, "UI"));
foreach (var (name, picture) in MenuIcons.All())
{
    picture.Save(Path.Combine(content, "UI", name + ".png"));
    Console.WriteLine($"menu icon {name}");
}

var shop = Path.Combine(content, "Shop");
Directory.CreateDirectory(shop);
ShopPictures.Background().Save(Path.Combine(shop, "background.png"));
ShopPictures.Rays().Save(Path.Combine(shop, "rays.png"));
ShopPictures.Lock().Save(Path.Combine(shop, "lock.png"));
ShopPictures.Selected().Save(Path.Combine(shop, "selected.png"));
Console.WriteLine("shop background, rays, lock and selection frame");

SharePicture.Draw(faces.Take(5).ToList(), 512).Save(Path.Combine(content, "share_content.png"));
Console.WriteLine("share picture");

// The first skin's cube on a rounded tile of the menus' violet, inset so the tile's corners show at every icon size.
var appIcon = new Canvas(256, 256);
appIcon.Fill((x, y) => Distance.RoundedBox(x, y, 128f, 128f, 120f, 120f, 48f), Rgb.Hex("#8C7BFF"));
CubeIcon.Draw(appIcon, faces[0], 224, 16, 24);
appIcon.Save(Path.Combine(content, "icon.png"));
Console.WriteLine("game icon");
