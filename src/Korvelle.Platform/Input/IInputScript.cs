namespace Korvelle.Platform.Input;

/// <summary>
/// Something that acts as a player's hands, such as a built-in player: each frame it adds its touches and key presses
/// to what the devices reported, before the overlay and the touch model read them.
/// </summary>
public interface IInputScript
{
    void Fill(ref InputFrame frame);
}
