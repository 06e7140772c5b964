using System.Numerics;

namespace Platform.Rendering;

/// <summary>
/// A perspective (or orthographic) view along its object's forward axis. Its normalised viewport rectangle
/// says which part of the screen it draws into; positions convert between world, viewport (0..1 across the
/// viewport, z = distance in front) and screen pixels (origin lower-left).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units, for orthographic cameras.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Part of the screen it draws into, as fractions (x, y from the lower-left, width, height).</summary>
    public Rect Rect { get; set; } = new(0f, 0f, 1f, 1f);

    public Color BackgroundColor { get; set; } = new(0.56f, 0.83f, 1f);

    /// <summary>When set, the background is a vertical gradient from this colour at the top to <see cref="BackgroundColor"/> at the bottom.</summary>
    public Color? BackgroundTopColor { get; set; }

    public bool Enabled { get; set; } = true;

    /// <summary>
    /// Slides the whole picture across the viewport by this fraction of its size (x right, y up) without
    /// moving the camera: a shake that changes no view of the world, so whatever was drawn for the view stays good.
    /// </summary>
    public Vector2 LensShift { get; set; }

    /// <summary>Order among cameras: lower draws first.</summary>
    public float Depth { get; set; }

    /// <summary>The first enabled camera tagged "MainCamera", or none.</summary>
    public static Camera? Main
    {
        get
        {
            var cameras = RenderingRoot.Registry.CamerasList;
            for (int i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (camera.Enabled && camera.SceneObject.ActiveInHierarchy && camera.CompareTag(MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The viewport in screen pixels.</summary>
    public Rect PixelRect
    {
        get
        {
            var r = Rect;
            float w = Screen.Width;
            float h = Screen.Height;
            return new Rect(r.X * w, r.Y * h, r.Width * w, r.Height * h);
        }
    }

    public float Aspect
    {
        get
        {
            var p = PixelRect;
            return p.Height > 0f ? p.Width / p.Height : 1f;
        }
    }

    /// <summary>World to view space: +x right, +y up, +z forward, in world units.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var cameraToWorld = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(Transform.Position);
            return Matrix4x4.Invert(cameraToWorld, out var view) ? view : Matrix4x4.Identity;
        }
    }

    /// <summary>View space to clip space with depth from -1 (near) to 1 (far), for a viewport of the given aspect, lens shift included.</summary>
    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        var projection = UnshiftedProjectionMatrix(aspect);
        var shift = LensShift;
        if (shift == Vector2.Zero)
        {
            return projection;
        }

        // Clip x and y move by twice the shift (clip space spans 2) times w, so the slide is the same at every depth.
        var slide = Matrix4x4.Identity;
        slide.M41 = 2f * shift.X;
        slide.M42 = 2f * shift.Y;
        return projection * slide;
    }

    /// <summary>The projection as if the lens were centred.</summary>
    public Matrix4x4 UnshiftedProjectionMatrix(float aspect)
    {
        float n = NearClip;
        float f = FarClip;
        if (Orthographic)
        {
            float hh = OrthographicSize;
            float hw = hh * aspect;
            return new Matrix4x4(
                1f / hw, 0f, 0f, 0f,
                0f, 1f / hh, 0f, 0f,
                0f, 0f, 2f / (f - n), 0f,
                0f, 0f, -(f + n) / (f - n), 1f);
        }

        float focal = 1f / MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
        return new Matrix4x4(
            focal / aspect, 0f, 0f, 0f,
            0f, focal, 0f, 0f,
            0f, 0f, (f + n) / (f - n), 1f,
            0f, 0f, -2f * f * n / (f - n), 0f);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(Aspect));
        float w = Orthographic ? 1f : clip.W;
        if (MathF.Abs(w) < 1e-12f)
        {
            w = 1e-12f;
        }

        return new Vector3(clip.X / w * 0.5f + 0.5f, clip.Y / w * 0.5f + 0.5f, view.Z);
    }

    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float x = (viewport.X - LensShift.X) * 2f - 1f;
        float y = (viewport.Y - LensShift.Y) * 2f - 1f;
        Vector3 view;
        if (Orthographic)
        {
            view = new Vector3(x * OrthographicSize * Aspect, y * OrthographicSize, viewport.Z);
        }
        else
        {
            float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad * 0.5f);
            view = new Vector3(x * viewport.Z * tan * Aspect, y * viewport.Z * tan, viewport.Z);
        }

        return Transform.Position + Vector3.Transform(view, Transform.Rotation);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var p = PixelRect;
        return new Vector3((screen.X - p.X) / p.Width, (screen.Y - p.Y) / p.Height, screen.Z);
    }

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var p = PixelRect;
        return new Vector3(p.X + viewport.X * p.Width, p.Y + viewport.Y * p.Height, viewport.Z);
    }

    internal override void OnEngineAwake() => RenderingRoot.Registry.CamerasList.Add(this);

    internal override void OnEngineDestroy() => RenderingRoot.Registry.CamerasList.Remove(this);
}
