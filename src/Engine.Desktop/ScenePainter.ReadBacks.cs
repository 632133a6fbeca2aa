using Raylib_cs;

namespace Engine.Desktop;

// Render-texture targets and the pixels read back from them and from the screen, top row first like every texture.
internal sealed partial class ScenePainter
{
    // Boxed for the reason given in GpuCopies.
    readonly Dictionary<RenderTexture, System.Runtime.CompilerServices.StrongBox<RenderTexture2D>> targets = new();

    RenderTexture2D TargetFor(RenderTexture rt)
    {
        if (targets.TryGetValue(rt, out var held))
        {
            var t = held.Value;
            if (t.Texture.Width == rt.width && t.Texture.Height == rt.height) return t;
            if (t.Id != 0) Raylib.UnloadRenderTexture(t);
        }
        var made = Raylib.LoadRenderTexture(rt.width, rt.height);
        targets[rt] = new(made);
        return made;
    }

    static unsafe void CopyBack(RenderTexture2D target, RenderTexture rt)
    {
        var img = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        // GL's texture rows run bottom up; the engine's pixels top down.
        CopyRows((byte*)img.Data, img.Width, img.Height, bottomUp: true, rt.Pixels, rt.width, rt.height);
        Raylib.UnloadImage(img);
        rt.MarkDrawn();
    }

    /// <summary>The window's pixels drawn so far this frame, queued 2D drawing included.</summary>
    public static unsafe byte[] ReadScreen(int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var screen = new byte[width * height * 4];
        // The screen image comes top row first already.
        CopyRows((byte*)img.Data, img.Width, img.Height, bottomUp: false, screen, width, height);
        Raylib.UnloadImage(img);
        return screen;
    }

    static unsafe void CopyRows(byte* src, int srcW, int srcH, bool bottomUp, byte[] to, int w, int h)
    {
        int rowBytes = Math.Min(w, srcW) * 4;
        for (int y = 0; y < Math.Min(h, srcH); y++)
        {
            int from = bottomUp ? srcH - 1 - y : y;
            new ReadOnlySpan<byte>(src + from * srcW * 4, rowBytes).CopyTo(to.AsSpan(y * w * 4));
        }
    }
}
