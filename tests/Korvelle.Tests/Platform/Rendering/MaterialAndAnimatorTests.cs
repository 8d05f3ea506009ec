/*
 * Covers two contracts that game code leans on. A renderer's material property gives it a private
 * copy on first use, while sharedMaterial exposes whatever it currently holds, so writes through
 * the first must never reach other users. An animator maps trigger names to callbacks, counts
 * every trigger it receives and warns about names it does not know. Only the warning test needs a
 * host, since it reads the host's log.
 */
using Korvelle.Platform.Rendering;
using Korvelle.Platform.Scene;
using Korvelle.Platform.Testing;

namespace Korvelle.Tests.Platform.Rendering;

public class MaterialAndAnimatorTests
{
    static readonly Color Red = new(1f, 0f, 0f);
    static readonly Color Blue = new(0f, 0f, 1f);

    [Fact]
    public void Writing_one_renderers_material_leaves_the_shared_one_and_its_other_users_alone()
    {
        var shared = new Material("Cube", Red) { picturePath = "Skins/dots", emission = 0.25f };
        shared.SetColor("_Rim", Blue);
        var a = new MeshRenderer(MeshShape.Box, shared);
        var b = new MeshRenderer(MeshShape.Box, shared);

        // Reading material here makes the copy, and the colour is then written to that copy; from
        // then on sharedMaterial returns the copy too.
        a.material.color = Blue;

        Assert.Equal(Red, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Assert.Equal(Blue, a.sharedMaterial.color);
        Assert.NotSame(shared, a.sharedMaterial);
        // The instance starts as a full copy.
        Assert.Equal(Blue, a.material.GetColor("_Rim"));
        Assert.Equal("Skins/dots", a.material.picturePath);
        Assert.Equal(0.25f, a.material.emission);
        // Repeated reads must return the same instance, or a value written through one read would
        // be lost at the next.
        Assert.Same(a.material, a.material);
    }

    [Fact]
    public void Assigning_materials_copies_or_shares_as_asked()
    {
        var source = new Material("Skin", Red);
        var r = new MeshRenderer(MeshShape.Box, new Material("Default", Color.white));

        // Assigning through material copies the source, so the write on the next line stays with
        // this renderer.
        r.material = source;
        r.material.color = Blue;
        Assert.Equal(Red, source.color);

        r.sharedMaterial = source;
        Assert.Same(source, r.sharedMaterial);
        // After sharing again, reading material makes a fresh instance rather than writing through.
        r.material.color = Blue;
        Assert.Equal(Red, source.color);
    }

    [Fact]
    public void Triggers_run_the_animation_registered_under_their_name()
    {
        var obj = new SceneObject("Character");
        var animator = obj.AddComponent<Animator>();
        var started = new List<string>();
        foreach (var name in new[] { "Dance", "Die", "Bend" }) animator.Register(name, () => started.Add(name));
        // Registering a name again replaces its callback, so the trigger below adds only "Dance
        // again".
        animator.Register("Dance", () => started.Add("Dance again"));

        animator.SetTrigger("Bend");
        animator.SetTrigger("Dance");
        // An unknown name runs nothing and does not throw, yet it still becomes the last trigger
        // and raises the count to 3.
        animator.SetTrigger("Unknown");

        Assert.Equal(new[] { "Bend", "Dance again" }, started);
        Assert.Equal("Unknown", animator.lastTrigger);
        Assert.Equal(3, animator.triggerCount);
    }

    [Fact]
    public void An_unknown_trigger_is_warned_about_once_per_name_and_a_known_one_never()
    {
        Animator animator = null!;
        using var host = new TemporaryHeadlessHost(s =>
        {
            var obj = new SceneObject("CoinIcon");
            animator = obj.AddComponent<Animator>();
            animator.Register("Coin", () => { });
            s.Add(obj);
        });
        host.Frames(1);

        // Names are case-sensitive: "Coin" is known, "Coni" warns the first time and stays quiet
        // twice, and "coin" warns as a name of its own. That makes two warnings from six triggers.
        foreach (var trigger in new[] { "Coin", "Coni", "Coni", "coin", "Coin", "Coni" }) animator.SetTrigger(trigger);

        var warnings = host.host.log.lines.Where(l => l.Contains("no animation for the trigger", StringComparison.Ordinal)).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains("'CoinIcon'", warnings[0]);
        Assert.Contains("'Coni'", warnings[0]);
        Assert.Contains("'coin'", warnings[1]);
        Assert.Equal(6, animator.triggerCount);
    }
}
