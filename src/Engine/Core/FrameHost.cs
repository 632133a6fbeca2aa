namespace Engine;

/// <summary>
/// What shows the frames: the window host sets itself as <see cref="GameLoop.Host"/>; headless runs have none.
/// The loop asks it to draw in the render step of every frame, so routines waiting for the end of the frame
/// find the frame drawn and can read it back before it is shown; the host presents it after the frame ends.
/// </summary>
public interface IFrameHost
{
    /// <summary>Draws the loop's cameras and canvases into the frame being built (nothing is shown yet).</summary>
    void DrawFrame(GameLoop loop);

    /// <summary>The pixels drawn so far this frame: RGBA, top row first, <paramref name="width"/> × <paramref name="height"/> (cut or padded with black).</summary>
    byte[] ReadScreen(int width, int height);
}

/// <summary>A host that reaches the system clipboard (the window host); without one the clipboard stays inside the program.</summary>
public interface IClipboardHost
{
    string GetClipboardText();
    void SetClipboardText(string text);
}
