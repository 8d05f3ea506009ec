using Korvelle.Autoplay;
using Korvelle.Game;
using Korvelle.Platform.Hosting;
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Testing;
using Korvelle.Runner;
using Korvelle.Scene;

namespace Korvelle.Bench;

/// <summary>
/// The real game played headless by the built-in player up to a moment with everything on screen at once: a level's
/// finish, a second after the tower crossed it, with the stack still tall, the finish confetti in the air, the track,
/// gems, the character and the HUD.
/// </summary>
public static class RunningScene
{
    const double SecondsAfterFinish = 1.0;
    const double GiveUpAfter = 600;

    /// <summary>The game at the finish of its <paramref name="finishes"/>-th level; dispose it when done.</summary>
    public static TemporaryHeadlessHost AtFinish(int finishes, ulong seed = 3)
    {
        var game = new TemporaryHeadlessHost(SceneBuilder.Build, seed, keepLogLines: false);
        game.host.inputScript = new AutoPlayer(game.host);
        bool wasComplete = false;
        int seen = 0;
        while (seen < finishes)
        {
            if (game.host.clock.timeAsDouble > GiveUpAfter)
            {
                game.Dispose();
                throw new InvalidOperationException($"the built-in player finished {seen} of {finishes} levels in {GiveUpAfter} s");
            }
            game.host.RunFrames(1);
            bool complete = GameManager.instance.gameComplete;
            if (complete && !wasComplete) seen++;
            wasComplete = complete;
        }
        game.host.RunSeconds(SecondsAfterFinish);
        return game;
    }

    /// <summary>The game three seconds into its first level, steered by no one; dispose it when done.</summary>
    public static TemporaryHeadlessHost JustStarted()
    {
        var game = new TemporaryHeadlessHost(SceneBuilder.Build, keepLogLines: false);
        game.host.RunFrames(60);
        GameManager.instance.StartGame();
        game.host.RunFrames(180);
        return game;
    }

    /// <summary>Cubes on the tower (the rider's own block aside) and confetti pieces in the air.</summary>
    public static (int cubes, int particles) Contents(GameHost host)
    {
        int particles = 0;
        foreach (var effect in host.scene.GetSystem<ParticleSimulation>().effects) particles += effect.swarm.live.Length;
        return (PlayerController.instance.collectibleTower.transform.childCount - 1, particles);
    }
}
