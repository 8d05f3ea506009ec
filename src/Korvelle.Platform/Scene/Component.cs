using Korvelle.Platform.Hosting;
using Korvelle.Platform.Storage;
using Korvelle.Platform.Timing;

namespace Korvelle.Platform.Scene;

/// <summary>Anything attached to a scene object: game behaviours and platform components alike.</summary>
public abstract class Component
{
    bool _enabled = true;

    public SceneObject gameObject { get; internal set; } = null!;
    public Transform transform => gameObject.transform;

    /// <summary>True once destroyed (or marked for destruction); a destroyed component gets no more callbacks.</summary>
    public bool destroyed { get; internal set; }

    internal bool awoken;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            bool wasLive = isActiveAndEnabled;
            _enabled = value;
            if (awoken && wasLive != isActiveAndEnabled)
            {
                if (isActiveAndEnabled) OnEnable(); else OnDisable();
            }
        }
    }

    public bool isActiveAndEnabled => _enabled && !destroyed && gameObject is { activeInHierarchy: true };

    public GameScene? scene => gameObject?.scene;
    public GameHost host => scene?.host ?? throw new InvalidOperationException($"{GetType().Name} on '{gameObject?.name}' is not in a live scene");
    public GameClock time => host.clock;
    /// <summary>Draws for whatever changes play or what the game stores or logs.</summary>
    public RandomSource random => host.randomStreams.rules;
    /// <summary>Draws for pure looks, which may change freely without moving a seeded run's play.</summary>
    public RandomSource effectsRandom => host.randomStreams.effects;
    public PreferenceStore prefs => host.prefs;
    public Resources resources => host.resources;
    public Log log => host.log;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public SceneObject Instantiate(ObjectTemplate template) => host.scene.Instantiate(template);
    public SceneObject Instantiate(ObjectTemplate template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
        => host.scene.Instantiate(template, position, rotation);
    public void Destroy(SceneObject obj) => obj.scene?.Destroy(obj);
    public void Destroy(SceneObject obj, float seconds) => obj.scene?.Destroy(obj, seconds);
    public void Destroy(Component component) => component.scene?.Destroy(component);

    /// <summary>Called once when the component first becomes part of a live, active scene object.</summary>
    protected internal virtual void OnAttach() { }
    /// <summary>Called when the component leaves the scene (its object or itself destroyed, or the scene torn down).</summary>
    protected internal virtual void OnDetach() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
}
