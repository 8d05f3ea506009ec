using Korvelle.Game;
using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;
using Korvelle.Runner;

namespace Korvelle.UI;

/// <summary>
/// The HUD's level bar during a run: how far the tower has come from the start toward the current level's finish
/// line, with the level's number at one end and the next one's at the other. Hidden on the home screen and once the
/// finish line is passed.
/// </summary>
public class LevelProgress : Behaviour
{
    /// <summary>The bar and its end labels, shown and hidden together.</summary>
    public SceneObject bar = null!;
    public Slider slider = null!;
    public Text fromText = null!;
    public Text toText = null!;
    /// <summary>Piece number to the z of its finish line along the piece.</summary>
    public IReadOnlyDictionary<int, float> finishLines = new Dictionary<int, float>();

    int[]? _paths;
    float _finishZ;
    int _shownLevel = -1;

    public override void Update()
    {
        var gm = GameManager.instance;
        var runner = PlayerController.instance;
        float z = runner.collectibleTower.transform.position.Z;
        if (!ReferenceEquals(_paths, gm.currentLevelPaths)) FindFinish(gm);
        bool inRun = runner.player.activeSelf && (gm.gameHasStarted || UIManager.instance.tutorialPanel.activeSelf);
        bool shown = inRun && !gm.gameComplete && _finishZ > GameManager.TowerStart.Z && z < _finishZ;
        bar.SetActive(shown);
        if (!shown) return;
        slider.value = (z - GameManager.TowerStart.Z) / (_finishZ - GameManager.TowerStart.Z);
        if (gm.currentLevel == _shownLevel) return;
        _shownLevel = gm.currentLevel;
        fromText.text = "#" + gm.currentLevel;
        toText.text = "#" + (gm.currentLevel + 1);
    }

    /// <summary>The level's finish line: the last of its pieces that has one, where the track places that piece.</summary>
    void FindFinish(GameManager gm)
    {
        _paths = gm.currentLevelPaths;
        _finishZ = float.NegativeInfinity;
        for (int i = _paths.Length - 1; i >= 0; i--)
        {
            if (!finishLines.TryGetValue(_paths[i], out float along)) continue;
            _finishZ = Track.instance.transform.position.Z + Track.PieceLength * i + along;
            return;
        }
    }
}
