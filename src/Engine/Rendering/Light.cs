namespace Engine;

public enum LightType { Directional, Point }

/// <summary>A light; the scene's first enabled directional light lights every lit mesh along its object's forward.</summary>
public sealed class Light : Component
{
    public LightType type { get; set; } = LightType.Directional;
    public Color color { get; set; } = Color.white;
    public float intensity { get; set; } = 1f;
    public bool shadows { get; set; }

    protected internal override void OnEnabled() => RenderSystem.ForCurrentLoop().Add(this);
    protected internal override void OnDisabled() => RenderSystem.Find()?.Remove(this);
}

/// <summary>Scene-wide look settings the host reads each frame: ambient light and fog. Kept per engine loop.</summary>
public static class RenderSettings
{
    sealed class State
    {
        public bool Fog;
        public Color FogColor = new(0.5f, 0.5f, 0.5f, 1f), Ambient = new(0.35f, 0.35f, 0.4f, 1f);
        public float FogStart = 0f, FogEnd = 300f, FogDensity = 0.01f;
        public Color SkyTop = new(0.33f, 0.6f, 0.92f, 1f), SkyHorizon = new(0.8f, 0.9f, 0.98f, 1f);
    }

    static State S => GameLoop.Current.GetService(static () => new State());

    public static bool fog { get => S.Fog; set => S.Fog = value; }
    public static Color fogColor { get => S.FogColor; set => S.FogColor = value; }
    public static float fogStartDistance { get => S.FogStart; set => S.FogStart = value; }
    public static float fogEndDistance { get => S.FogEnd; set => S.FogEnd = value; }
    public static float fogDensity { get => S.FogDensity; set => S.FogDensity = value; }
    public static Color ambientLight { get => S.Ambient; set => S.Ambient = value; }
    /// <summary>The sky behind a camera whose clear flags are <see cref="CameraClearFlags.Skybox"/>: this at the top of the view...</summary>
    public static Color skyTopColor { get => S.SkyTop; set => S.SkyTop = value; }
    /// <summary>...fading to this at the bottom.</summary>
    public static Color skyHorizonColor { get => S.SkyHorizon; set => S.SkyHorizon = value; }
}
