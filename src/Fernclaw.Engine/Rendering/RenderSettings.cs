using System.Numerics;

namespace Fernclaw.Engine;

/// <summary>
/// The look of the current scene: sky gradient, sun and ambient light, distance fog. Scenes set
/// these when they build; an enabled <see cref="Light"/> in the scene overrides the sun.
/// </summary>
public sealed class RenderSettings
{
    public Color AmbientColor { get; set; }

    /// <summary>The direction sunlight travels (from the sun toward the ground), world space.</summary>
    public Vector3 SunDirection { get; set; }

    public Color SunColor { get; set; }
    public bool Fog { get; set; }
    public Color FogColor { get; set; }

    /// <summary>World units from the camera where fog starts, and where it hides everything.</summary>
    public float FogStart { get; set; }
    public float FogEnd { get; set; }

    public Color SkyTopColor { get; set; }
    public Color SkyHorizonColor { get; set; }

    /// <summary>
    /// Night stage: the sun gives way to a dim bluish moon at <see cref="MoonDirection"/>, the
    /// sky, fog and ambient light darken and the fog closes in, so the ground, props and
    /// animals sink into the dark together (nothing in the game's rules reads it).
    /// </summary>
    public bool Night { get; set; }

    /// <summary>The way from the viewer toward the moon (world space); shown in the sky and lighting the scene at night.</summary>
    public Vector3 MoonDirection { get; set; }

    /// <summary>Moonlight's colour at night.</summary>
    public static readonly Color MoonLight = new(0.32f, 0.38f, 0.58f);

    /// <summary>How much of the day's ambient light is left at night, per channel (blue keeps most).</summary>
    public static readonly Color NightAmbient = new(0.2f, 0.24f, 0.38f);

    /// <summary>Share of the day's fog distances at night: the dark closes in.</summary>
    public const float NightFogReach = 0.6f;

    /// <summary>Objects the backend draws, kept by the components themselves as they go live.</summary>
    internal RenderRegistry Registry { get; } = new();

    public RenderSettings() => ResetToDefaults();

    /// <summary>A clear day: pale blue sky, warm sun from the upper left, light haze far out.</summary>
    public void ResetToDefaults()
    {
        AmbientColor = new Color(0.42f, 0.45f, 0.5f);
        SunDirection = Vector3.Normalize(new Vector3(0.35f, -0.8f, 0.45f));
        SunColor = new Color(1f, 0.96f, 0.88f);
        Fog = true;
        FogColor = new Color(0.72f, 0.8f, 0.88f);
        FogStart = 80f;
        FogEnd = 600f;
        SkyTopColor = new Color(0.28f, 0.5f, 0.85f);
        SkyHorizonColor = new Color(0.72f, 0.8f, 0.88f);
        Night = false;
        // Ahead of a view along +Z, a little to the right and a quarter of the way up the sky.
        MoonDirection = Vector3.Normalize(new Vector3(0.3f, 0.42f, 0.86f));
    }

    /// <summary>The light the renderer uses this frame: the first live <see cref="Light"/>, else these settings; darkened at night.</summary>
    public void GetSun(out Vector3 direction, out Color color, out Color ambient)
    {
        var light = Registry.Lights.Count > 0 ? Registry.Lights[0] : null;
        if (light is not null)
        {
            direction = light.Transform.Forward;
            color = light.Color * light.Intensity;
        }
        else
        {
            direction = SunDirection.LengthSquared() > 1e-12f ? Vector3.Normalize(SunDirection) : -Vector3.UnitY;
            color = SunColor;
        }
        ambient = AmbientColor;
        if (Night)
        {
            // The moon lights the scene: from where it stands in the sky, in its own colour.
            if (light is null && MoonDirection.LengthSquared() > 1e-12f) direction = -Vector3.Normalize(MoonDirection);
            color = light is null ? MoonLight : color * 0.3f;
            ambient *= NightAmbient;
        }
        color.A = 1;
        ambient.A = 1;
    }

    /// <summary>Where the fog starts and where it hides everything, world units; closer in at night.</summary>
    public void GetFogRange(out float start, out float end)
    {
        float k = Night ? NightFogReach : 1f;
        start = FogStart * k;
        end = FogEnd * k;
    }

    /// <summary>Sky and fog colours with the night darkening applied.</summary>
    public void GetSky(out Color top, out Color horizon, out Color fog)
    {
        top = SkyTopColor;
        horizon = SkyHorizonColor;
        fog = FogColor;
        if (Night)
        {
            top = top * new Color(0.1f, 0.12f, 0.22f);
            horizon = horizon * new Color(0.14f, 0.16f, 0.26f);
            // The fog is the night's haze: what it swallows goes to the horizon's dark blue.
            fog = horizon;
        }
        top.A = horizon.A = fog.A = 1;
    }
}
