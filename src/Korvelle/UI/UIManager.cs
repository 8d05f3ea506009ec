using Korvelle.Names;
using Korvelle.Game;
using System.Collections;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;

namespace Korvelle.UI;

/// <summary>
/// The screen overlay's controller: the panels and widgets the game flow and the level set-up switch and fill, the
/// black fade, the score display and the outfit palettes.
/// </summary>
public class UIManager : Behaviour
{
    public static UIManager instance = null!;

    const float FadeSeconds = 1.5f;

    public SceneObject homePanel = null!;
    public SceneObject levelCompletePanel = null!;
    public SceneObject gameOverPanel = null!;
    public SceneObject nextLevelCubeContainer = null!;
    public SceneObject tutorialPanel = null!;
    public SceneObject blackFG = null!;
    public SceneObject musicMuteIcon = null!;
    public SceneObject soundMuteIcon = null!;
    public SceneObject homeButton = null!;
    public SceneObject watchAdButtonHomeUI = null!;
    public int score;
    public Text scoreText = null!;
    public Text shopScoreText = null!;
    public Text nextLevelText = null!;
    public Text shopText = null!;
    public Image nextLevelCubeImage = null!;
    public Slider slider = null!;
    public Material tshirt_mat = null!;
    public Material shorts_mat = null!;
    public Material glasses_mat = null!;

    public Color[] tshirtColor =
    [
        new(1f, 0.43f, 1f), new(1f, 0.6f, 0f), new(1f, 0.8f, 0f), new(0.5f, 1f, 0f),
        new(0f, 1f, 0.65f), new(0f, 0.9f, 1f), new(0f, 0.5f, 1f), new(0.2f, 0f, 1f),
        new(0.8f, 0f, 1f), new(1f, 0f, 0.5f), new(0.3f, 0.6f, 0.5f), new(0.3f, 0.4f, 0.6f),
    ];

    // Muted violet on even entries, black on odd ones.
    public Color[] shortsColor =
    [
        new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f), new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f),
        new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f), new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f),
        new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f), new(0.34f, 0.31f, 0.6f), new(0f, 0f, 0f),
    ];

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    /// <summary>Covers the screen for 1.5 seconds; each call is its own independent fade.</summary>
    public void ShowBlackFade() => StartCoroutine(FadeRoutine());

    IEnumerator FadeRoutine()
    {
        blackFG.SetActive(true);
        yield return new WaitSeconds(FadeSeconds);
        blackFG.SetActive(false);
    }

    /// <summary>Shows the coin score on both labels (cut to one decimal of thousands from 1000 on) and stores it.</summary>
    public void UpdateScore()
    {
        string label = score >= 1000 ? $"{score / 1000}.{score / 100 % 10}k" : score.ToString(System.Globalization.CultureInfo.InvariantCulture);
        scoreText.text = label;
        shopScoreText.text = label;
        prefs.SetInt(PrefKeys.CurrentScore, score);
    }
}
