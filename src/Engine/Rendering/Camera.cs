using System.Numerics;

namespace Engine;

public enum CameraClearFlags { Skybox, SolidColor, Depth, Nothing }

/// <summary>
/// A view of the world. Screen positions are pixels with the origin at the bottom-left and y up; the viewport
/// <see cref="rect"/> is in fractions of the screen (or of <see cref="targetTexture"/> when set); screen depth is
/// the distance from the camera along its forward axis.
/// <para>
/// Axes and matrices. The engine's world is left-handed: +X right, +Y up, +Z forward. View space is the camera's
/// own frame with the same axes (+Z into the screen). Matrices follow System.Numerics' row-vector convention
/// (<c>clip = new Vector4(p, 1) * M</c>). <see cref="worldToCameraMatrix"/> takes world points into view space
/// (the inverse of the camera's position and rotation, scale ignored). <see cref="projectionMatrix"/> takes view
/// space into OpenGL clip space: after the divide by w (= view z for perspective, 1 for orthographic) x and y run
/// from -1 (left, bottom) to +1 (right, top) and z from -1 (near plane) to +1 (far plane). No axis is mirrored on
/// the way, so a host handing <c>worldToCameraMatrix * projectionMatrix</c> (transposed into column-major form)
/// to GL draws the picture the right way round; because the world is left-handed, front faces (see
/// <see cref="Mesh"/>) then appear clockwise, so such a host culls GL's front faces (or sets clockwise as front).
/// A host that uses a right-handed camera API instead must negate Z of every world position, direction and normal
/// (and the Z of rotation axes: quaternion (x, y, z, w) becomes (-x, -y, z, w)), which also makes front faces
/// counter-clockwise again.
/// </para>
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    internal RenderSystem? renderSystem;
    internal readonly Vector4[] frustumPlanes = new Vector4[6];

    public bool orthographic { get; set; }
    /// <summary>Vertical field of view in degrees (perspective).</summary>
    public float fieldOfView { get; set; } = 60f;
    /// <summary>Half the vertical size of the view in world units (orthographic).</summary>
    public float orthographicSize { get; set; } = 5f;
    public float nearClipPlane { get; set; } = 0.3f;
    public float farClipPlane { get; set; } = 1000f;
    /// <summary>Viewport in fractions of the screen (or target): (0, 0, 1, 1) is all of it.</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);
    /// <summary>Cameras draw in increasing depth order.</summary>
    public float depth { get; set; }
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    /// <summary>Layers drawn (bit per object layer).</summary>
    public int cullingMask { get; set; } = ~0;
    /// <summary>Draw into this off-screen target instead of the screen.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera" on an active object, or null.</summary>
    public static Camera? main => RenderSystem.Find()?.MainCamera();

    /// <summary>Every enabled camera on an active object, in draw order.</summary>
    public static Camera[] allCameras => RenderSystem.Find()?.SortedCameras().ToArray() ?? [];

    int TargetWidth => targetTexture?.width ?? Screen.width;
    int TargetHeight => targetTexture?.height ?? Screen.height;

    public Rect pixelRect
    {
        get
        {
            var r = rect;
            float x0 = Maths.Clamp01(r.x), y0 = Maths.Clamp01(r.y), x1 = Maths.Clamp01(r.xMax), y1 = Maths.Clamp01(r.yMax);
            return new Rect(x0 * TargetWidth, y0 * TargetHeight, (x1 - x0) * TargetWidth, (y1 - y0) * TargetHeight);
        }
    }

    public int pixelWidth => (int)MathF.Round(pixelRect.width);
    public int pixelHeight => (int)MathF.Round(pixelRect.height);
    public float aspect => pixelRect.height > 0f ? pixelRect.width / pixelRect.height : 1f;

    /// <summary>World to view space (camera frame, +Z forward).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var m = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            return Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    public Matrix4x4 cameraToWorldMatrix => Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);

    /// <summary>View space to OpenGL clip space (see the class notes).</summary>
    public Matrix4x4 projectionMatrix => ProjectionFor(aspect);

    /// <summary>The projection for a target of the given width / height ratio (the host's own draw size).</summary>
    public Matrix4x4 ProjectionFor(float aspectRatio)
    {
        float n = nearClipPlane, f = farClipPlane, a = aspectRatio;
        if (orthographic)
        {
            float h = orthographicSize, w = h * a;
            return new Matrix4x4(
                1f / w, 0, 0, 0,
                0, 1f / h, 0, 0,
                0, 0, 2f / (f - n), 0,
                0, 0, -(f + n) / (f - n), 1);
        }
        float cot = 1f / MathF.Tan(fieldOfView * Maths.Deg2Rad * 0.5f);
        return new Matrix4x4(
            cot / a, 0, 0, 0,
            0, cot, 0, 0,
            0, 0, (f + n) / (f - n), 1,
            0, 0, -2f * f * n / (f - n), 0);
    }

    // ---------------- conversions ----------------

    /// <summary>World point to screen pixels; z is the depth in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var v = WorldToViewportPoint(world);
        var pr = pixelRect;
        return new Vector3(pr.x + v.X * pr.width, pr.y + v.Y * pr.height, v.Z);
    }

    /// <summary>World point to viewport fractions (0..1 across the camera's rect); z is the depth.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, worldToCameraMatrix);
        float x, y;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            x = view.X / w; y = view.Y / h;
        }
        else
        {
            float t = MathF.Tan(fieldOfView * Maths.Deg2Rad * 0.5f);
            float z = MathF.Abs(view.Z) < 1e-7f ? 1e-7f : view.Z;
            x = view.X / (z * t * aspect); y = view.Y / (z * t);
        }
        return new Vector3((x + 1f) * 0.5f, (y + 1f) * 0.5f, view.Z);
    }

    /// <summary>Screen pixels plus depth (z: distance along the camera's forward) to a world point.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var pr = pixelRect;
        return new Vector3(pr.width > 0 ? (screen.X - pr.x) / pr.width : 0f, pr.height > 0 ? (screen.Y - pr.y) / pr.height : 0f, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var pr = pixelRect;
        return new Vector3(pr.x + viewport.X * pr.width, pr.y + viewport.Y * pr.height, viewport.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f, z = viewport.Z;
        Vector3 view;
        if (orthographic)
        {
            float h = orthographicSize, w = h * aspect;
            view = new Vector3(nx * w, ny * h, z);
        }
        else
        {
            float t = MathF.Tan(fieldOfView * Maths.Deg2Rad * 0.5f);
            view = new Vector3(nx * z * t * aspect, ny * z * t, z);
        }
        return Vector3.Transform(view, cameraToWorldMatrix);
    }

    /// <summary>The ray from the camera through a screen point, starting on the near plane.</summary>
    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var near = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane));
        if (orthographic) return new Ray(near, transform.forward);
        var far = ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, nearClipPlane + 1f));
        return new Ray(near, far - near);
    }

    // ---------------- frustum ----------------

    /// <summary>Planes (normal xyz pointing inwards, w offset) left, right, bottom, top, near, far; world space.</summary>
    internal void UpdateFrustum()
    {
        ExtractPlanes(worldToCameraMatrix * projectionMatrix, frustumPlanes);
    }

    /// <summary>The six clip planes (normal xyz pointing inwards, w offset) of a world-to-clip matrix: left, right, bottom, top, near, far.</summary>
    public static void ExtractPlanes(in Matrix4x4 m, Span<Vector4> planes)
    {
        var c0 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c1 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c2 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c3 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = c3 + c0; planes[1] = c3 - c0;
        planes[2] = c3 + c1; planes[3] = c3 - c1;
        planes[4] = c3 + c2; planes[5] = c3 - c2;
    }

    /// <summary>False only when the box (centre, half extents) lies wholly outside one of the planes.</summary>
    public static bool BoxInPlanes(ReadOnlySpan<Vector4> planes, Vector3 c, Vector3 e)
    {
        foreach (var p in planes)
        {
            float r = e.X * MathF.Abs(p.X) + e.Y * MathF.Abs(p.Y) + e.Z * MathF.Abs(p.Z);
            if (p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W + r < 0f) return false;
        }
        return true;
    }

    /// <summary>True when the box is at least partly inside the view (far plane included); uses the planes of the last update.</summary>
    internal bool Sees(in Bounds b) => BoxInPlanes(frustumPlanes, b.center, b.extents);

    /// <summary>True when the box is at least partly inside this camera's view now.</summary>
    public bool CanSee(Bounds b)
    {
        UpdateFrustum();
        return Sees(b);
    }

    /// <summary>Asks for this camera's picture (or the screen's, without a target) at the end of this frame.</summary>
    public void RequestReadback(Action<Texture> done) => FrameReadback.Request(targetTexture, done, this);

    protected internal override void OnAttached() => renderSystem = null;
    protected internal override void OnEnabled() => RenderSystem.ForCurrentLoop().Add(this);
    protected internal override void OnDisabled() => renderSystem?.Remove(this);
}
