using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>
/// Owns the fog of war: a grid of square cells over a map around its own position, the map of cells that registered
/// colliders block, the four stages run on two repeating timers, the blur into the final fog texture, its publication
/// to the fog plane and the output texture, and fog queries by world position.
/// </summary>
public sealed class FogOfWarManager : Behaviour
{
    /// <summary>The manager that blockers and fog-hiding objects address; the first live one, never a later one promoted.</summary>
    public static FogOfWarManager? INSTANCE;

    private const float BlendInterval = 0.02f;
    private const int MaxBlurIterations = 10;

    // The final fog texture is 16 times the grid; beyond this it would not fit in memory anyway.
    private const long MaxFinalTexels = 1L << 28;
    private static readonly Color OpenCell = new(0f, 0f, 0f, 1f);
    private static readonly Color BlockedCell = new(1f, 1f, 1f, 1f);
    private static readonly Color BlurClear = new(0f, 0f, 0f, 1f);

    [Tooltip("The width of the map in worldspace")]
    public int m_MapWidth = 128;

    [Tooltip("The height of the map in worldspace")]
    public int m_MapHeight = 128;

    [Tooltip("The resolution of the fog of war texture in pixels")]
    public int m_Resolution = 256;

    public ShaderReferencesAsset? m_ShaderReferencesObject;

    /// <summary>The object whose renderer draws the fog; optional.</summary>
    public Transform? m_FogPlane;

    /// <summary>Seconds between vision ticks.</summary>
    public float m_FogUpdateInterval = 0.02f;

    /// <summary>Blend speed handed to the blend stage (1 to 10).</summary>
    public float m_FogAppearSpeed = 3f;

    [Tooltip("Should the vision dissapear when no vision components are in range, or should the discovered parts of the map stay visible")]
    public bool m_VisionDissapear;

    /// <summary>Blur iterations per blend tick, each one there and back (0 to 10).</summary>
    public int m_BlurIterations = 2;

    /// <summary>Written to the fog material's "_Color".</summary>
    public Color m_FogColor = new(0f, 0f, 0f, 1f);

    [Tooltip("The final result as a Fog Of War mask, Can be used to write a custom fog shader")]
    public RenderTexture? m_FogOfWarOutput;

    /// <summary>Switches the missing-plane warning and the output-size errors on.</summary>
    public bool m_LogWarnings = true;

    [NotCopied]
    public int m_ResolutionHeight;

    [NotCopied]
    public float m_CellSize;

    [NotCopied]
    public Material? m_FogMaterial;

    [NotCopied]
    public Material? m_BlurMaterial;

    public readonly Dictionary<Collider, List<Vector2Int>> m_VisionBlockers = new(ReferenceEqualityComparer.Instance);

    [NotCopied]
    public Texture2D? m_VisionBlockingTexture;

    [NotCopied]
    public RenderTexture? m_VisionBlockingRenderTexture;

    [NotCopied]
    public RenderTexture? m_BlurRenderTexture;

    [NotCopied]
    public RenderTexture? m_FogOfWarInputRenderTexture;

    [NotCopied]
    public RenderTexture? m_FogOfWarResultRenderTexture;

    [NotCopied]
    public FogOfWarComputeHandler? m_FogOfWarComputeHandler;

    [NotCopied]
    public UpscaleFogComputeHandler? m_UpscaleFogOfWarHandler;

    [NotCopied]
    public LerpTextureComputeHandler? m_LerpComputeShaderHandler;

    [NotCopied]
    public FogOfWarCheckComputeHandler? m_FogOfWarCheckComputeHandler;

    private bool m_FinalTextureGiven;

    // The out-of-range blur count said last, so that it is said once.
    private int m_ReportedIterations;

    protected override void Awake()
    {
        if (!INSTANCE.Exists())
        {
            INSTANCE = this;
        }

        var blur = World.Shaders.Find("Blur");
        if (blur is not null)
        {
            m_BlurMaterial = new Material(blur, "Fog blur");
        }
        else
        {
            World.Log.Error("There is no shader named Blur; the fog is not blurred.");
        }

        Initialize();
        CheckRenderTexture();
        var interval = m_FogUpdateInterval;
        if (!(interval > 0f))
        {
            // A repeating timer needs a period; without one the fog would be computed once and never again.
            World.Log.Error($"Fog manager '{Name}' has a fog update interval of {interval.ToString(CultureInfo.InvariantCulture)} s; it updates every {BlendInterval.ToString(CultureInfo.InvariantCulture)} s instead.");
            interval = BlendInterval;
        }

        InvokeRepeating(nameof(UpdateFogOfWar), 0f, interval);
        InvokeRepeating(nameof(LerpTexture), 0f, BlendInterval);
    }

    protected override void OnDestroy()
    {
        CleanupComputeHandlers();
        if (m_FogOfWarOutput is not null)
        {
            World.Graphics.SetRenderTarget(m_FogOfWarOutput);
            World.Graphics.Clear(true, true, Color.Clear);
            World.Graphics.SetRenderTarget(null);
        }

        if (ReferenceEquals(INSTANCE, this))
        {
            INSTANCE = null;
        }
    }

    /// <summary>Registers the collider, or recomputes its cells when it is registered already, and rebuilds the blocking map.</summary>
    public void SetVisionBlocker(Collider? visionblocker)
    {
        if (visionblocker is null)
        {
            return;
        }

        if (!m_VisionBlockers.TryGetValue(visionblocker, out var cells))
        {
            cells = [];
            m_VisionBlockers.Add(visionblocker, cells);
        }

        cells.Clear();
        GetColliderPositions(visionblocker, cells);
        RecalculateBlockingMap();
    }

    /// <summary>Drops the collider's entry, if it has one, and rebuilds the blocking map.</summary>
    public void RemoveVisionBlocker(Collider? visionblocker)
    {
        if (visionblocker is null)
        {
            return;
        }

        m_VisionBlockers.Remove(visionblocker);
        RecalculateBlockingMap();
    }

    /// <summary>Whether the final fog texture shows fog at the position's cell.</summary>
    public bool IsPositionInFog(Vector3 worldposition)
    {
        if (m_FogOfWarCheckComputeHandler is null)
        {
            return false;
        }

        // The query stage reads the final fog texture only once a blend tick has handed it over; until then the
        // fog is still the blend texture's start, fog everywhere.
        if (!m_FinalTextureGiven)
        {
            return true;
        }

        var cell = WorldPositionToMapPosition(worldposition);
        // In floats: four times a far cell can pass the int range and come round to a texel on the map.
        return m_FogOfWarCheckComputeHandler.IsInFog(new Vector2(cell.X * 4f, cell.Y * 4f));
    }

    /// <summary>The cell of a world position, from the manager's current position; not clamped to the grid.</summary>
    internal Vector2Int WorldPositionToMapPosition(Vector3 worldposition)
    {
        var o = Transform.Position;
        var x = (int)(((worldposition.X - o.X) + (float)(m_MapWidth / 2)) / m_CellSize);
        var y = (int)(((worldposition.Z - o.Z) + (float)(m_MapHeight / 2)) / m_CellSize);
        return new Vector2Int(x, y);
    }

    /// <summary>The corner of the cell with the smallest x and z, at the manager's height.</summary>
    internal Vector3 MapPositionToWorldPosition(Vector2Int cell)
    {
        var o = Transform.Position;
        return new Vector3((cell.X * m_CellSize) + o.X - (m_MapWidth / 2), o.Y, (cell.Y * m_CellSize) + o.Z - (m_MapHeight / 2));
    }

    // The cells whose centre lies over the collider's surface, found by one downward ray per cell against it alone.
    // Column 0 and row 0 stay open.
    internal void GetColliderPositions(Collider collider, List<Vector2Int> cells)
    {
        var bounds = collider.Bounds;
        var min = WorldPositionToMapPosition(bounds.Min);
        var max = WorldPositionToMapPosition(bounds.Max);
        var top = bounds.Max.Y + 1f;
        var length = bounds.Size.Y + 2f;
        var half = m_CellSize / 2f;
        // Cells outside 1 to the grid's size are never blocked, so the loops start and end there: a collider far
        // larger than the map costs no more than the map, and an edge at the end of the int range cannot wrap.
        var x0 = Math.Max(min.X, 1);
        var x1 = Math.Min(max.X, m_Resolution - 1);
        var y0 = Math.Max(min.Y, 1);
        var y1 = Math.Min(max.Y, m_ResolutionHeight - 1);
        for (var x = x0; x <= x1; x++)
        {
            for (var y = y0; y <= y1; y++)
            {
                var corner = MapPositionToWorldPosition(new Vector2Int(x, y));
                var ray = new Ray(new Vector3(corner.X + half, top, corner.Z + half), new Vector3(0f, -1f, 0f));
                if (collider.Raycast(ray, out _, length))
                {
                    cells.Add(new Vector2Int(x, y));
                }
            }
        }
    }

    // Always from an open map, so a cell several colliders block stays blocked until the last of them is gone.
    internal void RecalculateBlockingMap()
    {
        if (m_VisionBlockingTexture is not { } map)
        {
            return;
        }

        map.FillPixels(OpenCell);
        foreach (var (_, cells) in m_VisionBlockers)
        {
            foreach (var cell in cells)
            {
                map.SetPixel(cell.X, cell.Y, BlockedCell);
            }
        }

        map.Apply();
        World.Graphics.CopyTexture(map, m_VisionBlockingRenderTexture!);
    }

    internal void Initialize()
    {
        if (m_FogPlane is not null)
        {
            m_FogMaterial = m_FogPlane.SceneObject.GetComponent<Renderer>()?.Material;
        }
        else if (m_LogWarnings)
        {
            World.Log.Warning("You have not assigned a fog plane. You can ignore this message if you use a custom fog shader.");
        }

        m_FogMaterial?.SetColor(Material.MainColorName, m_FogColor);

        var ratio = (float)m_Resolution / m_MapWidth;
        m_ResolutionHeight = (int)(ratio * m_MapHeight);
        m_CellSize = 1f / ratio;
        if (!CanRun())
        {
            return;
        }

        m_VisionBlockingTexture = new Texture2D(m_Resolution, m_ResolutionHeight, TextureFormat.R16, "Vision blocking map");
        m_VisionBlockingRenderTexture = CreateRenderTexture(m_Resolution, m_ResolutionHeight, TextureFormat.R16, "Vision blocking mask");
        m_BlurRenderTexture = CreateRenderTexture(4 * m_Resolution, 4 * m_ResolutionHeight, TextureFormat.Rgba64, "Final fog");

        var shaders = m_ShaderReferencesObject!;
        m_FogOfWarComputeHandler = new FogOfWarComputeHandler(shaders.m_FogOfWarComputeShader!, m_Resolution, m_ResolutionHeight, m_MapWidth, m_MapHeight, Transform.Position, m_VisionBlockingRenderTexture);
        m_UpscaleFogOfWarHandler = new UpscaleFogComputeHandler(shaders.m_UpscaleComputeShader!, m_Resolution, m_ResolutionHeight);
        m_LerpComputeShaderHandler = new LerpTextureComputeHandler(shaders.m_LerpComputeShader!, 4 * m_Resolution, 4 * m_ResolutionHeight, m_FogAppearSpeed, m_VisionDissapear, World);
        m_FogOfWarCheckComputeHandler = new FogOfWarCheckComputeHandler(shaders.m_FogOfWarCheckComputeShader!);

        m_FogOfWarComputeHandler.Initialize();
        m_UpscaleFogOfWarHandler.Initialize();
        m_LerpComputeShaderHandler.Initialize();
        m_FogOfWarCheckComputeHandler.Initialize();
    }

    // Sizes the editor would have refused, or a shader missing, leave the manager without stages: one error, and
    // the fog neither runs nor hides anything.
    private bool CanRun()
    {
        var shaders = m_ShaderReferencesObject;
        string? fault = null;
        if (m_MapWidth < 1 || m_MapHeight < 1 || m_Resolution < 1 || m_ResolutionHeight < 1 || (long)m_Resolution * m_ResolutionHeight * 16 > MaxFinalTexels)
        {
            fault = $"a map of {Decimal(m_MapWidth)} x {Decimal(m_MapHeight)} at resolution {Decimal(m_Resolution)} gives no usable grid";
        }
        else if (shaders is null)
        {
            fault = "no shader references";
        }
        else if ((Missing(shaders.m_FogOfWarComputeShader, "CSFogOfWar") ?? Missing(shaders.m_UpscaleComputeShader, "CSUpscale")
            ?? Missing(shaders.m_LerpComputeShader, "CSLerp") ?? Missing(shaders.m_FogOfWarCheckComputeShader, "CSFogCheck")) is { } kernel)
        {
            fault = $"no compute shader with kernel {kernel}";
        }

        if (fault is null)
        {
            return true;
        }

        World.Log.Error($"Fog manager '{Name}' has {fault}; the fog of war is off.");
        return false;
    }

    private static string? Missing(ComputeShader? shader, string kernel) => shader is not null && shader.HasKernel(kernel) ? null : kernel;

    internal void CheckRenderTexture()
    {
        if (m_FogOfWarOutput is null || !m_LogWarnings)
        {
            return;
        }

        if (m_FogOfWarOutput.Width != 4 * m_Resolution)
        {
            World.Log.Error("The width of the fog of war output render texture should be " + Decimal(4 * m_Resolution) + " but is " + Decimal(m_FogOfWarOutput.Width));
        }

        if (m_FogOfWarOutput.Height != 4 * m_ResolutionHeight)
        {
            World.Log.Error("The height of the fog of war output render texture should be " + Decimal(4 * m_ResolutionHeight) + " but is " + Decimal(m_FogOfWarOutput.Height));
        }
    }

    internal void CleanupComputeHandlers()
    {
        m_FogOfWarComputeHandler?.Dispose();
        m_UpscaleFogOfWarHandler?.Dispose();
        m_LerpComputeShaderHandler?.Dispose();
        m_FogOfWarCheckComputeHandler?.Dispose();
    }

    // The vision timer's target.
    internal void UpdateFogOfWar()
    {
        if (m_FogOfWarComputeHandler is null)
        {
            return;
        }

        m_FogOfWarInputRenderTexture = m_FogOfWarComputeHandler!.Run();
        UpscaleTexture();
    }

    internal void UpscaleTexture()
    {
        m_UpscaleFogOfWarHandler!.SetFogOfWarInput(m_FogOfWarInputRenderTexture!);
        m_FogOfWarResultRenderTexture = m_UpscaleFogOfWarHandler.Run();
    }

    // The blend timer's target.
    internal void LerpTexture()
    {
        if (m_FogOfWarInputRenderTexture is null)
        {
            return;
        }

        m_LerpComputeShaderHandler!.SetLerpInput(m_FogOfWarResultRenderTexture!);
        var blended = m_LerpComputeShaderHandler.Run()!;
        var final = Blur(blended, BlurIterations());
        m_FogOfWarCheckComputeHandler!.SetFogOfWarFinalTexture(final);
        m_FinalTextureGiven = true;
        if (m_FogMaterial is not null)
        {
            m_FogMaterial.MainTexture = final;
        }

        if (m_FogOfWarOutput is not null)
        {
            World.Graphics.CopyTexture(final, m_FogOfWarOutput);
        }
    }

    // Read at every tick; a count beyond the editor's range is said once and held to it, since each iteration is
    // two passes over the whole final texture.
    private int BlurIterations()
    {
        var iterations = m_BlurIterations;
        if (iterations is >= 0 and <= MaxBlurIterations)
        {
            return iterations;
        }

        var held = Math.Clamp(iterations, 0, MaxBlurIterations);
        if (iterations != m_ReportedIterations)
        {
            m_ReportedIterations = iterations;
            World.Log.Error($"Fog manager '{Name}' has {Decimal(iterations)} blur iterations; it blurs {Decimal(held)} times.");
        }

        return held;
    }

    internal RenderTexture Blur(RenderTexture source, int iterations)
    {
        var target = m_BlurRenderTexture!;
        // The first pass reads the source itself, since the copy would be drawn over whole by the pass back; the
        // final texture is the same, one full-size copy sooner.
        var first = source;
        if (iterations <= 0 || source.Width != target.Width || source.Height != target.Height || source.Format != target.Format)
        {
            World.Graphics.CopyTexture(source, target);
            first = target;
        }

        var scratch = World.Graphics.GetTemporary(4 * m_Resolution, 4 * m_ResolutionHeight);
        for (var i = 0; i < iterations; i++)
        {
            World.Graphics.SetRenderTarget(scratch);
            World.Graphics.Clear(true, true, BlurClear);
            World.Graphics.Blit(i == 0 ? first : target, scratch, m_BlurMaterial);
            World.Graphics.SetRenderTarget(target);
            World.Graphics.Clear(true, true, BlurClear);
            World.Graphics.Blit(scratch, target, m_BlurMaterial);
        }

        World.Graphics.ReleaseTemporary(scratch);
        return target;
    }

    private static RenderTexture CreateRenderTexture(int width, int height, TextureFormat format, string name)
    {
        var texture = new RenderTexture(width, height, 1, format, name) { EnableRandomWrite = true };
        _ = texture.Create();
        return texture;
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
