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

    /// <summary>Night stage: the renderer darkens the sky and the light (nothing in the game reads it).</summary>
    public bool Night { get; set; }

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
            color *= 0.3f;
            color.B = MathF.Min(1f, color.B * 1.6f);
            ambient *= 0.45f;
        }
        color.A = 1;
        ambient.A = 1;
    }

    /// <summary>Sky and fog colours with the night darkening applied.</summary>
    public void GetSky(out Color top, out Color horizon, out Color fog)
    {
        top = SkyTopColor;
        horizon = SkyHorizonColor;
        fog = FogColor;
        if (Night)
        {
            top = top * new Color(0.12f, 0.14f, 0.25f);
            horizon = horizon * new Color(0.2f, 0.22f, 0.32f);
            fog = fog * new Color(0.2f, 0.22f, 0.32f);
        }
        top.A = horizon.A = fog.A = 1;
    }
}
