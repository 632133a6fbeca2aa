using Raylib_cs;

namespace Engine.Desktop;

// Render-texture targets and the pixels read back from them and from the screen.
internal sealed partial class ScenePainter
{
    readonly Dictionary<RenderTexture, RenderTexture2D> targets = new();

    RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var t) && t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
        if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        t = Raylib.LoadRenderTexture(rt.width, rt.height);
        targets[rt] = t;
        return t;
    }

    static unsafe void CopyBack(RenderTexture2D target, RenderTexture rt)
    {
        // GL's texture rows run bottom up, which is the engine's order already.
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var n = Math.Min(rt.Pixels.Length, img.Width * img.Height * 4);
        new ReadOnlySpan<byte>(img.Data, n).CopyTo(rt.Pixels);
        Raylib.UnloadImage(img);
        rt.MarkDrawn();
    }

    /// <summary>Answers the frame's read-back requests: render textures from their pixels, the screen from what was drawn.</summary>
    public unsafe void ServeReadBacks(GameLoop loop)
    {
        var rs = loop.GetSystem<RenderSystem>();
        if (rs is null || rs.PendingReadbacks.Count == 0) return;
        byte[]? screen = null;
        foreach (var req in rs.PendingReadbacks.ToArray())
        {
            if (req.IsDone) continue;
            if (req.Source is { } rt) { req.Fulfil((byte[])rt.Pixels.Clone()); continue; }
            if (screen is null)
            {
                Rlgl.DrawRenderBatchActive();
                var img = Raylib.LoadImageFromScreen();
                Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
                int w = req.Width, h = req.Height;
                screen = new byte[w * h * 4];
                var src = (byte*)img.Data;
                // The screen image runs top down; the engine's pixels bottom up.
                for (int y = 0; y < Math.Min(h, img.Height); y++)
                    new ReadOnlySpan<byte>(src + (img.Height - 1 - y) * img.Width * 4, Math.Min(w, img.Width) * 4).CopyTo(screen.AsSpan(y * w * 4));
                Raylib.UnloadImage(img);
            }
            req.Fulfil((byte[])screen.Clone());
        }
    }
}
