using Engine.Core;
using Engine.Rendering;

namespace Engine.Services;

/// <summary>
/// Keeps an orthographic camera's view fitted to the screen: the camera's size is <see cref="InitialSize"/> on a
/// screen of the designed proportion or wider, and grows on a narrower screen so the designed width stays in
/// view. The game drives <see cref="InitialSize"/>; switched off, the scaler leaves the camera's size alone.
/// </summary>
public sealed class CameraScaler : Behaviour
{
    /// <summary>The camera to fit; the one on this object when not set.</summary>
    public Camera? Camera { get; set; }

    /// <summary>The orthographic size on a screen of the designed proportion; 0 takes the camera's size when the scaler starts.</summary>
    public float InitialSize { get; set; }

    /// <summary>Width of the designed screen, in pixels.</summary>
    public float DesignWidth { get; set; } = 1080f;

    /// <summary>Height of the designed screen, in pixels.</summary>
    public float DesignHeight { get; set; } = 1920f;

    /// <summary>The size for a screen of <paramref name="aspect"/> (width over height).</summary>
    public float FittedSize(float aspect)
    {
        var design = DesignHeight > 0f ? DesignWidth / DesignHeight : 1f;
        return aspect > 0f && aspect < design ? InitialSize * (design / aspect) : InitialSize;
    }

    protected override void Awake() => Camera ??= GetComponent<Camera>();

    protected override void Start()
    {
        if (InitialSize <= 0f && Camera.Exists())
        {
            InitialSize = Camera.OrthographicSize;
        }
    }

    protected override void LateUpdate()
    {
        var camera = Camera;
        if (camera.Exists() && camera.Orthographic)
        {
            camera.OrthographicSize = FittedSize(World.Screen.Aspect);
        }
    }
}
