using System.Numerics;

namespace Platform;

[Flags]
public enum DepthTextureMode { None = 0, Depth = 1, DepthNormals = 2, MotionVectors = 4 }

[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1711", Justification = "kept: scene code and camera data use this name exactly")]
public enum CameraClearFlags { Skybox = 1, SolidColor = 2, Depth = 3, Nothing = 4 }

/// <summary>
/// A view into the scene. It looks along its object's forward (+z) with +x to the right and
/// +y up. Screen points are in pixels of the game's screen with the origin at the bottom left;
/// their z is the distance in front of the camera along its forward axis.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public bool orthographic;
    /// <summary>Half the view's height in world units when orthographic.</summary>
    public float orthographicSize = 5f;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags = CameraClearFlags.SolidColor;
    /// <summary>Layers drawn by this camera (bit per layer).</summary>
    public int cullingMask = -1;
    /// <summary>Cameras draw in increasing depth.</summary>
    public float depth;
    /// <summary>Extra textures effects ask for (depth, depth-normals); the backend's lighting needs none of them.</summary>
    public DepthTextureMode depthTextureMode;

    float _aspect;
    bool _aspectSet;

    internal int registrySlot = -1;

    /// <summary>Width over height: the screen's unless set.</summary>
    public float aspect
    {
        get => _aspectSet ? _aspect : (float)Screen.width / Screen.height;
        set { _aspect = value; _aspectSet = value > 0; }
    }

    public void ResetAspect() => _aspectSet = false;

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "read on the camera that draws the screen")]
    public int pixelWidth => Screen.width;
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "read on the camera that draws the screen")]
    public int pixelHeight => Screen.height;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? main
    {
        get
        {
            var list = RenderRegistry.cameras;
            Camera? first = null;
            for (int i = 0; i < list.Count; i++)
            {
                var c = list[i];
                if (c.gameObject.tag == "MainCamera") return c;
                first ??= c;
            }
            return first;
        }
    }

    public static int allCamerasCount => RenderRegistry.cameras.Count;

    protected internal override void OnEnable() => RenderRegistry.cameras.Add(this);
    protected internal override void OnDisable() => RenderRegistry.cameras.Remove(this);

    // ---- transforms (row-vector System.Numerics matrices, left-handed camera space) ----
    /// <summary>World to camera space: x right, y up, z forward (no scale).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            var m = Matrix4x4.CreateFromQuaternion(t.rotation);
            m.Translation = t.position;
            Matrix4x4.Invert(m, out var inv);
            return inv;
        }
    }

    float TanHalf => MathF.Tan(fieldOfView * 0.5f * MathX.Deg2Rad);

    /// <summary>Whether any of the ball may show in this camera's view (a conservative test: the side planes and the near and far planes).</summary>
    public bool SphereInView(Vector3 center, float radius)
    {
        Vector3 p = WorldToCameraPoint(center);
        if (p.Z + radius < nearClipPlane || p.Z - radius > farClipPlane) return false;
        float a = aspect;
        if (orthographic) return MathF.Abs(p.X) - radius <= orthographicSize * a && MathF.Abs(p.Y) - radius <= orthographicSize;
        float th = TanHalf, tw = th * a;
        // Distance past each side plane through the eye: its normal is (1, 0, -tan) normalised, and so on.
        float side = (MathF.Abs(p.X) - p.Z * tw) / MathF.Sqrt(1f + tw * tw);
        float top = (MathF.Abs(p.Y) - p.Z * th) / MathF.Sqrt(1f + th * th);
        return side <= radius && top <= radius;
    }

    /// <summary>A world point in camera space.</summary>
    public Vector3 WorldToCameraPoint(Vector3 world) =>
        Vector3.Transform(world - transform.position, Quaternion.Inverse(transform.rotation));

    /// <summary>A world point in viewport coordinates: 0..1 across the view, z = distance along forward.</summary>
    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 p = WorldToCameraPoint(world);
        float a = aspect;
        float x, y;
        if (orthographic)
        {
            x = p.X / (orthographicSize * a);
            y = p.Y / orthographicSize;
        }
        else
        {
            float z = MathF.Abs(p.Z) < 1e-6f ? (p.Z < 0 ? -1e-6f : 1e-6f) : p.Z;
            float th = TanHalf;
            x = p.X / (z * th * a);
            y = p.Y / (z * th);
        }
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, p.Z);
    }

    /// <summary>A world point in screen pixels (origin bottom left, y up); z is the distance along the camera's forward.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 v = WorldToViewportPoint(world);
        return new Vector3(v.X * Screen.width, v.Y * Screen.height, v.Z);
    }

    /// <summary>The world point at viewport (x, y) and distance z along the camera's forward.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        Vector3 local;
        if (orthographic) local = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, viewport.Z);
        else
        {
            float th = TanHalf;
            local = new Vector3(nx * th * aspect * viewport.Z, ny * th * viewport.Z, viewport.Z);
        }
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) =>
        ViewportToWorldPoint(new Vector3(screen.X / Screen.width, screen.Y / Screen.height, screen.Z));

    /// <summary>The ray from the near plane through viewport point (x, y); z is ignored.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float nx = viewport.X * 2f - 1f, ny = viewport.Y * 2f - 1f;
        var rot = transform.rotation;
        if (orthographic)
        {
            var o = new Vector3(nx * orthographicSize * aspect, ny * orthographicSize, nearClipPlane);
            return new Ray(transform.position + Vector3.Transform(o, rot), Vector3.Transform(MathX.Forward, rot));
        }
        float th = TanHalf;
        var dir = new Vector3(nx * th * aspect, ny * th, 1f);
        var origin = transform.position + Vector3.Transform(dir * nearClipPlane, rot);
        return new Ray(origin, Vector3.Transform(dir, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) =>
        ViewportPointToRay(new Vector3(screen.X / Screen.width, screen.Y / Screen.height, 0));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0));
}
