using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>An animation controller with named triggers. What a trigger does is a procedural animation registered per object.</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, Action> _animations = new(StringComparer.Ordinal);
    readonly HashSet<string> _unknownWarned = new(StringComparer.Ordinal);

    /// <summary>The last trigger fired, or null.</summary>
    public string? lastTrigger { get; private set; }
    public int triggerCount { get; private set; }

    /// <summary>Registers what <paramref name="trigger"/> starts on this object.</summary>
    public void Register(string trigger, Action start) => _animations[trigger] = start;

    public void SetTrigger(string trigger)
    {
        lastTrigger = trigger;
        triggerCount++;
        if (_animations.TryGetValue(trigger, out var start)) start();
        // A misspelt trigger would otherwise do nothing, unseen; once per name keeps a trigger fired every frame quiet.
        else if (_unknownWarned.Add(trigger))
            scene?.host.log.Warn($"animator on '{gameObject.name}': no animation for the trigger '{trigger}'");
    }
}
