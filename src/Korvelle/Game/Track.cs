using System.Collections;
using System.Numerics;
using Korvelle.Names;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;
using Korvelle.Runner;
using Korvelle.Shop;
using Korvelle.UI;

namespace Korvelle.Game;

/// <summary>
/// Sets up a level (clears the old pieces, picks the level string, stores the counters, dresses the character,
/// changes the sky, puts the tower back) and streams the level's pieces one at a time as the stack advances.
/// </summary>
public class Track : Behaviour
{
    public static Track instance = null!;

    public const float PieceLength = 30f;
    static readonly WaitSeconds PlacementDelay = new(0.4f);
    /// <summary>Round rollovers onto a round index below this unlock that round's progress cube in the shop.</summary>
    const int ProgressCubeRounds = 5;

    public int basePathLength = 3;
    public int currentActivePathsLength = 3;

    Action? _roundEndUnlock;
    Action? _lastRoundUnlock;
    readonly List<Routine> _pendingPlacements = new();

    public override void Awake()
    {
        // A duplicate loses only this component; its scene object stays.
        if (!SingleInstance.Claim(ref instance, this)) Destroy(this);
    }

    public void setLevel()
    {
        var gm = GameManager.instance;
        var ui = UIManager.instance;

        var pieces = gm.track.transform;
        for (int i = 0; i < pieces.childCount; i++) Destroy(pieces.GetChild(i).gameObject);
        // Pieces of the previous set-up still waiting for their 0.4 s belong to the level being cleared too;
        // otherwise a second set-up within 0.4 s (an unlock re-initialising) would lay both levels.
        foreach (var placement in _pendingPlacements) placement.Stop();
        _pendingPlacements.Clear();

        int round = gm.roundNo, level = gm.levelNo, levelsInRound = gm.currentRound.levels, roundCount = gm.roundsJson.rounds.Length;
        var source = gm.catalogueMissing ? LevelCase.WithoutCatalogue : LevelSelection.Choose(round, level, levelsInRound, roundCount);
        switch (source)
        {
            case LevelCase.CatalogueUsedUp:
                if (gm.shopLevelComplete == 0)
                {
                    QueueUnlock(round + 1, ref _lastRoundUnlock);
                    gm.cubePrefab = gm.currentRound.name;
                    gm.shopLevelComplete = 1;
                    prefs.SetInt(PrefKeys.ShopLevelComplete, 1);
                }
                if (gm.is_nextLevel != 1) PlaceLevel(gm.levels[gm.levelIndex]);
                break;

            case LevelCase.RoundRollover:
                if (level > levelsInRound)
                    log.Warn($"stored level {level} is past round {round}'s {levelsInRound} levels; moving on to the next round");
                gm.roundNo++;
                gm.is_nextRound = 0;
                gm.levelNo = 0;
                if (gm.roundNo < ProgressCubeRounds)
                {
                    QueueUnlock(gm.roundNo, ref _roundEndUnlock);
                    gm.cubePrefab = gm.currentRound.name;
                }
                gm.currentRound = gm.roundsJson.rounds[gm.roundNo];
                ui.slider.value = 0;
                prefs.SetInt(PrefKeys.Slider, 0);
                if (gm.is_nextLevel != 1) PlaceLevel(gm.currentRound.LevelString(gm.levelNo));
                break;

            case LevelCase.InsideRound:
                if (gm.is_nextLevel != 1) PlaceLevel(gm.currentRound.LevelString(level));
                break;

            case LevelCase.WithoutCatalogue:
                if (gm.is_nextLevel != 1) PlaceLevel(gm.levels[gm.levelIndex]);
                break;
        }

        // Round and level count against the real catalogue; without it they stay as stored until it is back.
        if (!gm.catalogueMissing)
        {
            prefs.SetInt(PrefKeys.RoundNo, gm.roundNo);
            prefs.SetInt(PrefKeys.LevelNo, gm.levelNo);
        }
        prefs.SetInt(PrefKeys.CurrentLevel, gm.currentLevel);
        prefs.SetString(PrefKeys.CubePrefab, gm.cubePrefab);

        ColourOutfit(ui);
        SkyboxManager.instance.changeSkybox();
        PlayerController.instance.collectibleTower.transform.position = GameManager.TowerStart;
        PlayerController.instance.mainCamera?.gameObject.GetComponent<CameraController>()?.Snap();

        // The first call of a transition only clears and stores; re-initialising places the level. A pending
        // round-end unlock re-initialises from the shop instead, once the cube is unlocked.
        if (gm.is_nextLevel == 1 && gm.is_nextRound == 0)
        {
            gm.initializeGame();
            gm.is_nextLevel = 0;
            ui.ShowBlackFade();
        }
    }

    /// <summary>
    /// Hands the unlock of shop cube <paramref name="shopIndex"/> to the shop through the main-thread queue. It is also
    /// recorded with the counters this set-up stores, since the queue does not outlive the process: a quit in the
    /// frames before the unlock runs would otherwise lose it for good (see <see cref="ResumePendingUnlock"/>).
    /// </summary>
    void QueueUnlock(int shopIndex, ref Action? shared)
    {
        GameManager.instance.is_nextRound = 1;
        ShopManager.instance.unlockingIndex = shopIndex;
        prefs.SetInt(PrefKeys.PendingUnlock, shopIndex);
        DoOnMainThread.Enqueue(shared ??= () => ShopManager.instance.ItemUnlocked());
    }

    /// <summary>At start-up: queues again an unlock whose counters were stored but which never ran.</summary>
    public void ResumePendingUnlock()
    {
        int pending = prefs.GetInt(PrefKeys.PendingUnlock, -1);
        if (pending < 0) return;
        log.Warn($"the unlock of shop cube {pending} was cut off at the last exit; completing it now");
        // Both shared unlock actions do the same; either serves.
        QueueUnlock(pending, ref _roundEndUnlock);
    }

    void PlaceLevel(string? levelString)
    {
        var gm = GameManager.instance;
        if (levelString == null)
        {
            log.Error($"round {gm.roundNo} has no level string for level {gm.levelNo}; nothing is placed");
            gm.currentLevelPaths = [];
            return;
        }
        gm.currentLevelPaths = LevelString.Parse(levelString, log);
        int count = Math.Min(gm.currentLevelPaths.Length, basePathLength);
        for (int i = 0; i < count; i++) _pendingPlacements.Add(StartCoroutine(InstantiatePath(i)));
    }

    /// <summary>Places piece <paramref name="i"/> of the level current at that moment, 0.4 seconds from now.</summary>
    public IEnumerator InstantiatePath(int i)
    {
        yield return PlacementDelay;
        var paths = GameManager.instance.currentLevelPaths;
        if (i < paths.Length) PlacePiece(paths[i], i);
    }

    /// <summary>Places the level's next piece as the stack passes a piece; nothing once every piece is out.</summary>
    public void positionatePath()
    {
        var paths = GameManager.instance.currentLevelPaths;
        int n = currentActivePathsLength;
        if (n >= paths.Length) return;
        currentActivePathsLength = n + 1;
        PlacePiece(paths[n], n);
    }

    void PlacePiece(int number, int index)
    {
        var template = resources.LoadTemplate(JoinedNames.Of(ResourcePaths.PathPieces, number));
        if (template == null) return;
        var at = new Vector3(0f, 0f, transform.position.Z + PieceLength * index);
        var piece = Instantiate(template, at, transform.rotation);
        piece.transform.SetParent(GameManager.instance.track.transform, keepWorld: true);
    }

    void ColourOutfit(UIManager ui)
    {
        ui.tshirt_mat.color = ui.tshirtColor[effectsRandom.Range(0, ui.tshirtColor.Length)];
        ui.shorts_mat.color = ui.shortsColor[effectsRandom.Range(0, ui.shortsColor.Length)];
        ui.glasses_mat.color = ui.shortsColor[effectsRandom.Range(0, ui.shortsColor.Length)];
    }
}
