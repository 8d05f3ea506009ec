using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;

namespace Korvelle.Shop;

/// <summary>
/// Builds a shop grid at run time from the shipped catalogue: three cells a row inside a scrolling content area, which
/// grows past three rows; a click on a cell's picture shows the entry in the preview. It reads neither the save file
/// nor the selection, and unlocks nothing: the lock states it shows are the shipped ones. (The game's scene uses the
/// scene-built grid of <see cref="ShopManager"/>, which shows the player's own unlocks and selects and buys.)
/// </summary>
public class ShopManager_dynamic : Behaviour
{
    /// <summary>Row pitch and column offset, as a share of the content area's width.</summary>
    const float Pitch = 0.33f;
    const int Columns = 3;

    public SceneObject ShopCanvas = null!;
    /// <summary>Parent of the cells; must carry a layout rectangle. Its pivot is where the rows start from.</summary>
    public SceneObject ScrollContent = null!;
    public Image PreviewImg = null!;
    public SceneObject LockImg = null!;
    public SceneObject UnlockButton = null!;
    public SceneObject getCashByAdButton = null!;
    public Text UnlockText = null!;

    static readonly Color CellBackground = new(0f, 0f, 0f, 0.55f);

    /// <summary>The grid build, on the first frame.</summary>
    public override void Start()
    {
        var cubes = ShippedCubes();
        int n = cubes.Length;
        float rows = MathF.Ceiling(n / (float)Columns);
        var content = ScrollContent.GetComponent<RectLayout>()!;
        if (rows - 3 > 0)
        {
            var size = Size();
            SetSize(content, new Vector2(size.X, size.Y + (rows - 3) * size.X * Pitch));
        }
        log.Info($"qefq: {Number(rows)} {Columns}");
        if (!(rows > 0)) return;
        for (int r = 0; r < rows; r++)
        {
            float y = -Pitch * Size().X * r;
            log.Info($"posy: {Number(y)}");
            for (int c = 1; c <= Columns; c++)
            {
                int k = (int)(r * (float)Columns + c);
                // The last row may be short: the rest of it, and every later row, stops here.
                if (k > n) break;
                float x = (c - 2) * Pitch * Size().X;
                Cell(r, c, cubes[k - 1], x, y);
            }
        }
    }

    /// <summary>
    /// One cell: "bg" behind "preview", both centred on the cell at its default size. The cell's pivot is the middle
    /// of its top edge, placed (x, y) from the content area's top centre with y upward, as the rows run down the page.
    /// </summary>
    void Cell(int r, int c, Cube entry, float x, float y)
    {
        var cell = new SceneObject($"wrapper_{r}{c}");
        var layout = cell.AddComponent(new RectLayout { anchorMin = new Vector2(0.5f, 0f), anchorMax = new Vector2(0.5f, 0f) });
        cell.transform.SetParent(ScrollContent.transform, keepWorld: false);

        var bg = new SceneObject("bg");
        bg.AddComponent(new RectLayout());
        bg.AddComponent(new Image { color = CellBackground });
        bg.transform.SetParent(cell.transform, keepWorld: false);

        log.Info(entry.cubeImagePath);
        var preview = new SceneObject("preview");
        preview.AddComponent(new RectLayout { scale = new Vector2(0.8f) });
        preview.AddComponent(new Image { picture = resources.LoadPicture(entry.cubeImagePath) });
        preview.AddComponent<Button>().AddListener(() => expandPreview(entry));
        preview.transform.SetParent(cell.transform, keepWorld: false);
        log.Info($"{preview.name} of {cell.name}");

        layout.pivot = new Vector2(0.5f, 0f);
        // The overlay runs y down.
        layout.anchoredPosition = new Vector2(x, -y);
        layout.scale = new Vector2(0.25f);
    }

    /// <summary>Shows <paramref name="item"/> in the preview; an unlocked one leaves the unlock text as it was.</summary>
    public void expandPreview(Cube item)
    {
        log.Info("You have clicked the button!" + item.cubeImagePath + item.name);
        PreviewImg.picture = resources.LoadPicture(item.cubeImagePath);
        LockImg.SetActive(item.locked);
        log.Info(Json.Serialize(item));
        UnlockButton.SetActive(item.locked);
        getCashByAdButton.SetActive(item.locked);
        if (item.locked) UnlockText.text = item.unlock_at;
    }

    /// <summary>The shipped catalogue's entries; none (logged) when it is missing or does not parse.</summary>
    Cube[] ShippedCubes()
    {
        var text = resources.LoadText(ResourcePaths.ShopCatalogue);
        if (text == null) return [];
        try
        {
            var cubes = Json.Deserialize<Cubes>(text).cubes ?? [];
            if (Array.IndexOf(cubes, null) < 0) return cubes;
            log.Error("shop grid: an entry of the shipped catalogue is not a record; no grid is built");
        }
        catch (JsonException e)
        {
            log.Error($"shop grid: the shipped catalogue does not parse ({e.Message}); no grid is built");
        }
        return [];
    }

    /// <summary>The content area's size, read afresh each time it is needed.</summary>
    Vector2 Size() => OverlayCanvas.TryResolve(ScrollContent, out var rect) ? rect.size : Vector2.Zero;

    /// <summary>Gives the rectangle <paramref name="size"/>, whatever its anchors (the size is the anchors' span plus sizeDelta).</summary>
    void SetSize(RectLayout layout, Vector2 size) => layout.sizeDelta += size - Size();

    static string Number(float v) => v.ToString(CultureInfo.InvariantCulture);
}
