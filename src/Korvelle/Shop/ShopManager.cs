using Korvelle.Names;
using System.Collections;
using Korvelle.Game;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;

namespace Korvelle.Shop;

/// <summary>
/// The cube shop's unlock hand-off for a finished round: the cube at <see cref="unlockingIndex"/> becomes the
/// selected skin.
/// </summary>
public class ShopManager : Behaviour
{
    public static ShopManager instance = null!;

    /// <summary>Skin names in shop order (entry 0 is the default skin), set in the scene.</summary>
    public string[] cubeNames = [];
    public int activeCubeIndex;
    public int unlockingIndex = -1;

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    /// <summary>Queues the unlock of the cube at <see cref="unlockingIndex"/>; it applies on a later frame.</summary>
    public void ItemUnlocked() => DoOnMainThread.Enqueue(() => StartCoroutine(ItemUnlockedRoutine()));

    IEnumerator ItemUnlockedRoutine()
    {
        yield return new WaitSeconds(0f);
        // After a reload, an unlock resumed at start-up meets its original queued action too; the first one does it.
        if (unlockingIndex < 0) yield break;
        int k = unlockingIndex;
        if (k < cubeNames.Length)
        {
            activeCubeIndex = k;
            prefs.SetInt(PrefKeys.CubeIndex, k);
            prefs.SetString(PrefKeys.CubePrefab, cubeNames[k]);
            log.Info($"shop: cube {k} ({cubeNames[k]}) unlocked and selected");
        }
        else log.Error($"shop: no cube {k} to unlock");
        unlockingIndex = -1;
        prefs.DeleteKey(PrefKeys.PendingUnlock);
        var gm = GameManager.instance;
        if (gm.is_nextRound == 1)
        {
            gm.initializeGame();
            gm.is_nextRound = 0;
        }
    }
}
