using System.Text.Json.Nodes;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Timing;
using Korvelle.Runner;
using Korvelle.UI;

namespace Korvelle.Game;

/// <summary>
/// A fingerprint of a session's play that a seeded headless run reproduces in every process: every
/// <see cref="SampleFrames"/> frames, and once more when read, it folds in the game time, the progression counters and
/// play-state flags, the coin score, the pose of the tower and of each of its cubes, and where the rules' and the
/// services' random streams stand. Looks (particles, outfit, sky) stay out, so changing them keeps the value.
/// It watches from outside the scene, like <see cref="RunTally"/>, so restarts do not reset it.
/// </summary>
public sealed class RunStateHash
{
    /// <summary>Once a game second in a headless run: a divergence that later evens out still shows.</summary>
    public const int SampleFrames = 60;

    readonly GameHost _host;
    StableHash _hash = new();
    int _frames;

    public RunStateHash(GameHost host)
    {
        _host = host;
        host.FrameEnded += Observe;
    }

    /// <summary>The samples so far and the state now.</summary>
    public ulong value
    {
        get
        {
            var now = _hash;
            Fold(ref now);
            return now.value;
        }
    }

    /// <summary>Adds the report's "stateHash" key: 16 hex digits, since a JSON number cannot hold 64 bits exactly.</summary>
    public void AddTo(JsonObject report) => report["stateHash"] = value.ToString("x16");

    void Observe()
    {
        if (++_frames % SampleFrames == 0) Fold(ref _hash);
    }

    void Fold(ref StableHash hash)
    {
        hash.Add(_frames);
        hash.Add(_host.clock.timeAsDouble);
        hash.Add(_host.randomStreams.rules.state);
        hash.Add(_host.randomStreams.services.state);
        FoldPlay(_host, ref hash);
    }

    /// <summary>
    /// The play itself, wherever the session stands: progression counters, flags, the coin score and the poses of the
    /// tower and its cubes. A replay compares this between the recorded run and its playback, after every frame, with
    /// the quick hash.
    /// </summary>
    public static void FoldPlay<THash>(GameHost host, ref THash hash) where THash : struct, IStateHash
    {
        if (Live(host, GameManager.instance) is { } gm)
        {
            hash.Add(gm.currentLevel);
            hash.Add(gm.levelNo);
            hash.Add(gm.roundNo);
            hash.Add(gm.levelIndex);
            hash.Add(gm.levelScore);
            hash.Add(gm.totalGems);
            hash.Add(gm.gameHasStarted);
            hash.Add(gm.gameOver);
            hash.Add(gm.gameComplete);
        }
        if (Live(host, UIManager.instance) is { } ui) hash.Add(ui.score);
        if (Live(host, PlayerController.instance) is { } runner)
        {
            var tower = runner.collectibleTower.transform;
            hash.Add(tower.position);
            hash.Add(tower.childCount);
            for (int i = 0; i < tower.childCount; i++)
            {
                var part = tower.GetChild(i);
                hash.Add(part.position);
                hash.Add(part.rotation);
            }
        }
    }

    /// <summary>The component if it belongs to the host's scene of now, not to one a restart tore down.</summary>
    static T? Live<T>(GameHost host, T? component) where T : Component =>
        component is { destroyed: false } && component.scene == host.scene ? component : null;
}
