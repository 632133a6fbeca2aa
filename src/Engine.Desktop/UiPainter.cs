using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's UI draw list: rectangles and sprites, filled bars, labels glyph by glyph with the
/// bundled fonts, lines, masks as scissor rectangles, and images whose material names a host shader
/// (the screen transition: covered where its pattern is below the "_Threshold" property).
/// </summary>
internal sealed class UiPainter : IDisposable
{
    readonly UiDrawList list = new();
    readonly FontAtlases fonts = new();
    readonly TextureCache textures;
    readonly Stack<Rect> clips = new();
    readonly Dictionary<string, RShader> shaders = new();
    Raylib_cs.Texture2D white;

    public UiPainter(TextureCache textures) => this.textures = textures;
    int screenH;

    /// <summary>Fragment shaders by name for UI materials; "UI/Transition" is built in.</summary>
    public static readonly Dictionary<string, string> ShaderSources = new()
    {
        ["UI/Transition"] = """
            #version 330
            in vec2 fragTexCoord;
            in vec4 fragColor;
            uniform sampler2D texture0;
            uniform vec4 colDiffuse;
            uniform float threshold;
            uniform int usePattern;
            out vec4 finalColor;
            void main()
            {
                float p = usePattern == 1 ? texture(texture0, fragTexCoord).r : (fragTexCoord.x + fragTexCoord.y) * 0.5;
                float cover = threshold <= 0.0 ? 0.0 : (p <= threshold ? 1.0 : 0.0);
                vec4 c = colDiffuse * fragColor;
                finalColor = vec4(c.rgb, c.a * cover);
            }
            """,
    };

    /// <summary>Height of what is drawn into now (labels are placed from the bottom).</summary>
    public int ScreenHeight { set => screenH = value; }

    public void Init()
    {
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    public void Draw(GameLoop loop, Func<Vector3, Vector2?>? worldToScreen)
    {
        screenH = Raylib.GetScreenHeight();
        list.Build(loop);
        clips.Clear();
        foreach (var cmd in list.Commands)
        {
            if (cmd.WorldSpace) { if (worldToScreen is not null) DrawWorld(cmd, worldToScreen); continue; }
            switch (cmd.Kind)
            {
                case UiDrawKind.PushClip:
                    var r = clips.Count > 0 ? RectExtensions.Intersect(clips.Peek(), cmd.Rect) : cmd.Rect;
                    clips.Push(r);
                    ApplyClip();
                    break;
                case UiDrawKind.PopClip:
                    if (clips.Count > 0) clips.Pop();
                    ApplyClip();
                    break;
                case UiDrawKind.Image: DrawImage(cmd); break;
                case UiDrawKind.Text: DrawText(cmd.Layout!, cmd.Rect.xMin, cmd.Rect.yMax, cmd.Scale, cmd.Color.a / MathF.Max(1e-6f, cmd.Text!.color.a), cmd.Style); break;
                case UiDrawKind.Line: DrawLine(cmd); break;
            }
        }
        if (clips.Count > 0) { clips.Clear(); Raylib.EndScissorMode(); }
    }

    void ApplyClip()
    {
        Raylib.EndScissorMode();
        if (clips.Count == 0) return;
        var r = clips.Peek();
        Raylib.BeginScissorMode((int)MathF.Floor(r.xMin), (int)MathF.Floor(screenH - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
    }

    static RColor C(Engine.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    Rectangle Flip(Rect r) => new(r.xMin, screenH - r.yMax, r.width, r.height);

    void DrawImage(in UiDrawCommand cmd)
    {
        if (cmd.Color.a <= 0f && cmd.Material is null) return;
        var dst = Flip(cmd.Rect);
        if (cmd.Material is { } mat && ShaderFor(mat.shaderName) is { } shader)
        {
            var pattern = mat.Textures.Values.OfType<Engine.Texture>().FirstOrDefault();
            var tex = pattern is not null ? textures.For(pattern) : white;
            float threshold = mat.HasProperty("_Threshold") ? mat.GetFloat("_Threshold") : mat.Floats.Values.FirstOrDefault();
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "threshold"), threshold, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "usePattern"), pattern is not null ? 1 : 0, ShaderUniformDataType.Int);
            Raylib.BeginShaderMode(shader);
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dst, Vector2.Zero, 0, C(cmd.Color));
            Raylib.EndShaderMode();
            return;
        }
        var img = cmd.Image!;
        if (img.type == ImageType.Filled && img.fillMethod is FillMethod.Radial90 or FillMethod.Radial180 or FillMethod.Radial360)
        {
            if (img.fillAmount <= 0) return;
            var full = Flip(img.rectTransform.WorldRect());
            var centre = new Vector2(full.X + full.Width / 2, full.Y + full.Height / 2);
            var radius = MathF.Sqrt(full.Width * full.Width + full.Height * full.Height) / 2;
            var sweep = 360f * img.fillAmount * (img.fillMethod == FillMethod.Radial360 ? 1 : img.fillMethod == FillMethod.Radial180 ? 0.5f : 0.25f);
            Raylib.BeginScissorMode((int)full.X, (int)full.Y, (int)full.Width, (int)full.Height);
            // Clockwise from the top, in the screen's y-down angles.
            float start = -90f, end = img.fillClockwise ? -90f + sweep : -90f - sweep;
            Raylib.DrawCircleSector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), 48, C(cmd.Color));
            Raylib.EndScissorMode();
            ApplyClip();
            return;
        }
        if (cmd.Sprite is { } sprite)
        {
            var tex = textures.For(sprite.texture);
            // Sprite rects count rows from the bottom; the GPU copy from the top.
            var sr = sprite.rect;
            var src = new Rectangle(sr.x, tex.Height - sr.yMax, sr.width, sr.height);
            if (img.type == ImageType.Filled && cmd.Rect != img.rectTransform.WorldRect())
            {
                var full = img.rectTransform.WorldRect();
                var fx = (cmd.Rect.xMin - full.xMin) / full.width; var fw = cmd.Rect.width / full.width;
                var fy = (full.yMax - cmd.Rect.yMax) / full.height; var fh = cmd.Rect.height / full.height;
                src = new Rectangle(src.X + fx * src.Width, src.Y + fy * src.Height, fw * src.Width, fh * src.Height);
            }
            if (img.preserveAspect && sr.height > 0)
            {
                float aspect = sr.width / sr.height;
                float w = dst.Width, h = dst.Height;
                if (w / h > aspect) w = h * aspect; else h = w / aspect;
                dst = new Rectangle(dst.X + (dst.Width - w) / 2, dst.Y + (dst.Height - h) / 2, w, h);
            }
            Raylib.DrawTexturePro(tex, src, dst, Vector2.Zero, 0, C(cmd.Color));
        }
        else Raylib.DrawRectangleRec(dst, C(cmd.Color));
    }

    RShader? ShaderFor(string name)
    {
        if (shaders.TryGetValue(name, out var sh)) return sh;
        if (!ShaderSources.TryGetValue(name, out var src)) return null;
        sh = Raylib.LoadShaderFromMemory(null!, src);
        if (!Raylib.IsShaderValid(sh)) { Console.Error.WriteLine($"UI shader '{name}' did not compile."); return null; }
        shaders[name] = sh;
        return sh;
    }

    static readonly Vector2[] OutlineSteps = BuildOutlineSteps();

    static Vector2[] BuildOutlineSteps()
    {
        var steps = new Vector2[8];
        for (int i = 0; i < 8; i++) steps[i] = new Vector2(MathF.Cos(i * MathF.PI / 4), MathF.Sin(i * MathF.PI / 4));
        return steps;
    }

    /// <summary>
    /// Glyphs from the layout: its box's top-left at (left, top) in screen units (y up), scaled. A style adds a
    /// shadow under the glyphs and an outline round them (the glyphs stamped in its colour around their place).
    /// </summary>
    public void DrawText(TextLayout layout, float left, float top, float scale, float alpha, TextStyle style = default)
    {
        if (style.HasShadow)
        {
            var em = layout.Glyphs.Count > 0 ? layout.Glyphs[0].EmSize * scale : 0f;
            var off = style.ShadowOffset * em;
            DrawGlyphs(layout, left + off.X, top + off.Y, scale, alpha, style.ShadowColor);
            if (style.HasOutline)
                foreach (var step in OutlineSteps)
                    DrawGlyphs(layout, left + off.X + step.X * style.OutlineWidth * em, top + off.Y + step.Y * style.OutlineWidth * em, scale, alpha, style.ShadowColor);
        }
        if (style.HasOutline)
        {
            var em = layout.Glyphs.Count > 0 ? layout.Glyphs[0].EmSize * scale : 0f;
            foreach (var step in OutlineSteps)
                DrawGlyphs(layout, left + step.X * style.OutlineWidth * em, top + step.Y * style.OutlineWidth * em, scale, alpha, style.OutlineColor);
        }
        DrawGlyphs(layout, left, top, scale, alpha, null);
    }

    void DrawGlyphs(TextLayout layout, float left, float top, float scale, float alpha, Engine.Color? tint)
    {
        foreach (var g in layout.Glyphs)
        {
            var font = fonts.For(g.Face);
            if (font is not { } f) continue;
            float em = g.EmSize * scale;
            float x = left + g.X * scale;
            float baselineDown = screenH - (top - g.Baseline * scale);
            float topDown = baselineDown - g.Face.AscentEm * em;
            var c = g.Color;
            if (tint is { } t) c = new Engine.Color(t.r, t.g, t.b, t.a * c.a);
            c.a *= alpha;
            Raylib.DrawTextCodepoint(f, g.Codepoint, new Vector2(x, topDown), em * g.Face.HeightEm, C(c));
        }
    }

    void DrawLine(in UiDrawCommand cmd)
    {
        var pts = cmd.Points!;
        var col = C(cmd.Color);
        for (int i = 0; i + 1 < pts.Length; i++) Raylib.DrawLineEx(new Vector2(pts[i].X, screenH - pts[i].Y), new Vector2(pts[i + 1].X, screenH - pts[i + 1].Y), cmd.Thickness, col);
        if (cmd.Loop && pts.Length > 2) Raylib.DrawLineEx(new Vector2(pts[^1].X, screenH - pts[^1].Y), new Vector2(pts[0].X, screenH - pts[0].Y), cmd.Thickness, col);
    }

    // World-space canvases (3D labels): projected through the camera, drawn flat at the projected size.
    void DrawWorld(in UiDrawCommand cmd, Func<Vector3, Vector2?> project)
    {
        if (project(cmd.C1) is not { } tl || project(cmd.C2) is not { } tr || project(cmd.C0) is not { } bl) return;
        var width = Vector2.Distance(tl, tr);
        var worldWidth = Vector3.Distance(cmd.C1, cmd.C2);
        if (worldWidth <= 0 || width <= 0) return;
        var pxPerUnit = width / worldWidth;
        switch (cmd.Kind)
        {
            case UiDrawKind.Text:
                // Screen positions from the projector are y up, like the engine's.
                DrawText(cmd.Layout!, tl.X, tl.Y, cmd.Scale * pxPerUnit, cmd.Color.a / MathF.Max(1e-6f, cmd.Text!.color.a), cmd.Style);
                break;
            case UiDrawKind.Image when cmd.Color.a > 0:
                var r = Rect.MinMaxRect(MathF.Min(tl.X, bl.X), MathF.Min(bl.Y, tl.Y), MathF.Max(tr.X, tl.X), MathF.Max(tl.Y, bl.Y));
                Raylib.DrawRectangleRec(Flip(r), C(cmd.Color));
                break;
        }
    }

    public void Dispose()
    {
        fonts.Dispose();
        foreach (var s in shaders.Values) Raylib.UnloadShader(s);
        if (white.Id != 0) Raylib.UnloadTexture(white);
    }
}
