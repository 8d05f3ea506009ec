using System.Numerics;
using Korvelle.Platform.Scene;

namespace Korvelle.Runner;

/// <summary>
/// The stack behaviour on every cube and on the character. For now it only finds the tower and the character on
/// its first frame; the contact rules, gems and the finish come with the runner's issue.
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
