using System.Collections;
using System.Numerics;
using Engine;
using Engine.Desktop;
using Xunit;
using Color = Engine.Color;

namespace Desktop.Tests;

/// <summary>
/// The window draws a frame on its GL thread while the game goes on: what the game changes once a frame was handed
/// over (a material's colour, a mesh's vertices, a texture's pixels) is not in that frame, and is in the next.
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

        static Texture ReadScreen()
        {
            var t = new Texture(Engine.Screen.width, Engine.Screen.height);
            t.ReadPixels(new Rect(0, 0, t.width, t.height), 0, 0);
            return t;
        }

        IEnumerator Run()
        {
            yield return null;
            yield return null;
            yield return WaitEndOfFrame.Instance;
            // The frame was handed over a moment ago; its drawing has most likely not begun yet.
            Tint.color = new Color(0f, 1f, 0f);
            Moved.vertices = Moved.vertices.Select(v => v + new Vector3(0f, -2.5f, 0f)).ToArray();
            Picture.SetPixels(Enumerable.Repeat(new byte[] { 255, 255, 0, 255 }, 4).SelectMany(b => b).ToArray());
            Before = ReadScreen();
            yield return null;
            yield return WaitEndOfFrame.Instance;
            After = ReadScreen();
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
        var dir = Path.Combine(Path.GetTempPath(), "flock-drawthread-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            Changer? changer = null;
            Camera? cam = null;
            void Build(Scene scene)
            {
                cam = new SceneObject("Main").AddComponent<Camera>();
                cam.gameObject.tag = Camera.MainCameraTag;
                cam.orthographic = true;
                cam.orthographicSize = 5f;
                cam.backgroundColor = Color.black;
                cam.transform.position = new Vector3(0f, 0f, -10f);
                var tint = new Material("Unlit") { color = new Color(1f, 0f, 0f) };
                Square("Tint", -1.5f, 2.5f, tint);
                var moved = Square("Moved", 1.5f, 2.5f, new Material("Unlit") { color = new Color(0f, 0f, 1f) });
                var picture = new Texture(2, 2, Enumerable.Repeat(new byte[] { 255, 0, 0, 255 }, 4).SelectMany(b => b).ToArray());
                Square("Pictured", -1.5f, -2.5f, new Material("Unlit") { color = Color.white, mainTexture = picture });
                changer = new SceneObject("Changer").AddComponent<Changer>();
                changer.Tint = tint;
                changer.Moved = moved.GetComponent<MeshFilter>()!.mesh!;
                changer.Picture = picture;
            }

            using var loop = new GameLoop(new GameLoopOptions { Seed = 1, DataPath = dir });
            loop.Scenes.SetBuildList(new[] { new SceneDefinition("Changes", Build) });
            SceneManager.LoadScene("Changes");
            Assert.Equal(0, DesktopHost.Run(loop, new DesktopOptions { Frames = 12 }));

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
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
