/*
 * Checks that the run-time grid builder makes a cell per catalogue entry, sizes the content area
 * to its rows and previews an entry when its cell is clicked. Grid writes a generated catalogue
 * into a temporary content copy, builds the canvas and preview widgets in code, and steps one
 * frame so that the cells exist before a test looks. Tests read the result from the content's
 * children, their layouts and the host's log, or drive a preview by clicking a cell or calling
 * expandPreview with one of the entries. The expected positions and heights are worked out from W
 * and H.
 */
using System.Numerics;
using Korvelle.Names;
using Korvelle.Platform.Testing;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Shop;
using Korvelle.Tests.Platform.Overlay;

namespace Korvelle.Tests.Shop;

/// <summary>
/// The run-time grid builder in a small scene of its own: a 900×600 content area hanging from the top of the canvas,
/// the preview widgets, and a catalogue of n entries in a copy of the content (odd entries locked).
/// </summary>
public class ShopGridBuilderTests
{
    /// <summary>
    /// Cell spacing is 0.33 of the width both ways, so W = 900 gives a pitch of about 297. Changing
    /// W moves the expected positions, the grown height and the logged values together.
    /// </summary>
    const float W = 900f, H = 600f;

    sealed class Grid : IDisposable
    {
        readonly TemporaryContent _content = new(Path.Combine(AppContext.BaseDirectory, "Content"));
        public readonly TemporaryHeadlessHost test;
        public readonly Cube[] entries;
        /// <summary>
        /// Assigned in the scene callback of the constructor, so it holds a builder once
        /// construction is done.
        /// </summary>
        public ShopManager_dynamic builder = null!;

        public Grid(int n, Action<string>? beforeStart = null)
        {
            // Names and pictures repeat after 16 entries, so entry 16 is cube1 again, but the hint
            // carries the entry's own number and tells a test whose text is showing.
            entries = Enumerable.Range(0, n).Select(i => new Cube
            {
                name = $"cube{i % 16 + 1}",
                cubeImagePath = $"Cubes/cube{i % 16 + 1}_icon",
                locked = i % 2 == 1,
                unlock_at = $"hint {i}",
            }).ToArray();
            // Written before the host is made, because the builder reads the catalogue from this
            // content folder when it starts.
            _content.WriteText(ResourcePaths.ShopCatalogue, Json.Serialize(new Cubes { cubes = entries }, indented: true));

            test = new TemporaryHeadlessHost(scene =>
            {
                var canvas = new SceneObject("ShopCanvas");
                canvas.AddComponent<OverlayRoot>();
                var content = Child(canvas, "ScrollContent", new RectLayout
                {
                    anchorMin = new(0.5f, 0f), anchorMax = new(0.5f, 0f), pivot = new(0.5f, 0f), anchoredPosition = new(0, 800), sizeDelta = new(W, H),
                });
                var holder = new SceneObject("ShopManager_dynamic");
                builder = holder.AddComponent(new ShopManager_dynamic
                {
                    ShopCanvas = canvas,
                    ScrollContent = content,
                    PreviewImg = Child(canvas, "PreviewImg", new RectLayout()).AddComponent<Image>(),
                    LockImg = Child(canvas, "LockImg", new RectLayout()),
                    UnlockButton = Child(canvas, "UnlockButton", new RectLayout()),
                    getCashByAdButton = Child(canvas, "CashButton", new RectLayout()),
                    UnlockText = Child(canvas, "UnlockText", new RectLayout()).AddComponent(new Text { text = "before" }),
                });
                scene.Add(canvas);
                scene.Add(holder);
            }, contentRoot: _content.root);
            // Runs between making the host, which supplies the folder path, and the first frame,
            // in which the builder starts. Files written here are therefore in place when it
            // looks.
            beforeStart?.Invoke(test.host.folders.persistent);
            test.Frames(1);
        }

        static SceneObject Child(SceneObject parent, string name, RectLayout layout)
        {
            var o = new SceneObject(name);
            o.AddComponent(layout);
            // With keepWorld off, the layout keeps the local values it was given instead of being
            // adjusted to hold its old world place.
            o.transform.SetParent(parent.transform, keepWorld: false);
            return o;
        }

        public SceneObject content => builder.ScrollContent;
        public string[] cellNames => Enumerable.Range(0, content.transform.childCount).Select(i => content.transform.GetChild(i).gameObject.name).ToArray();
        public SceneObject Cell(string name) => content.transform.Find(name)!.gameObject;
        public Vector2 contentSize => OverlayBuilder.RectOf(content).size;
        public IReadOnlyList<string> log => test.host.log.lines;

        /// <summary>
        /// The host goes first because it works out of the content folder that is deleted next.
        /// </summary>
        public void Dispose()
        {
            test.Dispose();
            _content.Dispose();
        }
    }

    /// <summary>
    /// In a cell name the first digit is the row from 0 and the second the column from 1, so the
    /// tenth entry is wrapper_31. Three rows or fewer leave the height at 600; the fourth adds one
    /// pitch, 600 + 297 = 897.
    /// </summary>
    public static TheoryData<int, string[], float> Sizes => new()
    {
        { 0, [], H },
        { 9, ["wrapper_01", "wrapper_02", "wrapper_03", "wrapper_11", "wrapper_12", "wrapper_13", "wrapper_21", "wrapper_22", "wrapper_23"], H },
        { 10, ["wrapper_01", "wrapper_02", "wrapper_03", "wrapper_11", "wrapper_12", "wrapper_13", "wrapper_21", "wrapper_22", "wrapper_23", "wrapper_31"], H + W * 0.33f },
        { 2, ["wrapper_01", "wrapper_02"], H },
    };

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Cells_are_made_three_a_row_and_the_content_grows_past_three_rows(int n, string[] names, float height)
    {
        using var g = new Grid(n);

        Assert.Equal(names, g.cellNames);
        Assert.Equal(new Vector2(W, height), g.contentSize);
        // Division rounded up: 10 entries give 12 / 3 = 4 rows, 9 give 11 / 3 = 3, and 0 give 2 /
        // 3 = 0.
        int rows = (n + 2) / 3;
        Assert.Single(g.log, l => l.EndsWith($"qefq: {rows} 3", StringComparison.Ordinal));
        Assert.Equal(rows, g.log.Count(l => l.Contains("posy: ", StringComparison.Ordinal)));
        // Row 1 logs about -297. The number is formatted with the invariant culture so that a
        // machine with a decimal comma still finds the line.
        for (int r = 0; r < rows; r++)
            Assert.Contains(g.log, l => l.EndsWith($"posy: {(-0.33f * W * r).ToString(System.Globalization.CultureInfo.InvariantCulture)}", StringComparison.Ordinal));
    }

    [Fact]
    public void Each_cell_sits_at_its_row_and_column_and_shows_its_entry()
    {
        using var g = new Grid(10);

        for (int i = 0; i < g.entries.Length; i++)
        {
            // The stated layout: entry i in row i / 3 and column i mod 3 + 1.
            int r = i / 3, c = i % 3 + 1;
            var cell = g.Cell($"wrapper_{r}{c}");
            var layout = cell.GetComponent<RectLayout>()!;
            // Columns 1, 2 and 3 sit at about -297, 0 and 297 across, so the middle one is
            // centred. The row offset is positive here although the log shows it negated.
            Assert.Equal(new Vector2((c - 2) * 0.33f * W, 0.33f * W * r), layout.anchoredPosition);
            Assert.Equal(new Vector2(0.5f, 0f), layout.pivot);
            Assert.Equal(new Vector2(0.25f), layout.scale);
            // The order matters: the background comes first, and other tests reach the clickable
            // preview as child 1.
            Assert.Equal(["bg", "preview"], Enumerable.Range(0, cell.transform.childCount).Select(k => cell.transform.GetChild(k).gameObject.name));
            var bg = cell.transform.GetChild(0).gameObject;
            Assert.Equal(new Color(0f, 0f, 0f, 0.55f), bg.GetComponent<Image>()!.color);
            Assert.Equal(Vector2.One, bg.GetComponent<RectLayout>()!.scale);
            var preview = cell.transform.GetChild(1).gameObject;
            Assert.Equal(new Vector2(0.8f), preview.GetComponent<RectLayout>()!.scale);
            Assert.Equal(g.entries[i].cubeImagePath, preview.GetComponent<Image>()!.picture!.path);
            // Centred on the cell, at the widget's default size.
            Assert.Equal(OverlayBuilder.RectOf(cell).center, OverlayBuilder.RectOf(preview).center);
        }
        Assert.Equal(0, g.test.host.log.errorCount);
    }

    [Fact]
    public void A_click_on_wrapper_12_previews_entry_4_as_the_shipped_catalogue_has_it()
    {
        // The player unlocked entry 5 long ago; this builder only ever shows the shipped catalogue.
        using var g = new Grid(10, persistent =>
        {
            // Unlocks all ten entries, so a builder that read this file would show entry 5 without
            // its lock below.
            var saved = Enumerable.Range(0, 10).Select(_ => new Cube { locked = false }).ToArray();
            Directory.CreateDirectory(Path.Combine(persistent, "Resources"));
            File.WriteAllText(Path.Combine(persistent, "Resources", "userData.json"), Json.Serialize(new Cubes { cubes = saved }));
        });
        // wrapper_12 is row 1, column 2, which is entry 1 * 3 + 1 = 4. Being even it is unlocked;
        // its neighbour wrapper_13 is entry 5 and locked.
        Assert.True(g.Cell("wrapper_12").transform.GetChild(1).gameObject.GetComponent<Button>()!.Click());

        Assert.Equal(g.entries[4].cubeImagePath, g.builder.PreviewImg.picture!.path);
        Assert.False(g.builder.LockImg.activeSelf);
        Assert.Contains(g.log, l => l.EndsWith("You have clicked the button!" + g.entries[4].cubeImagePath + g.entries[4].name, StringComparison.Ordinal));

        Assert.True(g.Cell("wrapper_13").transform.GetChild(1).gameObject.GetComponent<Button>()!.Click());
        Assert.Equal(g.entries[5].cubeImagePath, g.builder.PreviewImg.picture!.path);
        Assert.True(g.builder.LockImg.activeSelf);
        Assert.True(g.builder.UnlockButton.activeSelf);
        Assert.True(g.builder.getCashByAdButton.activeSelf);
        Assert.Equal("hint 5", g.builder.UnlockText.text);
    }

    [Fact]
    public void Previewing_an_unlocked_entry_after_a_locked_one_leaves_the_locked_ones_text()
    {
        using var g = new Grid(4);
        // The locked entry has to come first: it writes "hint 3", and the unlocked one after it
        // hides the lock and both buttons without touching the text.
        g.builder.expandPreview(g.entries[3]);
        g.builder.expandPreview(g.entries[2]);

        Assert.Equal("hint 3", g.builder.UnlockText.text);
        Assert.False(g.builder.LockImg.activeSelf);
        Assert.False(g.builder.UnlockButton.activeSelf);
        Assert.False(g.builder.getCashByAdButton.activeSelf);
    }
}
