using Korvelle.Platform.Scene;

namespace Korvelle.Platform.Rendering;

/// <summary>
/// The scene's look: the skybox material drawn behind everything and the distance haze. The sky is a vertical gradient
/// of the skybox's named colours, top of the screen to the horizon; the haze fades far geometry into the horizon
/// colour so the water melts into the sky.
/// </summary>
public sealed class RenderSettings : SceneSystem
{
    public const string TopColor = "_TopColor";
    public const string MiddleColor = "_MiddleColor";
    public const string HorizonColor = "_HorizonColor";

    /// <summary>Units from the camera where the haze starts and where it is complete.</summary>
    public const float HazeStart = 38f;
    public const float HazeEnd = 155f;

    // The game sets its own sky; this only keeps a scene without one drawable.
    static readonly Material PlainSky = new("Plain Sky", Color.black);

    /// <summary>The scene's skybox; null draws a plain black sky.</summary>
    public Material? skybox;

    Material sky => skybox ?? PlainSky;

    public Color top => sky.HasColor(TopColor) ? sky.GetColor(TopColor) : sky.color;
    public Color horizon => sky.HasColor(HorizonColor) ? sky.GetColor(HorizonColor) : top;
    /// <summary>The middle colour, or halfway between top and horizon for a two-colour sky.</summary>
    public Color middle => sky.HasColor(MiddleColor) ? sky.GetColor(MiddleColor) : Color.Lerp(top, horizon, 0.5f);
    public Color hazeColor => horizon;

    /// <summary>The sky at <paramref name="t"/> from 0 (top) through 0.5 (middle) to 1 (horizon) and beyond.</summary>
    public Color SkyColor(float t)
    {
        if (!float.IsFinite(t)) t = 1f;
        t = Math.Clamp(t, 0f, 1f);
        return t < 0.5f ? Color.Lerp(top, middle, t * 2f) : Color.Lerp(middle, horizon, (t - 0.5f) * 2f);
    }

    /// <summary>How far into the haze a point <paramref name="distance"/> units from the camera is (0 clear, 1 all haze), eased.</summary>
    public static float HazeAmount(float distance)
    {
        float x = Math.Clamp((distance - HazeStart) / (HazeEnd - HazeStart), 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
