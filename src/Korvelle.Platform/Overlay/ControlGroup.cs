using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Overlay;

/// <summary>
/// The controls of one screen as a whole: while the screen is leaving (its transition under way) none of the controls
/// under it answers a click or a key, yet they keep their looks until the screen is gone.
/// </summary>
public sealed class ControlGroup : Component
{
    public bool answers = true;

    /// <summary>Whether every group at or above <paramref name="obj"/> answers.</summary>
    public static bool Answers(SceneObject obj)
    {
        for (var t = obj.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ControlGroup>() is { enabled: true, answers: false }) return false;
        return true;
    }
}
