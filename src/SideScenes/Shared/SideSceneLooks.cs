using System.Numerics;
using Engine;

namespace Trelvo.Runtime;

/// <summary>
/// The look the side scenes share: rounded, softly shaded UI panels and badges drawn from generated sprites, a
/// dark fade layer, the finger marker with its trail, and small particle bursts.
/// </summary>
public static class SideSceneLooks
{
    public static readonly Color Ink = new(0.1f, 0.11f, 0.16f);
    public static readonly Color Cream = new(1f, 0.98f, 0.92f);

    /// <summary>
    /// The main camera (field of view 60) at <paramref name="cameraAt"/> with its clip planes and background, then a
    /// directional sun of <paramref name="sunIntensity"/> turned by <paramref name="sunEuler"/> degrees.
    /// </summary>
    public static Camera CameraAndSun(Vector3 cameraAt, float near, float far, Color background, float sunIntensity, Vector3 sunEuler)
    {
        var cameraObject = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        cameraObject.transform.position = cameraAt;
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = near;
        camera.farClipPlane = far;
        camera.backgroundColor = background;

        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = sunIntensity;
        sun.transform.rotation = Maths.Euler(sunEuler.X, sunEuler.Y, sunEuler.Z);
        return camera;
    }

    sealed class SpriteCache { public readonly Dictionary<string, Sprite> Sprites = new(); }

    /// <summary>
    /// A white rounded rectangle of <paramref name="width"/> × <paramref name="height"/> pixels, lighter at the top
    /// and with a darker rim, to be tinted by an image's colour. One sprite per size and corner radius.
    /// </summary>
    public static Sprite Rounded(int width, int height, int radius)
    {
        var cache = GameLoop.Current.GetService(() => new SpriteCache()).Sprites;
        var key = $"{width}x{height}r{radius}";
        if (cache.TryGetValue(key, out var sprite)) return sprite;
        var rgba = new byte[width * height * 4];
        for (int y = 0; y < height; y++)
        {
            // Rows run from the top: the top of a panel catches the light.
            float shade = 1f - 0.22f * y / MathF.Max(1, height - 1);
            for (int x = 0; x < width; x++)
            {
                float dx = MathF.Max(0f, MathF.Max(radius - x - 0.5f, x + 0.5f - (width - radius)));
                float dy = MathF.Max(0f, MathF.Max(radius - y - 0.5f, y + 0.5f - (height - radius)));
                float edge = radius - MathF.Sqrt(dx * dx + dy * dy);   // distance inside the rounded outline
                float inside = Math.Clamp(edge + 0.5f, 0f, 1f);
                float rim = edge < 3f ? 0.8f : 1f;
                var v = (byte)(255 * shade * rim);
                int i = (y * width + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = v;
                rgba[i + 3] = (byte)(255 * inside);
            }
        }
        var texture = new Texture(width, height, rgba) { name = "Rounded " + key };
        sprite = Sprite.Create(texture, new Rect(0, 0, width, height), new Vector2(0.5f, 0.5f));
        cache[key] = sprite;
        return sprite;
    }

    /// <summary>A rounded, shaded panel with a soft shadow under it; not a touch target.</summary>
    public static Image Panel(Transform parent, string name, Vector2 at, Vector2 size, Color color, int radius = 36)
    {
        var sprite = Rounded((int)size.X, (int)size.Y, radius);
        var shadow = Ui.Image(parent, name + "Shadow", new Color(0f, 0f, 0f, 0.22f), at + new Vector2(0f, -10f), size);
        shadow.sprite = sprite;
        shadow.raycastTarget = false;
        var panel = Ui.Image(parent, name, color, at, size);
        panel.sprite = sprite;
        panel.raycastTarget = false;
        return panel;
    }

    public static Text Label(Transform parent, string name, string text, float size, Vector2 at, Vector2 box, Color color)
    {
        var label = Ui.Label(parent, name, text, size, at, box);
        label.color = color;
        label.fontStyle = FontStyle.Bold;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>The layer that covers the screen until the scene fades it out, dark, drawn over everything.</summary>
    public static FadeScreenUI FadeLayer()
    {
        var fade = FadeLayers.Covering(new Color(0.06f, 0.07f, 0.1f));
        fade.fadeCycleCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);   // the side scenes fade evenly, not eased
        return fade;
    }

    /// <summary>The marker under the finger, drawing a short bright trail.</summary>
    public static GesturePointer FingerMarker(Color trail)
    {
        var marker = new SceneObject("GesturePointer");
        marker.AddComponent<Rigidbody2D>();
        var line = marker.AddComponent<TrailRenderer>();
        line.time = 0.22f;
        line.startWidth = 0.32f;
        line.endWidth = 0f;
        line.minVertexDistance = 0.05f;
        line.startColor = trail;
        line.endColor = new Color(trail.r, trail.g, trail.b, 0f);
        line.sharedMaterial = new Material("Unlit") { name = "FingerTrail", color = trail };
        line.enabled = false;
        var pointer = marker.AddComponent<GesturePointer>();
        pointer.trailRenderer = line;
        return pointer;
    }

    /// <summary>A burst of <paramref name="count"/> particles that plays when asked.</summary>
    public static ParticleSystem Burst(Transform parent, string name, Color color, int count, float speed, float size, Vector3 localPosition)
    {
        var obj = new SceneObject(name);
        obj.transform.SetParent(parent, false);
        obj.transform.localPosition = localPosition;
        var particles = obj.AddComponent<ParticleSystem>();
        particles.playOnCreate = false;
        particles.duration = 0.5f;
        particles.startLifetime = 0.5f;
        particles.startSpeed = speed;
        particles.startSize = size;
        particles.startColor = color;
        particles.endColor = new Color(color.r, color.g, color.b, 0f);
        particles.gravityModifier = 0.6f;
        particles.sphereShape = true;
        particles.bursts.Add(new ParticleBurst(0f, count));
        particles.sharedMaterial = Palette.Lit("Burst_" + name, color);
        return particles;
    }
}
