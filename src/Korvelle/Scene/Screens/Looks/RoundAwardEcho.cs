using Korvelle.Platform.Overlay;
using Korvelle.Platform.Scene;

namespace Korvelle.Scene.Screens.Looks;

/// <summary>
/// The round's progress and award appear on two screens while the game fills one widget of each: this repeats the
/// level-complete slider on the home screen's bar, and the home screen's award (picture, and whether there is one
/// once the rounds are used up) on the level-complete screen.
/// </summary>
public class RoundAwardEcho : Behaviour
{
    public Slider slider = null!;
    public Slider homeBar = null!;
    public SceneObject awardContainer = null!;
    public Image awardPicture = null!;
    public SceneObject levelCompleteRing = null!;
    public Image levelCompletePicture = null!;

    public override void Update()
    {
        homeBar.value = slider.value;
        levelCompleteRing.SetActive(awardContainer.activeSelf);
        levelCompletePicture.picture = awardPicture.picture;
        // An image without a picture is a flat white box: draw nothing until there is an award to show.
        levelCompletePicture.color = levelCompletePicture.color.WithAlpha(awardPicture.picture != null ? 1f : 0f);
    }
}
