using System.Collections;
using System.Globalization;
using System.Numerics;
using Korvelle.Names;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;

namespace Korvelle.UI;

/// <summary>
/// The reward popup: a gift box shakes for a second, swells and gives way to the reward, whose coins are credited at
/// that moment; then the congratulation, the sunburst and the tap-to-continue prompt appear. While it animates it
/// takes no second reward and cannot be closed.
/// </summary>
public class RewardUIController : Behaviour
{
    const float ShakeSeconds = 1f;
    const float ShakeStep = 0.02f;
    const float ShakeDegrees = 10f;
    const float ShakeMinScale = 0.6f;
    const float SwellSeconds = 0.3f;
    const float SwellGrowSeconds = 0.2f;
    const float SwellScale = 10f;
    const float RevealHold = 0.1f;

    /// <summary>The gift box's widget rectangle: its rotation and scale are what shake and swell.</summary>
    public RectLayout animatedGiftBox = null!;
    public SceneObject congratsText = null!;
    public SceneObject sunburst = null!;
    public SceneObject reward = null!;
    public Text rewardText = null!;
    public SceneObject TapToContinue = null!;
    public bool isRewarding;

    public void Reward(int rewardValue)
    {
        if (!isRewarding) StartCoroutine(CRPlayRewardAnim(rewardValue));
    }

    public IEnumerator CRPlayRewardAnim(int rewardValue)
    {
        isRewarding = true;
        congratsText.SetActive(false);
        reward.SetActive(false);
        sunburst.SetActive(false);
        animatedGiftBox.gameObject.SetActive(true);
        float t0 = time.time;
        // Reduced motion holds the box still for the same time: the reveal and its coins come when they always do,
        // and the same random draws are made, so a seeded run goes on the same either way.
        bool still = prefs.GetInt(PrefKeys.ReducedMotion, 0) == 1;

        while (time.time - t0 < ShakeSeconds)
        {
            float rotation = effectsRandom.Range(-ShakeDegrees, ShakeDegrees);
            var scale = new Vector2(effectsRandom.Range(ShakeMinScale, 1f), effectsRandom.Range(ShakeMinScale, 1f));
            if (!still)
            {
                animatedGiftBox.rotation = rotation;
                animatedGiftBox.scale = scale;
            }
            yield return new WaitSeconds(ShakeStep);
        }

        t0 = time.time;
        var start = animatedGiftBox.scale;
        while (time.time - t0 < SwellSeconds)
        {
            float k = MathF.Min((time.time - t0) / SwellGrowSeconds, 1f);
            if (!still) animatedGiftBox.scale = Vector2.Lerp(start, new Vector2(SwellScale), k);
            yield return null;
        }

        animatedGiftBox.gameObject.SetActive(false);
        reward.SetActive(true);
        rewardText.text = rewardValue.ToString(CultureInfo.InvariantCulture);
        var ui = UIManager.instance;
        ui.AddToScore(rewardValue);
        ui.ShowGain(rewardValue);
        prefs.SetInt(PrefKeys.CurrentScore, ui.score);
        DailyRewardController.Instance.ClearPendingReward();
        yield return new WaitSeconds(RevealHold);

        congratsText.SetActive(true);
        sunburst.SetActive(true);
        reward.GetComponent<Animator>()?.SetTrigger(Triggers.Reward);
        TapToContinue.SetActive(true);
        isRewarding = false;
    }

    public void Close()
    {
        if (isRewarding) return;
        TapToContinue.SetActive(false);
        gameObject.SetActive(false);
    }
}
