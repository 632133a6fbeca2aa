using System.Collections;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests;

/// <summary>
/// The window draws a frame on its GL thread while the game goes on: what the game changes once a frame was handed
/// over (a material's colour, a mesh's vertices, a texture's pixels) is not in that frame, and is in the next. The
/// window's resize notice arrives on the game's thread, where no GL context is current; the drawing follows it.
/// </summary>
public class DrawThreadWindowTests
{
    sealed class Changer : Component
    {
        public Material Tint = null!;
        public Mesh Moved = null!;
        public Texture Picture = null!;
        public Texture? Before, After;

        protected override void OnFirstFrame() => StartRoutine(Run());

        IEnumerator Run()
        {
            yield return null;
            yield return null;
            yield return WaitEndOfFrame.Instance;
            // The frame was handed over a moment ago; its drawing has most likely not begun yet.
            Tint.color = new Color(0f, 1f, 0f);
            Moved.vertices = Moved.vertices.Select(v => v + new Vector3(0f, -2.5f, 0f)).ToArray();
            Picture.SetPixels(Enumerable.Repeat(new byte[] { 255, 255, 0, 255 }, 4).SelectMany(b => b).ToArray());
            Before = WindowShot.ReadScreen();
            yield return null;
            yield return WaitEndOfFrame.Instance;
            After = WindowShot.ReadScreen();
        }
    }

    /// <summary>Resizes the window at frame 4, then reads the screen at the end of frame 14.</summary>
    sealed class Resizer : Component
    {
        public Texture? Shot;
        int frame;

        protected override void OnFrame()
        {
            if (++frame == 4) Raylib_cs.Raylib.SetWindowSize(360, 640);
            if (frame == 14) StartRoutine(Read());
        }

        IEnumerator Read()
        {
            yield return WaitEndOfFrame.Instance;
            Shot = WindowShot.ReadScreen();
        }
    }

    /// <summary>An orthographic main camera ten units tall, looking at the origin over black.</summary>
    static Camera Eye()
    {
        var cam = new SceneObject("Main").AddComponent<Camera>();
        cam.gameObject.tag = Camera.MainCameraTag;
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        cam.backgroundColor = Color.black;
        cam.transform.position = new Vector3(0f, 0f, -10f);
        return cam;
    }

    /// <summary>Runs a scene built in code in the window for some frames, then checks it while the loop is alive (cameras still place world points on the screen).</summary>
    static void Play(string name, Action<Scene> build, int frames, Action check)
    {
        var dir = Path.Combine(Path.GetTempPath(), "flock-drawthread-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList(new[] { new SceneDefinition(name, build) });
            SceneManager.LoadScene(name);
            Assert.Equal(0, DesktopHost.Run(loop, new DesktopOptions { Frames = frames }));
            check();
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static SceneObject Square(string name, float x, float y, Material material)
    {
        var o = Primitives.Create(PrimitiveType.Cube, name, material, collider: false);
        o.transform.position = new Vector3(x, y, 0f);
        o.transform.localScale = new Vector3(2f, 2f, 1f);
        return o;
    }

    static (int r, int g, int b) At(Texture shot, Camera cam, float x, float y)
    {
        var p = cam.WorldToScreenPoint(new Vector3(x, y, 0f));
        int row = shot.height - 1 - (int)p.Y, i = (row * shot.width + (int)p.X) * 4;
        return (shot.pixels[i], shot.pixels[i + 1], shot.pixels[i + 2]);
    }

    [WindowFact]
    public void What_the_game_changes_after_a_frame_is_handed_over_shows_in_the_next_frame_only()
    {
        Changer? changer = null;
        Camera? cam = null;
        Play("Changes", _ =>
        {
            cam = Eye();
            var tint = new Material("Unlit") { color = new Color(1f, 0f, 0f) };
            Square("Tint", -1.5f, 2.5f, tint);
            var moved = Square("Moved", 1.5f, 2.5f, new Material("Unlit") { color = new Color(0f, 0f, 1f) });
            var picture = new Texture(2, 2, Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(b => b).ToArray());
            Square("Pictured", -1.5f, -2.5f, new Material("Unlit") { color = Color.white, mainTexture = picture });
            changer = new SceneObject("Changer").AddComponent<Changer>();
            changer.Tint = tint;
            changer.Moved = moved.GetComponent<MeshFilter>()!.mesh!;
            changer.Picture = picture;
        }, 12, () =>
        {
            var before = changer!.Before!;
            var after = changer.After!;
            Assert.Equal((255, 0, 0), At(before, cam!, -1.5f, 2.5f));
            Assert.Equal((0, 255, 0), At(after, cam!, -1.5f, 2.5f));
            // Its vertices moved 2.5 down, scaled by 2: the square went from 2.5 to -2.5.
            Assert.Equal((0, 0, 255), At(before, cam!, 1.5f, 3.2f));
            Assert.Equal((0, 0, 0), At(after, cam!, 1.5f, 3.2f));
            Assert.Equal((0, 0, 0), At(before, cam!, 1.5f, -2.8f));
            Assert.Equal((0, 0, 255), At(after, cam!, 1.5f, -2.8f));
            Assert.Equal((255, 0, 0), At(before, cam!, -1.5f, -2.5f));
            Assert.Equal((255, 255, 0), At(after, cam!, -1.5f, -2.5f));
        });
    }

    [WindowFact]
    public void A_resized_window_is_drawn_whole_at_its_new_size()
    {
        Resizer? resizer = null;
        Camera? cam = null;
        Play("Resize", _ =>
        {
            cam = Eye();
            Square("Middle", 0f, 0f, new Material("Unlit") { color = new Color(1f, 0f, 0f) });
            var canvas = Ui.Canvas("Canvas").transform;
            // A green bar along the top edge of the screen (the reference is 1080x1920, centred).
            Ui.Image(canvas, "Bar", new Color(0f, 1f, 0f), new Vector2(0, 930), new Vector2(2000, 60));
            resizer = new SceneObject("Resizer").AddComponent<Resizer>();
        }, 20, () =>
        {
            var shot = resizer!.Shot!;
            Assert.Equal((360, 640), (shot.width, shot.height));
            Assert.Equal((255, 0, 0), At(shot, cam!, 0f, 0f));
            Assert.Equal((0, 0, 0), At(shot, cam!, 0f, -4f));
            // The UI spans the new width, at the top of the new height.
            int i = (5 * shot.width + shot.width - 5) * 4;
            Assert.Equal((0, 255, 0), (shot.pixels[i], shot.pixels[i + 1], shot.pixels[i + 2]));
        });
    }
}
