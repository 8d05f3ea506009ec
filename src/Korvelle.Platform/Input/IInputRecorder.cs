namespace Korvelle.Platform.Input;

/// <summary>
/// Sees every frame's input as it reaches the game (after a built-in player added its own) and the frame's real
/// seconds, so a run can be played again from exactly what it was given.
/// </summary>
public interface IInputRecorder
{
    void Record(float realSeconds, in InputFrame frame);
}
