using System.Collections;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;
using Korvelle.Services;
using Korvelle.UI;

namespace Korvelle.Shop;

/// <summary>
/// The cube-skin shop: the catalogue and its save file (which remembers the unlocks), the preview, buying a skin for
/// coins, selecting an unlocked one, and the unlock that finished rounds hand over.
/// </summary>
public class ShopManager : Behaviour
{
    public static ShopManager instance = null!;

    /// <summary>Entries from here on are bought for coins; the ones before are the default and the rounds' awards.</summary>
    public const int FirstShopCube = 6;
    public const int Price = 2000;
    /// <summary>Degrees per second, clockwise on screen.</summary>
    const float RaysSpeed = 10f;

    public Image PreviewRays = null!;
    public Image PreviewImage = null!;
    public SceneObject LockImage = null!;
    public SceneObject UnlockButton = null!;
    public SceneObject getCashByAdButton = null!;
    public Text UnlockText = null!;
    /// <summary>
    /// Its children are the wrappers: wrapper i stands for entry i, child 1 its picture, child 2 its selection marker,
    /// and child 3, where there is one, a lock badge shown while the entry is locked.
    /// </summary>
    public SceneObject ScrollContainerCube = null!;

    public RectLayout? previewRaysRect;
    public string? shopDataFile;
    public string shopDataString = "";
    public Cubes cubesJson = new();
    public string userDataPath = "";
    public int firstLoad = 1;
    public int shopObjectWrapperCount;
    public int activeCubeIndex;
    public int unlockingIndex = -1;

    /// <summary>Coins are spent and the unlock is queued; it applies two frames later.</summary>
    bool _purchaseQueued;

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    /// <summary>Set-up on the first frame: the catalogue from the save file (or the shipped one), the grid and the stored selection.</summary>
    public override void Start()
    {
        firstLoad = prefs.GetInt(PrefKeys.FirstTimeLoadShopData, 1);
        activeCubeIndex = prefs.GetInt(PrefKeys.CubeIndex, 0);
        previewRaysRect = PreviewRays.GetComponent<RectLayout>();
        userDataPath = SaveFolder + SaveFileName;
        try { DataFiles.MakeFolder(SaveFolder, m => log.Warn("shop: " + m)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Error($"shop: cannot make the folder {SaveFolder}: {e.Message}"); }
        foreach (var name in AtomicFile.RemoveStaleTempFiles(SaveFolder))
            log.Info($"shop: removed '{name}', left by a save that was cut short");
        var shipped = ShippedCatalogue();
        shopDataString = ReadSaveFile(shipped, out bool mended);
        bool intact = shopDataString != "" && !mended;
        if (shopDataString == "") shopDataString = CopyShippedCatalogue(shipped);
        if (shopDataString == "")
        {
            log.Error($"shop: no usable catalogue; only {ResourcePaths.FirstSkin} is offered");
            cubesJson = new Cubes { cubes = [new Cube { name = ResourcePaths.FirstSkin, cubeImagePath = "Cubes/" + ResourcePaths.FirstSkin + "_icon" }] };
        }
        shopObjectWrapperCount = ScrollContainerCube.transform.childCount;
        bool restored = !intact && RestoreProgress();
        if (restored || mended) SaveRepaired();

        FillWrappers();
        WarnOfHiddenEntries();
        if (!Shown(activeCubeIndex) || cubesJson.cubes[activeCubeIndex].locked)
        {
            log.Warn($"shop: the stored selection {activeCubeIndex} is {(Shown(activeCubeIndex) ? "locked" : "no skin the shop shows")}; selecting cube 0");
            activeCubeIndex = 0;
            Select(0);
        }
        ShowPreview(activeCubeIndex);
    }

    /// <summary>The shipped catalogue, or null (logged) when there is none to use.</summary>
    Cubes? ShippedCatalogue()
    {
        shopDataFile = resources.LoadText(ResourcePaths.ShopCatalogue);
        if (shopDataFile == null) return null;
        if (Cubes.TryParse(shopDataFile, out var shipped, out var reason)) return shipped;
        log.Error($"shop: the shipped catalogue '{ResourcePaths.ShopCatalogue}' is no catalogue ({reason})");
        return null;
    }

    /// <summary>
    /// The save file's text when it holds a catalogue, whatever "firstTimeLoadShopData" says (a lost preference file
    /// must not re-lock the player's skins); "" when there is none to use. The catalogue read is <see cref="cubesJson"/>:
    /// entries with fields that cannot be read take them from the shipped entry (<paramref name="mended"/>). A file that
    /// is no catalogue, or was mended, is set aside.
    /// </summary>
    string ReadSaveFile(Cubes? shipped, out bool mended)
    {
        mended = false;
        string? text;
        try
        {
            text = DataFiles.ReadText(userDataPath);
            if (text == null)
            {
                if (firstLoad == 0) log.Warn($"shop: the save file {userDataPath} is missing; starting again from the shipped catalogue");
                return "";
            }
        }
        catch (UnusableFileException e)
        {
            log.Error($"shop: the save file cannot be used ({e.Message}); {DataFiles.SetAside(userDataPath)}, starting again from the shipped catalogue");
            return "";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"shop: cannot read the save file {userDataPath}: {e.Message}; the shipped catalogue is used this time");
            return "";
        }
        var repairs = new List<string>();
        if (!Cubes.TryRead(text, shipped?.cubes, repairs, out var read, out var reason))
        {
            log.Error($"shop: the save file is no catalogue ({reason}); {DataFiles.SetAside(userDataPath)}, starting again from the shipped catalogue");
            return "";
        }
        cubesJson = read;
        if (repairs.Count > 0)
        {
            mended = true;
            foreach (var repair in repairs.Take(RepairsNamed)) log.Warn($"shop: save file mended: {repair}");
            if (repairs.Count > RepairsNamed) log.Warn($"shop: save file mended: and {repairs.Count - RepairsNamed} more fields");
            _mendedOriginal = CorruptFile.SetAside(userDataPath, out var why);
            log.Warn(_mendedOriginal != null
                ? $"shop: the save file had fields that cannot be read; the original is kept as {_mendedOriginal}, every entry that reads is kept"
                : $"shop: the save file had fields that cannot be read and cannot be set aside ({why}); every entry that reads is kept");
        }
        if (firstLoad == 1) log.Warn("shop: \"firstTimeLoadShopData\" was lost but the save file holds a catalogue; keeping its unlocks");
        MarkCopied();
        return text;
    }

    /// <summary>
    /// Writes the mended or restored catalogue. If it cannot be written, the original of a mended file goes back, rather
    /// than leave no save file at all for the next start.
    /// </summary>
    void SaveRepaired()
    {
        if (saveFile(Json.Serialize(cubesJson, indented: true)) || _mendedOriginal == null) return;
        try
        {
            File.Move(_mendedOriginal, userDataPath, overwrite: false);
            log.Warn($"shop: the mended save file could not be written; the original is back in {userDataPath}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"shop: the mended save file could not be written, nor the original put back: {e.Message}");
        }
    }

    const int RepairsNamed = 10;
    /// <summary>Where the original of a mended save file was set aside, until the mended one is written.</summary>
    string? _mendedOriginal;

    /// <summary>Copies the shipped catalogue's text, unchanged, into the save file; gives the text ("" when there is none to use).</summary>
    string CopyShippedCatalogue(Cubes? shipped)
    {
        // Written only as a catalogue: a save file that is none would be set aside again at every start.
        if (shipped == null) return "";
        cubesJson = new Cubes { cubes = shipped.cubes.Select(c => c.Copy()).ToArray() };
        if (saveFile(shopDataFile!)) MarkCopied();
        return shopDataFile!;
    }

    /// <summary>
    /// A save file that came back mended, reset or copied again must not cost the player what the preferences prove
    /// they earned: the round skins of every round the stored "RoundNo" has passed (entries 1 to 4), the last round's
    /// award once "shopLevelComplete" is 1 (the entry after the last round), and the stored selection, which is only
    /// ever stored for a skin that was unlocked. One line for each; true when anything was unlocked.
    /// </summary>
    bool RestoreProgress()
    {
        int round = prefs.GetInt(PrefKeys.RoundNo, 0);
        bool restored = false;
        for (int k = 1; k <= Math.Min(round, LastRoundSkin); k++)
            restored |= Restore(k, $"the stored round {round} proves round {k - 1} completed");
        if (prefs.GetInt(PrefKeys.ShopLevelComplete, 0) == 1 && round >= 0)
            restored |= Restore(round + 1, "\"shopLevelComplete\" 1 proves the last round's award was won");
        if (activeCubeIndex != 0) restored |= Restore(activeCubeIndex, $"it is the stored selection \"cubeIndex\" {activeCubeIndex}");
        return restored;
    }

    /// <summary>The last entry a round rollover unlocks.</summary>
    const int LastRoundSkin = 4;

    bool Restore(int k, string why)
    {
        if (!Shown(k) || !cubesJson.cubes[k].locked) return false;
        cubesJson.cubes[k].locked = false;
        log.Warn($"shop: cube {k} ({cubesJson.cubes[k].name}) unlocked again: {why}");
        return true;
    }

    void MarkCopied()
    {
        firstLoad = 0;
        prefs.SetInt(PrefKeys.FirstTimeLoadShopData, 0);
    }

    /// <summary>Each wrapper shows its entry's picture; wrappers past the catalogue's end, or of a skin with no template, are hidden.</summary>
    void FillWrappers()
    {
        int entries = cubesJson.cubes.Length;
        if (shopObjectWrapperCount > entries)
            log.Warn($"shop: {shopObjectWrapperCount} wrappers but {entries} catalogue entries; the extra wrappers are hidden");
        for (int i = 0; i < shopObjectWrapperCount; i++)
        {
            var wrapper = ScrollContainerCube.transform.GetChild(i);
            if (!Shown(i))
            {
                wrapper.gameObject.SetActive(false);
                continue;
            }
            Picture(wrapper).picture = resources.LoadPicture(cubesJson.cubes[i].cubeImagePath);
            Marker(wrapper).SetActive(false);
            ShowLockBadge(i);
        }
    }

    /// <summary>
    /// Whether entry <paramref name="i"/> is one the shop can show and the game can wear: it has a wrapper in the grid
    /// and a cube template. Only those are previewed, selected or unlocked again.
    /// </summary>
    bool Shown(int i) => i >= 0 && i < cubesJson.cubes.Length && i < shopObjectWrapperCount
                         && resources.HasTemplate(ResourcePaths.CubeSkins + cubesJson.cubes[i].name);

    void WarnOfHiddenEntries()
    {
        int entries = cubesJson.cubes.Length;
        if (entries > shopObjectWrapperCount)
            log.Warn($"shop: the catalogue has {entries} entries but the grid shows {shopObjectWrapperCount}; entries {shopObjectWrapperCount} to {entries - 1} are ignored");
        for (int i = 0; i < Math.Min(entries, shopObjectWrapperCount); i++)
            if (!Shown(i)) log.Warn($"shop: entry {i} names the skin \"{cubesJson.cubes[i].name}\", which has no cube template; it is ignored");
    }

    public const string SaveFileName = "userData.json";
    public const string SaveFolderName = "Resources";
    string SaveFolder => host.folders.persistent + "/" + SaveFolderName + "/";

    /// <summary>Writes the save file atomically, so a crash never leaves it cut short; false (logged) when it cannot be written.</summary>
    public bool saveFile(string jsonString)
    {
        try
        {
            DataFiles.MakeFolder(SaveFolder, m => log.Warn("shop: " + m));
            AtomicFile.WriteAllText(SaveFolder + SaveFileName, jsonString);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"shop: cannot write the save file: {e.Message}");
            return false;
        }
    }

    /// <summary>Previews entry <paramref name="cubeIndex"/>; an unlocked one is selected at once.</summary>
    public void ShowPreview(int cubeIndex)
    {
        if (!Shown(cubeIndex))
        {
            log.Warn($"shop: no skin {cubeIndex} in the shop to preview");
            return;
        }
        // The queued unlock reads unlockingIndex when it runs: another preview now would unlock a cube not paid for.
        if (_purchaseQueued) return;
        var entry = cubesJson.cubes[cubeIndex];
        PreviewImage.picture = resources.LoadPicture(entry.cubeImagePath);
        LockImage.SetActive(entry.locked);
        if (!entry.locked)
        {
            UnlockText.text = "";
            unlockingIndex = -1;
            UnlockButton.SetActive(false);
            getCashByAdButton.SetActive(false);
            Select(cubeIndex);
            return;
        }
        bool progressCube = cubeIndex < FirstShopCube;
        UnlockText.text = progressCube ? entry.unlock_at : "";
        UnlockButton.SetActive(!progressCube);
        getCashByAdButton.SetActive(!progressCube);
        unlockingIndex = cubeIndex;
    }

    void Select(int cubeIndex)
    {
        for (int i = 0; i < shopObjectWrapperCount; i++) Marker(ScrollContainerCube.transform.GetChild(i)).SetActive(false);
        activeCubeIndex = cubeIndex;
        prefs.SetInt(PrefKeys.CubeIndex, cubeIndex);
        if (cubeIndex < shopObjectWrapperCount) Marker(ScrollContainerCube.transform.GetChild(cubeIndex)).SetActive(true);
        prefs.SetString(PrefKeys.CubePrefab, cubesJson.cubes[cubeIndex].name);
    }

    /// <summary>
    /// The unlock button: buys the previewed shop cube for 2000 coins. Refused, with nothing spent, while a purchase is
    /// already queued or when the preview is no locked shop cube; too few coins is ignored silently.
    /// </summary>
    public void UnlockItemWithCoins()
    {
        int k = unlockingIndex;
        if (_purchaseQueued || k < FirstShopCube || k >= cubesJson.cubes.Length || !cubesJson.cubes[k].locked)
        {
            log.Warn($"shop: no purchase of entry {k} (a purchase queued: {_purchaseQueued}); nothing is spent");
            return;
        }
        var ui = UIManager.instance;
        if (ui.score < Price) return;
        ui.AddToScore(-Price);
        _purchaseQueued = true;
        // Stored in the same frame as the coins: if the game ends before the unlock runs, the next start completes it.
        prefs.SetInt(PrefKeys.PendingUnlock, k);
        ItemUnlocked();
    }

    /// <summary>The coins-for-a-video button: the video pays 150 coins; no skin changes.</summary>
    public void UnlockCoinWithAd() => AdManager.instance.ShowRewardedVideo(0);

    /// <summary>Queues the unlock of the entry at <see cref="unlockingIndex"/>; it applies on a later frame.</summary>
    public void ItemUnlocked() => DoOnMainThread.Enqueue(() => StartCoroutine(ItemUnlockedRoutine()));

    IEnumerator ItemUnlockedRoutine()
    {
        yield return new WaitSeconds(0f);
        // After a reload, an unlock resumed at start-up meets its original queued action too; the first one does it.
        if (unlockingIndex < 0) yield break;
        int k = unlockingIndex;
        if (k < cubesJson.cubes.Length)
        {
            var entry = cubesJson.cubes[k];
            entry.locked = false;
            LockImage.SetActive(entry.locked);
            UnlockButton.SetActive(entry.locked);
            getCashByAdButton.SetActive(entry.locked);
            UnlockText.text = entry.unlock_at;
            // A skin the game cannot wear is unlocked and kept, but the selection stays on one it can.
            if (Shown(k)) Select(k);
            ShowLockBadge(k);
            // Saved before it is reported: whatever the log says was unlocked is on disk even if the game is killed now.
            if (saveFile(Json.Serialize(cubesJson, indented: true))) prefs.DeleteKey(PrefKeys.PendingUnlock);
            log.Info($"shop: cube {k} ({entry.name}) unlocked and selected");
        }
        else
        {
            log.Error($"shop: no cube {k} to unlock");
            prefs.DeleteKey(PrefKeys.PendingUnlock);
        }
        unlockingIndex = -1;
        _purchaseQueued = false;
        var gm = GameManager.instance;
        if (gm.is_nextRound == 1)
        {
            gm.initializeGame();
            gm.is_nextRound = 0;
        }
    }

    /// <summary>The close control: the preview back on the selected skin, and the home screen rebuilt with it.</summary>
    public void CloseShop()
    {
        var ui = UIManager.instance;
        ui.ShowBlackFade();
        var entry = cubesJson.cubes[activeCubeIndex];
        PreviewImage.picture = resources.LoadPicture(entry.cubeImagePath);
        LockImage.SetActive(entry.locked);
        UnlockButton.SetActive(entry.locked);
        getCashByAdButton.SetActive(entry.locked);
        // The hint and the cube the buttons would buy follow the preview back to the selection, so the reopened shop
        // neither shows a locked cube's hint under the owned one nor buys the cube previewed before closing.
        UnlockText.text = entry.locked && activeCubeIndex < FirstShopCube ? entry.unlock_at : "";
        if (!_purchaseQueued) unlockingIndex = -1;
        GameManager.instance.initializeGame();
        ui.shopPanel.SetActive(false);
    }

    /// <summary>The preview rays turn clockwise at a steady speed whatever the frame rate.</summary>
    public override void Update()
    {
        if (previewRaysRect != null) previewRaysRect.rotation += time.deltaTime * RaysSpeed;
    }

    void ShowLockBadge(int i)
    {
        if (i >= shopObjectWrapperCount) return;
        var wrapper = ScrollContainerCube.transform.GetChild(i);
        if (wrapper.childCount > 3) wrapper.GetChild(3).gameObject.SetActive(cubesJson.cubes[i].locked);
    }

    static Image Picture(Transform wrapper) => wrapper.GetChild(1).gameObject.GetComponent<Image>()!;
    static SceneObject Marker(Transform wrapper) => wrapper.GetChild(2).gameObject;
}
