/*
 * Computes the vision texture from the current vision points and the collision mask, with one
 * compute dispatch per run. The constructor only stores the sizes, position and mask; Initialize
 * has to follow before the first Run, because it creates the point buffer and result texture and
 * binds them to the kernel. Run then uploads the points and their count, dispatches, and returns
 * the same texture on each call. FogOfWarManager calls it from its vision timer and hands the
 * result to the upscale stage.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Rendering;

namespace CrowdBattle.Game.Fog;

/// <summary>The vision stage: vision points and the collision mask into the vision texture, one texel per cell.</summary>
public sealed class FogOfWarComputeHandler : ComputeShaderHandler
{
    /// <summary>The most vision points one upload takes.</summary>
    public const int MaxVisionPoints = 1024;

    public ComputeBuffer? m_VisionBuffer;
    public RenderTexture? m_FogOfWarRenderTexture;
    /// <summary>
    /// Owned by the manager, which copies each rebuilt blocking map into this same texture, so one
    /// binding in Initialize is enough.
    /// </summary>
    public readonly RenderTexture m_CollisionTexture;
    public readonly int m_Width;
    public readonly int m_Height;
    public readonly int m_MapWidth;
    public readonly int m_MapHeight;
    public readonly float m_CellSize;
    public readonly Vector3 m_WorldPosition;
    public int m_KernelHandle;

    public FogOfWarComputeHandler(ComputeShader computeShader, int width, int height, int mapwidth, int mapheight, Vector3 worldposition, RenderTexture collisionTexture)
        : base(computeShader)
    {
        m_Width = width;
        m_Height = height;
        m_MapWidth = mapwidth;
        m_MapHeight = mapheight;
        // World units per cell, from the width alone: 128 units over 256 cells give 0.5, which
        // integer division would cut to 0.
        m_CellSize = (float)mapwidth / width;
        m_WorldPosition = worldposition;
        m_CollisionTexture = collisionTexture;
    }

    public override void Initialize()
    {
        m_VisionBuffer = new ComputeBuffer(MaxVisionPoints, 16);
        m_FogOfWarRenderTexture = CreateRenderTexture(m_Width, m_Height, true, TextureFormat.Rgba32);
        m_KernelHandle = m_ComputeShader.FindKernel("CSFogOfWar");
        m_ComputeShader.SetTexture(m_KernelHandle, "Result", m_FogOfWarRenderTexture);
        m_ComputeShader.SetTexture(m_KernelHandle, "CollisionMask", m_CollisionTexture);
        m_ComputeShader.SetBuffer(m_KernelHandle, "VisionPoints", m_VisionBuffer);
        m_ComputeShader.SetFloat("CellSize", m_CellSize);
        m_ComputeShader.SetVector("WorldPosition", new Vector4(m_WorldPosition, 0f));
        m_ComputeShader.SetVector("Size", new Vector4(m_MapWidth, m_MapHeight, 0f, 0f));
    }

    public override RenderTexture? Run()
    {
        var points = VisionHandler.INSTANCE.GetVisionPoints();
        // The buffer cannot take more: sources beyond the first 1024 are left out of the fog.
        var count = Math.Min(points.Count, MaxVisionPoints);
        if (count > 0)
        {
            m_VisionBuffer!.SetData((ReadOnlySpan<VisionPoint>)CollectionsMarshal.AsSpan(points)[..count]);
        }

        // Set even when the upload was skipped: the buffer then still holds earlier points, and
        // only a count of 0 says there are none.
        m_ComputeShader.SetInt("VisionPointCount", count);
        m_ComputeShader.Dispatch(m_KernelHandle, m_Width / 8, m_Height / 8, 1);
        return m_FogOfWarRenderTexture;
    }

    public override void Dispose() => m_VisionBuffer?.Release();
}
