using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RShader = Raylib_cs.Shader;

namespace Engine.Desktop;

/// <summary>
/// Draws the engine's UI draw list: rectangles and sprites, filled bars, labels glyph by glyph with the
/// bundled fonts, lines, masks as scissor rectangles, and images whose material names a host shader
/// (the screen transition: covered where its pattern is below the "_Threshold" property). The list is written
/// down as drawing calls on the game's thread (<see cref="Record"/>); <see cref="Play"/> makes them on the GL
/// thread, and so does every other painter's recording (it holds the fonts, the UI shaders and the white texture).
/// </summary>
internal sealed class UiPainter : IDisposable
{
    readonly UiDrawList list = new();
    readonly FontAtlases fonts = new();
    readonly TextureCache textures;
    readonly Stack<Rect> clips = new();
    // Boxed for the reason given in GpuCopies.
    readonly Dictionary<string, System.Runtime.CompilerServices.StrongBox<RShader>> shaders = new();
    Raylib_cs.Texture2D white;
    DrawOps ops = null!;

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

    /// <summary>Where labels drawn through <see cref="DrawText"/> are written down.</summary>
    public DrawOps Ops { set => ops = value; }

    public void Init()
    {
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        white = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
    }

    /// <summary>
    /// Draws one small quad of each kind the UI draws (point-filtered colour, filtered colour, filtered grey and
    /// alpha, the fonts' atlases), unseen: every frame clears the screen first. Software GL compiles a program for
    /// each kind the first time it draws it, which would otherwise hold up the first frame by a dozen milliseconds;
    /// this is posted on the GL thread as the window opens, while the game works out that frame.
    /// </summary>
    public void WarmUp()
    {
        var img = Raylib.GenImageColor(2, 2, RColor.White);
        var colour = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(colour, TextureFilter.Bilinear);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
        var grey = Raylib.LoadTextureFromImage(img);
        Raylib.SetTextureFilter(grey, TextureFilter.Bilinear);
        Raylib.UnloadImage(img);
        var rect = new Rectangle(0, 0, 2, 2);
        foreach (var t in (ReadOnlySpan<Raylib_cs.Texture2D>)[white, colour, grey])
            Raylib.DrawTexturePro(t, rect, rect, Vector2.Zero, 0, RColor.White);
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Hand();
        Raylib.UnloadTexture(grey);
        Raylib.UnloadTexture(colour);
    }

    /// <summary>Writes the UI's drawing into <paramref name="into"/>, for a screen <paramref name="height"/> pixels tall.</summary>
    public void Record(GameLoop loop, Func<Vector3, Vector2?>? worldToScreen, DrawOps into, int height)
    {
        ops = into;
        screenH = height;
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
                case UiDrawKind.Text: DrawStyledText(cmd.Layout!, cmd.Style, cmd.Rect.xMin, cmd.Rect.yMax, cmd.Scale, cmd.Color.a / MathF.Max(1e-6f, cmd.Text!.color.a)); break;
                case UiDrawKind.Line: DrawLine(cmd); break;
            }
        }
        if (clips.Count > 0) { clips.Clear(); ops.NoScissor(); }
    }

    /// <summary>
    /// Makes recorded calls (on the GL thread); billboards face <paramref name="camera"/>. Textures are drawn as
    /// they were when recorded, and glyph atlases take in the characters laid out since.
    /// </summary>
    public void Play(DrawOps recorded, int start, int count, in Camera3D camera)
    {
        bool skipping = false;
        foreach (ref readonly var op in recorded.Slice(start, count))
        {
            // What a shader that would not compile was to draw is left out.
            if (skipping) { skipping = op.Kind != OpKind.NoShader; continue; }
            switch (op.Kind)
            {
                case OpKind.Begin: Rlgl.Begin(op.N); break;
                case OpKind.End: Rlgl.End(); break;
                case OpKind.Vertex:
                    Rlgl.Color4ub(op.Color.R, op.Color.G, op.Color.B, op.Color.A);
                    Rlgl.TexCoord2f(op.B.X, op.B.Y);
                    Rlgl.Vertex3f(op.A.X, op.A.Y, op.A.Z);
                    break;
                case OpKind.Texture: Rlgl.SetTexture(op.Ref is Engine.Texture t ? textures.For(t, op.N).Id : 0); break;
                case OpKind.Flush: Rlgl.DrawRenderBatchActive(); break;
                case OpKind.Cull: if (op.N != 0) Rlgl.EnableBackfaceCulling(); else Rlgl.DisableBackfaceCulling(); break;
                case OpKind.Depth: if (op.N != 0) Rlgl.EnableDepthTest(); else Rlgl.DisableDepthTest(); break;
                case OpKind.Billboard: Raylib.DrawBillboard(camera, white, new Vector3(op.A.X, op.A.Y, op.A.Z), op.A.W, op.Color); break;
                case OpKind.Line3D: Raylib.DrawLine3D(new Vector3(op.A.X, op.A.Y, op.A.Z), new Vector3(op.B.X, op.B.Y, op.B.Z), op.Color); break;
                case OpKind.Image:
                    var tex = op.Ref is Engine.Texture it ? textures.For(it, op.N) : white;
                    Raylib.DrawTexturePro(tex, new Rectangle(op.A.X, op.A.Y, op.A.Z, op.A.W), new Rectangle(op.B.X, op.B.Y, op.B.Z, op.B.W), Vector2.Zero, 0, op.Color);
                    break;
                case OpKind.Rect: Raylib.DrawRectangleRec(new Rectangle(op.B.X, op.B.Y, op.B.Z, op.B.W), op.Color); break;
                case OpKind.Sector: Raylib.DrawCircleSector(new Vector2(op.A.X, op.A.Y), op.A.Z, op.A.W, op.B.X, op.N, op.Color); break;
                case OpKind.Line: Raylib.DrawLineEx(new Vector2(op.A.X, op.A.Y), new Vector2(op.A.Z, op.A.W), op.B.X, op.Color); break;
                case OpKind.Glyph:
                    if (fonts.For((FontFace)op.Ref!) is { } f) Raylib.DrawTextCodepoint(f, op.N, new Vector2(op.A.X, op.A.Y), op.A.Z, op.Color);
                    break;
                case OpKind.Scissor: Raylib.BeginScissorMode((int)op.A.X, (int)op.A.Y, (int)op.A.Z, (int)op.A.W); break;
                case OpKind.NoScissor: Raylib.EndScissorMode(); break;
                case OpKind.Shader:
                    if (ShaderFor((string)op.Ref!) is { } shader)
                    {
                        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "threshold"), op.A.X, ShaderUniformDataType.Float);
                        Raylib.SetShaderValue(shader, Raylib.GetShaderLocation(shader, "usePattern"), op.N, ShaderUniformDataType.Int);
                        Raylib.BeginShaderMode(shader);
                    }
                    else skipping = true;
                    break;
                case OpKind.NoShader: Raylib.EndShaderMode(); break;
            }
        }
    }

    void ApplyClip()
    {
        ops.NoScissor();
        if (clips.Count == 0) return;
        var r = clips.Peek();
        ops.Scissor((int)MathF.Floor(r.xMin), (int)MathF.Floor(screenH - r.yMax), (int)MathF.Ceiling(r.width), (int)MathF.Ceiling(r.height));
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
        if (cmd.Material is { } mat && ShaderSources.ContainsKey(mat.shaderName))
        {
            var pattern = mat.Textures.Values.OfType<Engine.Texture>().FirstOrDefault();
            float threshold = mat.HasProperty("_Threshold") ? mat.GetFloat("_Threshold") : mat.Floats.Values.FirstOrDefault();
            ops.Shader(mat.shaderName, threshold, pattern is not null);
            ops.Image(pattern, pattern is not null ? new Rectangle(0, 0, pattern.width, pattern.height) : new Rectangle(0, 0, 2, 2), dst, C(cmd.Color));
            ops.NoShader();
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
            ops.Scissor((int)full.X, (int)full.Y, (int)full.Width, (int)full.Height);
            // Clockwise from the top, in the screen's y-down angles.
            float start = -90f, end = img.fillClockwise ? -90f + sweep : -90f - sweep;
            ops.Sector(centre, radius, MathF.Min(start, end), MathF.Max(start, end), 48, C(cmd.Color));
            ops.NoScissor();
            ApplyClip();
            return;
        }
        if (cmd.Sprite is { } sprite)
        {
            var tex = sprite.texture;
            // Sprite rects count rows from the bottom; the GPU copy from the top.
            var sr = sprite.rect;
            var src = new Rectangle(sr.x, tex.height - sr.yMax, sr.width, sr.height);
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
            if (img.type == ImageType.Sliced && sprite.border != Vector4.Zero) DrawSliced(tex, src, dst, sprite.border, cmd.Scale, C(cmd.Color));
            else ops.Image(tex, src, dst, C(cmd.Color));
        }
        else ops.Rect(dst, C(cmd.Color));
    }

    /// <summary>
    /// Nine pieces: corners at the border's size scaled with the canvas (and shrunk together where the rectangle is
    /// smaller than two borders), edges stretched along one axis, the middle along both. Borders are left, bottom,
    /// right, top in the sprite's pixels; the source rectangle counts rows from the top.
    /// </summary>
    void DrawSliced(Engine.Texture tex, Rectangle src, Rectangle dst, Vector4 border, float scale, RColor color)
    {
        float l = border.X * scale, b = border.Y * scale, r = border.Z * scale, t = border.W * scale;
        float fit = MathF.Min(1f, MathF.Min(dst.Width / MathF.Max(1e-6f, l + r), dst.Height / MathF.Max(1e-6f, t + b)));
        l *= fit; r *= fit; t *= fit; b *= fit;
        Span<float> dx = [dst.X, dst.X + l, dst.X + dst.Width - r, dst.X + dst.Width];
        Span<float> dy = [dst.Y, dst.Y + t, dst.Y + dst.Height - b, dst.Y + dst.Height];
        Span<float> sx = [src.X, src.X + border.X, src.X + src.Width - border.Z, src.X + src.Width];
        Span<float> sy = [src.Y, src.Y + border.W, src.Y + src.Height - border.Y, src.Y + src.Height];
        // Borders that meet (a pill's round ends) leave no middle to stretch: stretch the one row or column between.
        if (sx[2] - sx[1] < 1f) { float m = (sx[1] + sx[2]) / 2f; sx[1] = m - 0.5f; sx[2] = m + 0.5f; }
        if (sy[2] - sy[1] < 1f) { float m = (sy[1] + sy[2]) / 2f; sy[1] = m - 0.5f; sy[2] = m + 0.5f; }
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var d = new Rectangle(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                if (d.Width <= 0 || d.Height <= 0 || sx[i + 1] <= sx[i] || sy[j + 1] <= sy[j]) continue;
                var s = new Rectangle(sx[i], sy[j], sx[i + 1] - sx[i], sy[j + 1] - sy[j]);
                ops.Image(tex, s, d, color);
            }
    }

    RShader? ShaderFor(string name)
    {
        if (shaders.TryGetValue(name, out var held)) return held.Value;
        if (!ShaderSources.TryGetValue(name, out var src)) return null;
        var sh = Raylib.LoadShaderFromMemory(null!, src);
        if (!Raylib.IsShaderValid(sh)) { Console.Error.WriteLine($"UI shader '{name}' did not compile."); return null; }
        shaders[name] = new(sh);
        return sh;
    }

    // Eight directions around each glyph make the outline; the shadow is one copy behind, offset down-right.
    static readonly Vector2[] OutlineDirections =
    [
        new(1, 0), new(-1, 0), new(0, 1), new(0, -1),
        new(0.7071f, 0.7071f), new(-0.7071f, 0.7071f), new(0.7071f, -0.7071f), new(-0.7071f, -0.7071f),
    ];

    /// <summary>A label's glyphs with its style (shadow, then outline, then the face; see <see cref="TextStyle"/>).</summary>
    void DrawStyledText(TextLayout layout, TextStyle style, float left, float top, float scale, float alpha)
    {
        if (style.HasShadow) DrawText(layout, left, top, scale, alpha, style.ShadowOffset, style.ShadowColor);
        if (style.HasOutline)
            foreach (var d in OutlineDirections) DrawText(layout, left, top, scale, alpha, d * style.OutlineWidth, style.OutlineColor);
        DrawText(layout, left, top, scale, alpha);
    }

    /// <summary>Glyphs from the layout: its box's top-left at (left, top) in screen units (y up), scaled.</summary>
    public void DrawText(TextLayout layout, float left, float top, float scale, float alpha) => DrawText(layout, left, top, scale, alpha, Vector2.Zero, null);

    /// <summary>The glyphs shifted by an offset in ems (x right, y down), all in one colour when one is given.</summary>
    void DrawText(TextLayout layout, float left, float top, float scale, float alpha, Vector2 offsetEm, Engine.Color? tint)
    {
        foreach (var g in layout.Glyphs)
        {
            if (g.Face.Path is null) continue;
            float em = g.EmSize * scale;
            float x = left + g.X * scale + offsetEm.X * em;
            float baselineDown = screenH - (top - g.Baseline * scale) + offsetEm.Y * em;
            float topDown = baselineDown - g.Face.AscentEm * em;
            var c = tint ?? g.Color; c.a *= alpha * (tint is null ? 1f : g.Color.a);
            ops.Glyph(g.Face, g.Codepoint, new Vector2(x, topDown), em * g.Face.HeightEm, C(c));
        }
    }

    void DrawLine(in UiDrawCommand cmd)
    {
        var pts = cmd.Points!;
        var col = C(cmd.Color);
        int step = cmd.Segments ? 2 : 1;
        for (int i = 0; i + 1 < pts.Length; i += step) ops.Line(new Vector2(pts[i].X, screenH - pts[i].Y), new Vector2(pts[i + 1].X, screenH - pts[i + 1].Y), cmd.Thickness, col);
        if (cmd.Loop && !cmd.Segments && pts.Length > 2) ops.Line(new Vector2(pts[^1].X, screenH - pts[^1].Y), new Vector2(pts[0].X, screenH - pts[0].Y), cmd.Thickness, col);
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
                DrawStyledText(cmd.Layout!, cmd.Style, tl.X, tl.Y, cmd.Scale * pxPerUnit, cmd.Color.a / MathF.Max(1e-6f, cmd.Text!.color.a));
                break;
            case UiDrawKind.Image when cmd.Color.a > 0:
                var r = Rect.MinMaxRect(MathF.Min(tl.X, bl.X), MathF.Min(bl.Y, tl.Y), MathF.Max(tr.X, tl.X), MathF.Max(tl.Y, bl.Y));
                ops.Rect(Flip(r), C(cmd.Color));
                break;
        }
    }

    public void Dispose()
    {
        fonts.Dispose();
        foreach (var s in shaders.Values) Raylib.UnloadShader(s.Value);
        if (white.Id != 0) Raylib.UnloadTexture(white);
    }
}
