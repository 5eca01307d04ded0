using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Engine.Core.Color;
using Num = System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>
/// Draws the 3D scene: lit meshes (one directional light and ambient), lines as camera-facing ribbons and
/// particles as billboards. Everything submitted in a frame is transformed on the CPU into batches, one per
/// texture, so a crowd of figures costs a handful of draw calls instead of one per part; faces and triangles turned
/// away from the camera are left out there, as the GPU would cull them. Untextured meshes are lit on the CPU as well,
/// so the GPU only places and colours them: on a software renderer every value a vertex hands to its triangles costs,
/// for every triangle. Textured ones are lit on the GPU, where a light brighter than the texture's colour is not cut
/// at the vertex. Colours are premultiplied by their alpha.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    // Light from the upper left, a little from behind the usual camera, in engine space.
    private static readonly Num.Vector3 LightDirection = Num.Vector3.Normalize(new Num.Vector3(0.45f, -1f, 0.55f));
    // Towards the light, in MonoGame's world, where the vertices are lit.
    private static readonly Num.Vector3 ToLight = -new Num.Vector3(LightDirection.X, LightDirection.Y, -LightDirection.Z);
    private static readonly Num.Vector3 Ambient = new(0.42f, 0.44f, 0.48f);
    private static readonly Num.Vector3 LightColour = new(0.72f, 0.7f, 0.66f);

    private readonly GraphicsDevice _device;
    // Lit on the GPU, unlit and textured, and plain for what is drawn with the white texture (most of the scene).
    private readonly BasicEffect _lit;
    private readonly BasicEffect _textured;
    private readonly BasicEffect _plain;
    private readonly Texture2D _white;
    private readonly Texture2D _dot;
    // Opaque mesh batches by texture, lit on the CPU (or not lit) and lit on the GPU. Blended meshes wait in a list to be
    // sorted far to near.
    private readonly Dictionary<Texture2D, VertexBatch<VertexPositionColorTexture>> _meshes = [];
    private readonly Dictionary<Texture2D, VertexBatch<LitVertex>> _litMeshes = [];
    private readonly VertexBatch<VertexPositionColorTexture> _blendedBatch = new();
    private readonly VertexBatch<LitVertex> _blendedLitBatch = new();
    private Blended[] _blended = new Blended[64];
    private int _blendedCount;
    private readonly VertexBatch<VertexPositionColorTexture> _lines = new();
    private readonly Dictionary<Texture2D, VertexBatch<VertexPositionColorTexture>> _particles = [];

    // Batches of textures the texture cache has released, kept for the next texture: a texture drawn again after a
    // while (an object out of sight, then shown) is a new GPU texture and would otherwise get a new batch.
    private readonly Stack<VertexBatch<VertexPositionColorTexture>> _spareBatches = new();
    private readonly Stack<VertexBatch<LitVertex>> _spareLitBatches = new();
    private readonly List<Texture2D> _released = [];

    // A sort through an IComparer makes a new delegate on every call; a kept Comparison does not.
    private static readonly Comparison<Blended> FarFirst = static (x, y) => y.DistanceSquared.CompareTo(x.DistanceSquared);
    private Vector3 _cameraPosition;
    // Where faces are seen from: the camera, or for a camera without perspective a point far behind it.
    private Num.Vector3 _eye;
    private Vector3 _cameraRight = Vector3.Right;
    private Vector3 _cameraUp = Vector3.Up;

    public SceneRenderer(GraphicsDevice device)
    {
        _device = device;
        _white = new Texture2D(device, 1, 1);
        _white.SetData([Color.White]);
        _dot = MakeDot(device, 32);
        _lit = new BasicEffect(device)
        {
            LightingEnabled = true,
            VertexColorEnabled = true,
            TextureEnabled = true,
            PreferPerPixelLighting = false,
            AmbientLightColor = new Vector3(Ambient.X, Ambient.Y, Ambient.Z),
            SpecularColor = Vector3.Zero,
            EmissiveColor = Vector3.Zero,
            DiffuseColor = Vector3.One,
        };
        _lit.DirectionalLight0.Enabled = true;
        _lit.DirectionalLight0.Direction = Conventions.ToXna(LightDirection);
        _lit.DirectionalLight0.DiffuseColor = new Vector3(LightColour.X, LightColour.Y, LightColour.Z);
        _lit.DirectionalLight0.SpecularColor = Vector3.Zero;
        _lit.DirectionalLight1.Enabled = false;
        _lit.DirectionalLight2.Enabled = false;
        _textured = new BasicEffect(device)
        {
            LightingEnabled = false,
            VertexColorEnabled = true,
            TextureEnabled = true,
        };
        _plain = new BasicEffect(device)
        {
            LightingEnabled = false,
            VertexColorEnabled = true,
            TextureEnabled = false,
        };
    }

    /// <summary>The meshes, lines and particles submitted since <see cref="Begin"/>.</summary>
    public int SubmittedMeshes { get; private set; }

    /// <summary>Starts a frame seen through MonoGame view and projection matrices.</summary>
    public void Begin(Matrix view, Matrix projection)
    {
        _lit.View = _textured.View = _plain.View = view;
        _lit.Projection = _textured.Projection = _plain.Projection = projection;
        _lit.World = _textured.World = _plain.World = Matrix.Identity;
        var cameraWorld = Matrix.Invert(view);
        _cameraPosition = cameraWorld.Translation;
        _cameraRight = cameraWorld.Right;
        _cameraUp = cameraWorld.Up;
        var eye = projection.M44 == 1f ? _cameraPosition + (cameraWorld.Backward * 1e4f) : _cameraPosition;
        _eye = new Num.Vector3(eye.X, eye.Y, eye.Z);
        Recycle(_meshes, _spareBatches);
        Recycle(_litMeshes, _spareLitBatches);
        _blendedCount = 0;
        _lines.Clear();
        Recycle(_particles, _spareBatches);

        SubmittedMeshes = 0;
    }

    /// <summary>
    /// Adds a mesh placed by an engine model matrix, in a colour and (optionally) a texture repeated
    /// <paramref name="tiling"/> times across it; blended ones are drawn after the opaque.
    /// </summary>
    public void AddMesh(MeshData mesh, in Num.Matrix4x4 engineModel, EngineColor color, Texture2D? texture, bool lit = true, bool blended = false, Num.Vector2? tiling = null)
    {
        var uvScale = tiling ?? Num.Vector2.One;
        var model = Conventions.Model(engineModel);
        if (!Num.Matrix4x4.Invert(model, out var inverse))
        {
            // Scaled to nothing: nothing to see.
            return;
        }

        var tex = texture ?? _white;
        SubmittedMeshes++;
        if (blended || color.A < 0.999f)
        {
            if (_blendedCount == _blended.Length)
            {
                Array.Resize(ref _blended, _blended.Length * 2);
            }

            var at = Conventions.ToXna(engineModel.Translation);
            _blended[_blendedCount++] = new Blended(mesh, model, inverse, color, tex, lit, Vector3.DistanceSquared(at, _cameraPosition), uvScale);
            return;
        }

        if (lit && tex != _white)
        {
            AppendLit(BatchOf(_litMeshes, tex, _spareLitBatches), mesh, model, inverse, color, uvScale);
        }
        else
        {
            Append(BatchOf(_meshes, tex, _spareBatches), tex == _white ? mesh.Untextured : mesh, model, inverse, color, lit, uvScale);
        }
    }

    private void AppendLit(VertexBatch<LitVertex> batch, MeshData mesh, in Num.Matrix4x4 model, in Num.Matrix4x4 inverse, EngineColor color, Num.Vector2 uvScale) =>
        AppendParts(batch, mesh, model, inverse, new GpuLit(Conventions.ToXnaPremultiplied(color), uvScale));

    private void Append(VertexBatch<VertexPositionColorTexture> batch, MeshData mesh, in Num.Matrix4x4 model, in Num.Matrix4x4 inverse, EngineColor color, bool lit, Num.Vector2 uvScale) =>
        AppendParts(batch, mesh, model, inverse, new CpuLit(Conventions.ToXnaPremultiplied(color), lit, uvScale));

    /// <summary>The mesh's parts that can be seen, placed by <paramref name="model"/>, each vertex made by <paramref name="maker"/>.</summary>
    private void AppendParts<TVertex, TMaker>(VertexBatch<TVertex> batch, MeshData mesh, in Num.Matrix4x4 model, in Num.Matrix4x4 inverse, TMaker maker)
        where TVertex : struct, IVertexType
        where TMaker : struct, IVertexMaker<TVertex>
    {
        var normalMatrix = Num.Matrix4x4.Transpose(inverse);
        var cull = Culls(model, inverse, out var eye);
        foreach (var part in mesh.Parts)
        {
            if (cull && !part.FacesTowards(eye))
            {
                continue;
            }

            var first = batch.Reserve(part.VertexCount, part.IndexCount, out var firstIndex);
            var vertices = batch.Vertices;
            for (var i = 0; i < part.VertexCount; i++)
            {
                var k = part.FirstVertex + i;
                var p = Num.Vector3.Transform(mesh.Positions[k], model);
                maker.Make(ref vertices[first + i], new Vector3(p.X, p.Y, p.Z), mesh.Normals[k], normalMatrix, mesh.Uvs[k]);
            }

            CopyIndices(batch, firstIndex, mesh, part, first, cull, eye);
        }
    }

    /// <summary>
    /// Whether faces turned away can be left out (the GPU would cull them: the placement does not mirror the mesh), and
    /// where the eye is in the mesh's own space.
    /// </summary>
    private bool Culls(in Num.Matrix4x4 model, in Num.Matrix4x4 inverse, out Num.Vector3 eye)
    {
        eye = Num.Vector3.Transform(_eye, inverse);
        // The model always holds the one mirror between the engine's world and MonoGame's.
        return model.GetDeterminant() < 0f;
    }

    /// <summary>
    /// Copies the part's triangles, moved to where its vertices went; when <paramref name="cull"/>, only those turned
    /// towards the eye (in the mesh's space), as the GPU would keep, so that the driver never sees the others.
    /// </summary>
    private static void CopyIndices<TVertex>(VertexBatch<TVertex> batch, int at, MeshData mesh, in MeshPart part, int firstVertex, bool cull, Num.Vector3 eye)
        where TVertex : struct, IVertexType
    {
        var indices = batch.Indices;
        var source = mesh.Indices;
        var offset = firstVertex - part.FirstVertex;
        var kept = 0;
        for (var i = part.FirstIndex; i < part.FirstIndex + part.IndexCount; i += 3)
        {
            if (cull && Num.Vector3.Dot(mesh.TriangleNormals[i / 3], eye - mesh.Positions[source[i]]) <= 0f)
            {
                continue;
            }

            indices[at + kept] = source[i] + offset;
            indices[at + kept + 1] = source[i + 1] + offset;
            indices[at + kept + 2] = source[i + 2] + offset;
            kept += 3;
        }

        batch.ReturnIndices(part.IndexCount - kept);
    }

    /// <summary>Adds a line through engine world points, as a ribbon of a width facing the camera.</summary>
    public void AddLine(ReadOnlySpan<Num.Vector3> points, float startWidth, float endWidth, EngineColor startColor, EngineColor endColor)
    {
        if (points.Length < 2)
        {
            return;
        }

        var first = _lines.Reserve(points.Length * 2, (points.Length - 1) * 6, out var firstIndex);
        var vertices = _lines.Vertices;
        var last = points.Length - 1;
        for (var i = 0; i < points.Length; i++)
        {
            var p = Conventions.ToXna(points[i]);
            var along = Conventions.ToXna(points[Math.Min(i + 1, last)] - points[Math.Max(i - 1, 0)]);
            var side = Vector3.Cross(along, _cameraPosition - p);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : _cameraRight;
            var t = (float)i / last;
            var halfWidth = 0.5f * (startWidth + ((endWidth - startWidth) * t));
            var c = Conventions.ToXnaPremultiplied(EngineColor.Lerp(startColor, endColor, t));
            vertices[first + (i * 2)] = new VertexPositionColorTexture(p - (side * halfWidth), c, new Vector2(0.5f, 0f));
            vertices[first + (i * 2) + 1] = new VertexPositionColorTexture(p + (side * halfWidth), c, new Vector2(0.5f, 1f));
        }

        var indices = _lines.Indices;
        for (var i = 0; i < last; i++)
        {
            var k = first + (i * 2);
            var at = firstIndex + (i * 6);
            indices[at] = k;
            indices[at + 1] = k + 1;
            indices[at + 2] = k + 3;
            indices[at + 3] = k;
            indices[at + 4] = k + 3;
            indices[at + 5] = k + 2;
        }
    }

    /// <summary>
    /// Adds a particle at an engine world position, <paramref name="size"/> across, facing the camera or lying flat;
    /// without a texture it is a soft round dot.
    /// </summary>
    public void AddParticle(Num.Vector3 position, float size, EngineColor color, Texture2D? texture, bool flat)
    {
        var batch = BatchOf(_particles, texture ?? _dot, _spareBatches);
        var first = batch.ReserveQuad();
        var p = Conventions.ToXna(position);
        var r = (flat ? Vector3.Right : _cameraRight) * (0.5f * size);
        // Flat particles face up; in MonoGame's world the engine's +z (forward) is -z.
        var u = (flat ? Vector3.Forward : _cameraUp) * (0.5f * size);
        var c = Conventions.ToXnaPremultiplied(color);
        var vertices = batch.Vertices;
        vertices[first] = new VertexPositionColorTexture(p - r - u, c, new Vector2(0f, 1f));
        vertices[first + 1] = new VertexPositionColorTexture(p + r - u, c, new Vector2(1f, 1f));
        vertices[first + 2] = new VertexPositionColorTexture(p + r + u, c, new Vector2(1f, 0f));
        vertices[first + 3] = new VertexPositionColorTexture(p - r + u, c, new Vector2(0f, 0f));
    }

    /// <summary>Draws everything submitted: opaque meshes, lines, see-through meshes, then particles.</summary>
    public void End()
    {
        var d = _device;
        d.BlendState = BlendState.Opaque;
        d.DepthStencilState = DepthStencilState.Default;
        d.RasterizerState = RasterizerState.CullCounterClockwise;
        d.SamplerStates[0] = SamplerState.LinearWrap;
        foreach (var (texture, batch) in _meshes)
        {
            DrawBatch(texture, batch);
        }

        foreach (var (texture, batch) in _litMeshes)
        {
            DrawLit(texture, batch);
        }

        d.RasterizerState = RasterizerState.CullNone;
        d.BlendState = BlendState.AlphaBlend;
        DrawBatch(_white, _lines);

        d.RasterizerState = RasterizerState.CullCounterClockwise;
        d.DepthStencilState = DepthStencilState.DepthRead;
        DrawBlended();

        d.RasterizerState = RasterizerState.CullNone;
        d.SamplerStates[0] = SamplerState.LinearClamp;
        foreach (var (texture, batch) in _particles)
        {
            DrawBatch(texture, batch);
        }

        d.DepthStencilState = DepthStencilState.Default;
    }

    public void Dispose()
    {
        _lit.Dispose();
        _textured.Dispose();
        _plain.Dispose();
        _white.Dispose();
        _dot.Dispose();
        DisposeAll(_meshes.Values, _spareBatches);
        DisposeAll(_particles.Values, _spareBatches);
        DisposeAll(_litMeshes.Values, _spareLitBatches);
        _blendedBatch.Dispose();
        _blendedLitBatch.Dispose();
        _lines.Dispose();
    }

    private static void DisposeAll<TVertex>(IEnumerable<VertexBatch<TVertex>> batches, IEnumerable<VertexBatch<TVertex>> spares)
        where TVertex : struct, IVertexType
    {
        foreach (var batch in batches)
        {
            batch.Dispose();
        }

        foreach (var batch in spares)
        {
            batch.Dispose();
        }
    }

    private static VertexBatch<TVertex> BatchOf<TVertex>(Dictionary<Texture2D, VertexBatch<TVertex>> batches, Texture2D texture, Stack<VertexBatch<TVertex>> spares)
        where TVertex : struct, IVertexType
    {
        if (!batches.TryGetValue(texture, out var batch))
        {
            batch = spares.Count > 0 ? spares.Pop() : new VertexBatch<TVertex>();
            batches.Add(texture, batch);
        }

        return batch;
    }

    // Empties every batch for the new frame; the batches of released textures go to the spares.
    private void Recycle<TVertex>(Dictionary<Texture2D, VertexBatch<TVertex>> batches, Stack<VertexBatch<TVertex>> spares)
        where TVertex : struct, IVertexType
    {
        foreach (var (texture, batch) in batches)
        {
            batch.Clear();
            if (texture.IsDisposed)
            {
                _released.Add(texture);
            }
        }

        foreach (var texture in _released)
        {
            spares.Push(batches[texture]);
            batches.Remove(texture);
        }

        _released.Clear();
    }

    /// <summary>Blended meshes far to near, batched while neighbours share a texture.</summary>
    private void DrawBlended()
    {
        SortFarToNear(_blended.AsSpan(0, _blendedCount));
        _blendedBatch.Clear();
        _blendedLitBatch.Clear();
        for (var i = 0; i < _blendedCount; i++)
        {
            ref readonly var b = ref _blended[i];
            var onGpu = b.Lit && b.Texture != _white;
            if (onGpu)
            {
                AppendLit(_blendedLitBatch, b.Mesh, b.Model, b.Inverse, b.Color, b.UvScale);
            }
            else
            {
                Append(_blendedBatch, b.Texture == _white ? b.Mesh.Untextured : b.Mesh, b.Model, b.Inverse, b.Color, b.Lit, b.UvScale);
            }

            var last = i + 1 == _blendedCount;
            if (last || _blended[i + 1].Texture != b.Texture || (_blended[i + 1].Lit && _blended[i + 1].Texture != _white) != onGpu)
            {
                DrawBatch(b.Texture, _blendedBatch);
                DrawLit(b.Texture, _blendedLitBatch);
                _blendedBatch.Clear();
                _blendedLitBatch.Clear();
            }
        }

        // Drop the references until the next frame fills the list again.
        Array.Clear(_blended, 0, _blendedCount);
    }

    private void DrawLit(Texture2D texture, VertexBatch<LitVertex> batch)
    {
        if (batch.IndexCount == 0)
        {
            return;
        }

        _lit.Texture = texture;
        _lit.CurrentTechnique.Passes[0].Apply();
        batch.Draw(_device);
    }

    private void DrawBatch(Texture2D texture, VertexBatch<VertexPositionColorTexture> batch)
    {
        if (batch.IndexCount == 0)
        {
            return;
        }

        var effect = _plain;
        if (texture != _white)
        {
            effect = _textured;
            effect.Texture = texture;
        }

        effect.CurrentTechnique.Passes[0].Apply();
        batch.Draw(_device);
    }

    /// <summary>Orders see-through meshes far to near, so nearer ones blend over farther ones.</summary>
    internal static void SortFarToNear(Span<Blended> items) => items.Sort(FarFirst);

    /// <summary>A white disc with a soft edge, for particles.</summary>
    private static Texture2D MakeDot(GraphicsDevice device, int size)
    {
        var pixels = new Color[size * size];
        var r = size / 2f;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var dx = (x + 0.5f - r) / r;
                var dy = (y + 0.5f - r) / r;
                var d = MathF.Sqrt((dx * dx) + (dy * dy));
                var a = Math.Clamp((1f - d) * 3f, 0f, 1f);
                var k = (int)(a * 255f);
                pixels[(y * size) + x] = new Color(k, k, k, k);
            }
        }

        var t = new Texture2D(device, size, size);
        t.SetData(pixels);
        return t;
    }

    /// <summary>Fills a vertex of a mesh from its placed position and its own normal and texture coordinate.</summary>
    private interface IVertexMaker<TVertex>
    {
        void Make(ref TVertex v, Vector3 position, Num.Vector3 normal, in Num.Matrix4x4 normalMatrix, Num.Vector2 uv);
    }

    /// <summary>A vertex that the GPU lights: placed normal, colour and texture coordinate.</summary>
    private readonly struct GpuLit(Color colour, Num.Vector2 uvScale) : IVertexMaker<LitVertex>
    {
        public void Make(ref LitVertex v, Vector3 position, Num.Vector3 normal, in Num.Matrix4x4 normalMatrix, Num.Vector2 uv)
        {
            var n = Num.Vector3.Normalize(Num.Vector3.TransformNormal(normal, normalMatrix));
            v.Position = position;
            v.Normal = new Vector3(n.X, n.Y, n.Z);
            v.Color = colour;
            v.Uv = new Vector2(uv.X * uvScale.X, uv.Y * uvScale.Y);
        }
    }

    /// <summary>A vertex lit here (when <paramref name="lit"/>), so that the GPU only places and colours it.</summary>
    private readonly struct CpuLit(Color colour, bool lit, Num.Vector2 uvScale) : IVertexMaker<VertexPositionColorTexture>
    {
        private readonly Num.Vector3 _rgb = new Num.Vector3(colour.R, colour.G, colour.B) / 255f;

        public void Make(ref VertexPositionColorTexture v, Vector3 position, Num.Vector3 normal, in Num.Matrix4x4 normalMatrix, Num.Vector2 uv)
        {
            v.Position = position;
            v.TextureCoordinate = new Vector2(uv.X * uvScale.X, uv.Y * uvScale.Y);
            if (!lit)
            {
                v.Color = colour;
                return;
            }

            // Ambient plus the light's share by the angle it falls at, per vertex, clamped as a vertex colour is.
            var n = Num.Vector3.Normalize(Num.Vector3.TransformNormal(normal, normalMatrix));
            var shade = Num.Vector3.Clamp(_rgb * (Ambient + (LightColour * MathF.Max(0f, Num.Vector3.Dot(n, ToLight)))), Num.Vector3.Zero, Num.Vector3.One);
            shade = (shade * 255f) + new Num.Vector3(0.5f);
            v.Color = new Color((byte)shade.X, (byte)shade.Y, (byte)shade.Z, colour.A);
        }
    }

    internal readonly record struct Blended(MeshData Mesh, Num.Matrix4x4 Model, Num.Matrix4x4 Inverse, EngineColor Color, Texture2D Texture, bool Lit, float DistanceSquared, Num.Vector2 UvScale);
}
