using System.Text.Json.Nodes;
using Korvelle.Platform.Hosting;
using Korvelle.Runner;
using Korvelle.UI;

namespace Korvelle.Game;

/// <summary>
/// Counts the runs of a session from outside the scene, so restarts (scene reloads) do not reset it: a run is won when
/// the level-complete panel appears and lost when the game-over panel does. It gives the run report its figures.
/// </summary>
public sealed class RunTally
{
    readonly GameHost _host;
    readonly JsonArray _levels = new();
    bool _completeShown, _gameOverShown, _pastFinish;
    int _finishCubes = -1;

    public RunTally(GameHost host)
    {
        _host = host;
        host.FrameEnded += Observe;
    }

    public int levelsWon { get; private set; }
    public int levelsLost { get; private set; }
    public int runsEnded => levelsWon + levelsLost;
    /// <summary>The most cubes the tower held at once.</summary>
    public int peakStackCubes { get; private set; }

    void Observe()
    {
        var ui = UIManager.instance;
        if (ui == null || ui.destroyed || ui.scene != _host.scene) return;
        bool complete = ui.levelCompletePanel.activeSelf, over = ui.gameOverPanel.activeSelf;
        var gm = GameManager.instance;
        if (PlayerController.instance is { destroyed: false } runner)
        {
            int cubes = runner.collectibleTower.transform.childCount - 1;
            peakStackCubes = Math.Max(peakStackCubes, cubes);
            bool pastFinish = gm is { destroyed: false, gameComplete: true };
            if (pastFinish && !_pastFinish && _finishCubes < 0) _finishCubes = cubes;
            _pastFinish = pastFinish;
        }
        if (complete && !_completeShown) EndRun(won: true, gm);
        if (over && !_gameOverShown) EndRun(won: false, gm);
        _completeShown = complete;
        _gameOverShown = over;
    }

    /// <summary>One line per ended run: the level, the cubes it crossed the finish line with and the factor it scored.</summary>
    void EndRun(bool won, GameManager? gm)
    {
        if (won) levelsWon++;
        else levelsLost++;
        var line = new JsonObject
        {
            ["level"] = gm is { destroyed: false } ? gm.currentLevel : 0,
            ["won"] = won,
            ["finishCubes"] = _finishCubes,
        };
        if (gm is { destroyed: false, levelScore: > 0 }) line["multiplier"] = gm.totalGems / gm.levelScore;
        _levels.Add(line);
        _finishCubes = -1;
    }

    /// <summary>Adds the run keys to a report.</summary>
    public void AddTo(JsonObject report)
    {
        report["levelsWon"] = levelsWon;
        report["levelsLost"] = levelsLost;
        report["currentLevel"] = GameManager.instance is { destroyed: false } gm ? gm.currentLevel : 0;
        report["score"] = UIManager.instance is { destroyed: false } ui ? ui.score : 0;
        report["peakStackCubes"] = peakStackCubes;
        report["levels"] = _levels.DeepClone();
        report["panels"] = Panels();
    }

    JsonArray Panels()
    {
        var shown = new JsonArray();
        if (UIManager.instance is not { destroyed: false } ui) return shown;
        foreach (var panel in new[] { ui.homePanel, ui.tutorialPanel, ui.levelCompletePanel, ui.gameOverPanel, ui.shopPanel, ui.settingPanel, ui.ratingPanel, ui.rewardUI })
            if (panel is { activeInHierarchy: true }) shown.Add(panel.name);
        return shown;
    }
}
