using Korvelle.Platform.Scene;

namespace Korvelle.Game;

/// <summary>Each manager has one live instance; a static reference left over from a reloaded scene counts as empty.</summary>
public static class SingleInstance
{
    /// <summary>Makes <paramref name="self"/> the instance unless a live one exists; false when <paramref name="self"/> is a duplicate.</summary>
    public static bool Claim<T>(ref T instance, T self) where T : Component
    {
        if (instance != null && !instance.destroyed) return false;
        instance = self;
        return true;
    }
}
