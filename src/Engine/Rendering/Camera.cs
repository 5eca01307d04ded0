using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Plane = Engine.Physics.Plane;

namespace Engine.Rendering;

/// <summary>
/// A camera: a perspective or orthographic view from its object along the object's forward (+z) axis, over the
/// whole screen. Converts between world, viewport (0 to 1, origin bottom-left) and screen space (pixels, origin
/// bottom-left); the z of a viewport or screen point is the distance in front of the camera along its forward axis.
/// The object's scale does not apply.
/// </summary>
/// <remarks>
/// Matrices use System.Numerics' row-vector convention: clip = (p, 1) × <see cref="WorldToCameraMatrix"/> ×
/// <see cref="ProjectionMatrix"/>. Camera space is left-handed like the world (x right, y up, +z forward); clip
/// space has x and y from -1 to 1 (y up) and z from 0 at the near plane to 1 at the far plane, w the depth for
/// a perspective camera.
/// </remarks>
public sealed class Camera : Behaviour
{
    /// <summary>The tag of the main camera.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The vertical field of view in degrees (perspective).</summary>
    public float FieldOfView { get; set; } = 60f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units (orthographic).</summary>
    public float OrthographicSize { get; set; } = 5f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Width over height, from the screen size.</summary>
    public float Aspect => World.Screen.Aspect;

    public int PixelWidth => World.Screen.Width;

    public int PixelHeight => World.Screen.Height;

    /// <summary>The first enabled camera on an active object tagged "MainCamera" (in the order they were switched on), or null.</summary>
    public static Camera? Main(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        foreach (var c in world.CameraRegistry.Cameras)
        {
            if (c.SceneObject.Tag == MainCameraTag)
            {
                return c;
            }
        }

        return null;
    }

    /// <summary>Appends every enabled camera on an active object, in the order they were switched on.</summary>
    public static void GetAllCameras(World world, List<Camera> into)
    {
        ArgumentNullException.ThrowIfNull(world);
        ArgumentNullException.ThrowIfNull(into);
        into.AddRange(world.CameraRegistry.Cameras);
    }

    /// <summary>World to camera space (the view matrix).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var t = Transform;
            return Matrix4x4.CreateTranslation(-t.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(t.Rotation));
        }
    }

    /// <summary>Camera to clip space (see the remarks of the type for the convention).</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = NearClipPlane, far = FarClipPlane;
            var depth = far - near;
            if (Orthographic)
            {
                var (halfWidth, halfHeight) = OrthographicHalfSize();
                return new Matrix4x4(
                    1f / halfWidth, 0f, 0f, 0f,
                    0f, 1f / halfHeight, 0f, 0f,
                    0f, 0f, 1f / depth, 0f,
                    0f, 0f, -near / depth, 1f);
            }

            var (slopeX, slopeY) = PerspectiveSlopes();
            return new Matrix4x4(
                1f / slopeX, 0f, 0f, 0f,
                0f, 1f / slopeY, 0f, 0f,
                0f, 0f, far / depth, 1f,
                0f, 0f, -near * far / depth, 0f);
        }
    }

    /// <summary>
    /// The viewport point of a world point: x and y from 0 to 1 across the view (origin bottom-left), z its distance in
    /// front of the camera. A point behind a perspective camera has a negative z and mirrored x and y.
    /// </summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        var c = WorldToCamera(worldPoint);
        if (Orthographic)
        {
            var (halfWidth, halfHeight) = OrthographicHalfSize();
            return new Vector3(0.5f + (0.5f * c.X / halfWidth), 0.5f + (0.5f * c.Y / halfHeight), c.Z);
        }

        var (slopeX, slopeY) = PerspectiveSlopes();
        var depth = c.Z == 0f ? 1e-7f : c.Z;
        return new Vector3(0.5f + (0.5f * c.X / (depth * slopeX)), 0.5f + (0.5f * c.Y / (depth * slopeY)), c.Z);
    }

    /// <summary>The screen point of a world point: pixels from the bottom-left corner, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint) => ViewportToScreenPoint(WorldToViewportPoint(worldPoint));

    /// <summary>The world point at a viewport point whose z is the distance in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        var x = (2f * viewportPoint.X) - 1f;
        var y = (2f * viewportPoint.Y) - 1f;
        var z = viewportPoint.Z;
        Vector3 c;
        if (Orthographic)
        {
            var (halfWidth, halfHeight) = OrthographicHalfSize();
            c = new Vector3(x * halfWidth, y * halfHeight, z);
        }
        else
        {
            var (slopeX, slopeY) = PerspectiveSlopes();
            c = new Vector3(x * slopeX * z, y * slopeY * z, z);
        }

        return CameraToWorld(c);
    }

    /// <summary>The world point at a screen point whose z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) => ViewportToWorldPoint(ScreenToViewportPoint(screenPoint));

    public Vector3 ScreenToViewportPoint(Vector3 screenPoint) =>
        new(screenPoint.X / Math.Max(1, PixelWidth), screenPoint.Y / Math.Max(1, PixelHeight), screenPoint.Z);

    public Vector3 ViewportToScreenPoint(Vector3 viewportPoint) =>
        new(viewportPoint.X * PixelWidth, viewportPoint.Y * PixelHeight, viewportPoint.Z);

    /// <summary>The ray from the near plane through a viewport point (its z is ignored).</summary>
    public Ray ViewportPointToRay(Vector3 viewportPoint)
    {
        var x = (2f * viewportPoint.X) - 1f;
        var y = (2f * viewportPoint.Y) - 1f;
        var near = NearClipPlane;
        var rotation = Transform.Rotation;
        if (Orthographic)
        {
            var (halfWidth, halfHeight) = OrthographicHalfSize();
            return new Ray(CameraToWorld(new Vector3(x * halfWidth, y * halfHeight, near)), Rotations.Rotate(rotation, Rotations.Forward));
        }

        var (slopeX, slopeY) = PerspectiveSlopes();
        var direction = new Vector3(x * slopeX, y * slopeY, 1f);
        return new Ray(CameraToWorld(direction * near), Rotations.Rotate(rotation, direction));
    }

    /// <summary>The ray from the near plane through a screen point in pixels (its z is ignored).</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint) => ViewportPointToRay(ScreenToViewportPoint(screenPoint));

    /// <summary>
    /// Writes the six planes of the view into <paramref name="planes"/> in the order left, right, bottom, top, near,
    /// far, normals pointing into the view: a point is in view when it lies on the positive side of all six.
    /// </summary>
    public void CalculateFrustumPlanes(Span<Plane> planes)
    {
        if (planes.Length < 6)
        {
            throw new ArgumentException("The frustum has six planes.", nameof(planes));
        }

        float near = NearClipPlane, far = FarClipPlane;
        if (Orthographic)
        {
            var (halfWidth, halfHeight) = OrthographicHalfSize();
            planes[0] = ToWorld(Vector3.UnitX, halfWidth);
            planes[1] = ToWorld(-Vector3.UnitX, halfWidth);
            planes[2] = ToWorld(Vector3.UnitY, halfHeight);
            planes[3] = ToWorld(-Vector3.UnitY, halfHeight);
        }
        else
        {
            // Side planes pass through the eye: x + slopeX·z ≥ 0 is inside the left one, and so on.
            var (slopeX, slopeY) = PerspectiveSlopes();
            planes[0] = ToWorld(Vector3.Normalize(new Vector3(1f, 0f, slopeX)), 0f);
            planes[1] = ToWorld(Vector3.Normalize(new Vector3(-1f, 0f, slopeX)), 0f);
            planes[2] = ToWorld(Vector3.Normalize(new Vector3(0f, 1f, slopeY)), 0f);
            planes[3] = ToWorld(Vector3.Normalize(new Vector3(0f, -1f, slopeY)), 0f);
        }

        planes[4] = ToWorld(Vector3.UnitZ, -near);
        planes[5] = ToWorld(-Vector3.UnitZ, far);
    }

    /// <summary>The six planes of the view in a new array (see <see cref="CalculateFrustumPlanes(Span{Plane})"/>).</summary>
    public Plane[] CalculateFrustumPlanes()
    {
        var planes = new Plane[6];
        CalculateFrustumPlanes(planes);
        return planes;
    }

    protected override void OnEnable() => World.CameraRegistry.Cameras.Add(this);

    protected override void OnDisable() => World.CameraRegistry.Cameras.Remove(this);

    private Vector3 WorldToCamera(Vector3 worldPoint)
    {
        var t = Transform;
        return Rotations.Rotate(Quaternion.Inverse(t.Rotation), worldPoint - t.Position);
    }

    private Vector3 CameraToWorld(Vector3 cameraPoint)
    {
        var t = Transform;
        return t.Position + Rotations.Rotate(t.Rotation, cameraPoint);
    }

    /// <summary>A camera-space plane (unit normal, distance) in world space.</summary>
    private Plane ToWorld(Vector3 normal, float distance)
    {
        var t = Transform;
        var worldNormal = Rotations.Rotate(t.Rotation, normal);
        return new Plane(worldNormal, distance - Vector3.Dot(worldNormal, t.Position));
    }

    /// <summary>Half the view's width and height per unit of depth.</summary>
    private (float X, float Y) PerspectiveSlopes()
    {
        var y = MathF.Tan(FieldOfView * 0.5f * Rotations.Deg2Rad);
        return (y * Aspect, y);
    }

    private (float X, float Y) OrthographicHalfSize() => (OrthographicSize * Aspect, OrthographicSize);
}
