using System.Numerics;
using Korvelle.Game;
using Korvelle.Names;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Scene.Content;

namespace Korvelle.Replays;

/// <summary>
/// The ghost of the level's best run: while the settings switch is on, a translucent column of cubes follows the path
/// and the height the best run's tower had at the same moment of its run. It has no collider and touches no score; it
/// is only drawn. It shows from tap to play until the run ends or the ghost's own run did.
/// </summary>
public class GhostTower : Behaviour
{
    public static GhostTower instance = null!;
    /// <summary>Cubes drawn at most; a taller best run shows this many.</summary>
    public const int MaxCubes = 60;

    public static readonly Color Tint = Palette.periwinkle.WithAlpha(0.35f);
    /// <summary>The column's root, hidden while no ghost shows, and its <see cref="MaxCubes"/> cubes from the bottom up.</summary>
    public SceneObject root = null!;
    public SceneObject[] cubes = [];
    GhostSample[] _path = [];
    long _startFrame;

    public bool switchedOn => GhostSwitch.IsOn(prefs);

    /// <summary>Where the ghost stands now, and how many cubes it shows; null while it shows nothing.</summary>
    public GhostSample? shown { get; private set; }
    /// <summary>Frames since tap to play, counted as the recording counts them: the moment of the best run shown.</summary>
    public int runFrame { get; private set; }

    public override void Awake()
    {
        if (!SingleInstance.Claim(ref instance, this))
        {
            Destroy(this);
            return;
        }
        GameManager.RunStarting += OnRunStarting;
    }

    public override void OnDestroy() => GameManager.RunStarting -= OnRunStarting;

    void OnRunStarting(GameManager gm)
    {
        if (gm.scene != scene) return;
        _startFrame = time.frameCount;
        _path = switchedOn
            ? new ReplayStore(Path.Combine(host.folders.persistent, FileNames.Replays), log).Best(gm.currentLevel)?.ghost ?? []
            : [];
    }

    public override void Update()
    {
        var ui = UI.UIManager.instance;
        bool running = _path.Length > 0 && switchedOn && ui is { destroyed: false } && !ui.homePanel.activeSelf
            && !ui.levelCompletePanel.activeSelf && !ui.gameOverPanel.activeSelf;
        if (!running) _path = [];
        runFrame = (int)(time.frameCount - _startFrame);
        shown = running ? At(runFrame) : null;
        root.SetActive(shown != null);
        if (shown is not { } at) return;
        root.transform.position = at.position;
        for (int i = 0; i < MaxCubes; i++) cubes[i].SetActive(i < at.cubes);
    }

    /// <summary>The best run's tower after <paramref name="frame"/> frames, between its samples; null past its end.</summary>
    GhostSample? At(int frame)
    {
        float at = frame / (float)Recording.GhostEvery;
        int i = (int)at;
        if (i >= _path.Length - 1) return null;
        var (a, b) = (_path[i], _path[i + 1]);
        return new GhostSample(Vector3.Lerp(a.position, b.position, at - i), a.cubes);
    }
}
