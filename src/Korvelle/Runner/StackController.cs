using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Runner;

/// <summary>
/// The stack behaviour on every cube and on the character; it finds the tower and the character on its first frame.
/// </summary>
public class StackController : Behaviour
{
    public SceneObject? player;
    public Transform? collectibleTower;
    public Vector3 velocity;

    public override void Start()
    {
        collectibleTower = PlayerController.instance.collectibleTower.transform;
        player = collectibleTower.GetChild(0).gameObject;
    }
}
