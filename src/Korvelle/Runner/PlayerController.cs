using Korvelle.Game;
using Korvelle.Platform.Scene;

namespace Korvelle.Runner;

/// <summary>
/// Sits on the collectible tower: child 0 is the character, children 1 and up the stacked cubes. It gives the rest of
/// the game the tower and the character, hidden until a run starts.
/// </summary>
public class PlayerController : Behaviour
{
    public static PlayerController instance = null!;

    public SceneObject collectibleTower = null!;
    public SceneObject player = null!;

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
}
