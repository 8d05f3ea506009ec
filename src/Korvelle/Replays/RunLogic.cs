namespace Korvelle.Replays;

/// <summary>
/// The identity of the rules a recorded run was played by. Bump it in the same change that moves the pinned run hash
/// of the replay tests: a change that moves seeded play moves every recorded run too, and those replays must then be
/// refused rather than shown drifting. A hash of the game's code would refuse them after every unrelated edit.
/// </summary>
public static class RunLogic
{
    public const uint Version = 3;
}
