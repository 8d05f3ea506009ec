using System.Collections;
using System.Numerics;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Input;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;
using Korvelle.UI;

namespace Korvelle.Runner;

/// <summary>
/// Sits on the collectible tower: child 0 is the character, children 1 and up the stacked cubes, the newest (lowest)
/// at 1. Each frame it runs the tower forward and steers it from the first touch's drag, and when only the character
/// is left it hands the end of the level to the level-complete or the game-over screen.
/// </summary>
public class PlayerController : Behaviour
{
    public static PlayerController instance = null!;

    /// <summary>World units per second along +z.</summary>
    public const float ForwardSpeed = 3.2f;
    static readonly string[] PraiseWords = ["Good", "Nice", "Amazing", "Perfect"];

    public Camera? mainCamera;
    public Touch touch;
    public SceneObject collectibleTower = null!;
    public SceneObject player = null!;
    public Vector3 velocity;
    public float smoothTime = 0.08f;
    public float minPathBound = -1.2f;
    public float maxPathBound = 1.2f;
    public float cubeSize = 1f;

    public override void Awake()
    {
        collectibleTower = gameObject;
        if (!SingleInstance.Claim(ref instance, this)) Destroy(gameObject);
    }

    public override void Start()
    {
        player = transform.GetChild(0).gameObject;
        player.SetActive(false);
    }

    public override void Update()
    {
        var gm = GameManager.instance;
        int children = transform.childCount;
        if (children > 1 && gm.gameHasStarted) Run();
        else if (children == 1 && gm.gameComplete) CompleteLevel(gm);
        else if (children == 1 && gm.gameHasStarted) LoseRun(gm);
    }

    void Run()
    {
        transform.position += new Vector3(0f, 0f, 1f) * time.deltaTime * ForwardSpeed;
        var touches = host.input;
        if (touches.touchCount == 0) return;
        touch = touches.GetTouch(0);
        if (touch.phase != TouchPhase.Moved) return;

        var position = transform.position;
        float targetX = position.X + touch.deltaPosition.X * time.deltaTime;
        targetX = Math.Clamp(targetX, minPathBound + cubeSize * 0.5f, maxPathBound - cubeSize * 0.5f);
        var target = new Vector3(targetX, position.Y, position.Z);
        transform.position = DampedApproach.Step(position, target, ref velocity, smoothTime, time.deltaTime);
    }

    void CompleteLevel(GameManager gm)
    {
        var ui = UIManager.instance;
        gm.gameHasStarted = false;
        CharacterAnimator()?.SetTrigger(Triggers.Dance);
        gm.gameComplete = false;
        StartCoroutine(ui.LevelComplete());
        int bonus = LevelBonus(gm);
        ui.AddToScore(bonus);
        ui.ShowGain(bonus);
        ui.ShowLevelCoins(gm.levelScore + bonus);
        ui.targetProgress = ProgressTarget(gm);
    }

    void LoseRun(GameManager gm)
    {
        gm.gameHasStarted = false;
        if (gm.gameOver) CharacterAnimator()?.SetTrigger(Triggers.Die);
        gm.gameOver = false;
        StartCoroutine(UIManager.instance.CheckGameOver());
    }

    /// <summary>
    /// The multiplier's bonus on top of the gems already counted. Never below 0: with the last cube lost after the
    /// finish line before any block, <c>totalGems</c> is still 0 and the difference would take back the run's gems.
    /// </summary>
    public static int LevelBonus(GameManager gm) => Math.Max(0, gm.totalGems - gm.levelScore);

    /// <summary>The round-progress percentage the level just won moves the slider to.</summary>
    public static int ProgressTarget(GameManager gm) => (gm.levelNo * 100 + 100) / gm.currentRound.levels;

    Animator? CharacterAnimator() => player.GetComponentInChildren<Animator>(includeInactive: true);

    /// <summary>A praise word floating up from the tower.</summary>
    public void ShowFloatingText()
    {
        string word = PraiseWords[effectsRandom.Range(0, PraiseWords.Length)];
        var template = GameManager.instance.FloatingTextPrefab;
        if (template == null) return;
        var text = Instantiate(template, transform.position, transform.rotation);
        var label = text.GetComponentInChildren<Text>();
        if (label != null) label.text = word;
    }

    /// <summary>Shows the character after a second.</summary>
    public IEnumerator playerVisible()
    {
        yield return new WaitSeconds(1f);
        player.SetActive(true);
    }
}
