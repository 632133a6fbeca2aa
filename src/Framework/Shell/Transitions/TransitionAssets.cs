using Engine;

namespace Quorvik.CentrilizedManager;

/// <summary>
/// The transition's stored material, "FadeMaterial/TransitionShaderWithTexture": the window host's transition
/// shader ("UI/Transition": covered where the texture's value is below "_Threshold") over a soft swirl of
/// feathers. The resources have no material kind yet, so the material is made here and kept per engine loop.
/// </summary>
public static class TransitionAssets
{
    public const string MaterialPath = "FadeMaterial/TransitionShaderWithTexture";
    public const string ShaderName = "UI/Transition";

    sealed class Loaded
    {
        public Material? Fade;
        public Texture? Pattern;
    }

    public static Material? LoadMaterial(string path)
    {
        if (path != MaterialPath) return null;
        var loaded = GameLoop.Current.GetService(static () => new Loaded());
        if (loaded.Fade is not null) return loaded.Fade;
        if (Shader.Find(ShaderName) is null)
            Shader.Register(new Shader(ShaderName, ("_Threshold", 0f), ("_Cutoff", 0f), ("_TranTex", null!), ("_PatternTex", null!),
                ("_FadeBorder", 0f), ("_Negative", 0f), ("_Color", Color.black), ("_UseColor", 0f)));
        loaded.Fade = new Material(ShaderName) { name = "TransitionShaderWithTexture" };
        return loaded.Fade;
    }

    /// <summary>The transition texture: values rise from the centre outwards in a gentle swirl, so the cover grows from the middle.</summary>
    public static Texture SwirlTexture()
    {
        var loaded = GameLoop.Current.GetService(static () => new Loaded());
        if (loaded.Pattern is not null) return loaded.Pattern;
        const int size = 128;
        var px = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f) / size - 0.5f, dy = (y + 0.5f) / size - 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / 0.7072f;
                float a = MathF.Atan2(dy, dx);
                float v = Math.Clamp(r * 0.85f + 0.08f * (0.5f + 0.5f * MathF.Sin(a * 6f + r * 9f)), 0f, 1f);
                byte b = (byte)MathF.Round(v * 255f);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = b; px[i + 3] = 255;
            }
        loaded.Pattern = new Texture(size, size, px) { name = "Swirl" };
        return loaded.Pattern;
    }
}
