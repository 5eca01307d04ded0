/*
 * Draws a fixed scene for a set number of frames and works out the frame rate. LoadContent builds
 * the meshes, textures and part list, then sizes the arrays that are refilled each frame. Each
 * Draw poses the parts for a time taken from the frame counter, draws them either one call per
 * part or merged into a single call, and adds smoke and the overlay. The part list is shared by
 * position: BuildScene fills it, and Pose and DrawSmoke find parts by counting, so their orders
 * must agree. The last frame sets Rate and exits.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Num = System.Numerics;

namespace CrowdBattle.DrawReference;

/// <summary>
/// The window benchmark's picture drawn the plain MonoGame way: 300 running, shooting figures with gun smoke, four
/// spinning pinwheels on a lit ground, a full-screen vignette, a label and four blinking pointers, at 1280 × 720
/// without waiting for the display. Its figures are posed by a few sines instead of an engine, so it measures drawing.
/// </summary>
internal sealed class ReferenceGame : Microsoft.Xna.Framework.Game
{
    private const int Figures = 300;
    private const int PuffsPerFigure = 5;
    /// <summary>
    /// Parts are posed with z pointing forward, while MonoGame looks along negative z. Multiplied
    /// in last, this mirrors the finished pose and also reverses each triangle's winding, which the
    /// shapes allow for.
    /// </summary>
    private static readonly Num.Matrix4x4 Flip = Num.Matrix4x4.CreateScale(1f, 1f, -1f);
    // The four pointers: where on the screen's edge, their colours and their weights.
    private static readonly Point[] Edges = [new(0, 360), new(1280, 432), new(384, 720), new(768, 0)];
    private static readonly Color[] Colours = [new(0.9f, 0.3f, 0.25f), new(0.25f, 0.45f, 0.95f), new(0.95f, 0.8f, 0.2f), new(0.6f, 0.3f, 0.85f)];
    /// <summary>
    /// Read at the same index as Edges and Colours, so another pointer needs an entry in all three
    /// arrays.
    /// </summary>
    private static readonly string[] Weights = ["25", "50", "75", "100"];

    private readonly GraphicsDeviceManager _graphics;
    private readonly int _warmup;
    private readonly int _measured;
    private readonly bool _perPart;
    private readonly string? _font;
    private readonly string? _screenshot;
    private readonly Stopwatch _clock = new();
    /// <summary>
    /// Seven parts per figure fill 0 to 2099, the ground is 2100, and each pinwheel adds a post and
    /// two blades, 2113 in all.
    /// </summary>
    private readonly List<Part> _parts = [];
    private Mesh[] _meshes = [];
    private BasicEffect? _lit;
    private BasicEffect? _smoke;
    private Texture2D? _dot;
    private Texture2D? _vignette;
    private Texture2D? _white;
    private SpriteBatch? _sprites;
    private FontSystem? _fonts;
    private Vertex[] _batch = [];
    private int[] _batchIndices = [];
    private VertexPositionColorTexture[] _puffs = [];
    private int[] _puffIndices = [];
    /// <summary>
    /// Counts Draw calls from 1. It sets the animation time, starts the clock and decides when to
    /// stop.
    /// </summary>
    private int _frame;

    public ReferenceGame(int warmup, int measured, bool perPart, string? font, string? screenshot = null)
    {
        _screenshot = screenshot;
        _warmup = warmup;
        _measured = measured;
        _perPart = perPart;
        _font = font;
        // HiDef permits the 32-bit indices used below. With the display wait off here and the
        // fixed time step off below, nothing holds the loop to a set pace.
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            GraphicsProfile = GraphicsProfile.HiDef,
            SynchronizeWithVerticalRetrace = false,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
    }

    /// <summary>Frames per second over the measured frames, once they are drawn.</summary>
    public double Rate { get; private set; }

    /// <summary>
    /// The values index _meshes, so their order must match the shapes array in LoadContent.
    /// </summary>
    private enum Kind
    {
        Box,
        Sphere,
        Capsule,
        Cylinder,
        Plane,
    }

    protected override void LoadContent()
    {
        var d = GraphicsDevice;
        Shape[] shapes = [Shape.Box(), Shape.Round(4, 10, 0f), Shape.Round(3, 10, 1f), Shape.Cylinder(12), Shape.Plane()];
        _meshes = Array.ConvertAll(shapes, s => new Mesh(d, s));
        // The effect multiplies vertex colour by DiffuseColor. One drawing mode puts the part's
        // colour in the vertices and the other in DiffuseColor, leaving the other factor white, so
        // both give the same picture.
        _lit = new BasicEffect(d) { LightingEnabled = true, VertexColorEnabled = true, AmbientLightColor = new Vector3(0.42f, 0.44f, 0.48f), SpecularColor = Vector3.Zero };
        _lit.DirectionalLight0.Enabled = true;
        _lit.DirectionalLight0.Direction = Vector3.Normalize(new Vector3(0.45f, -1f, -0.55f));
        _lit.DirectionalLight0.DiffuseColor = new Vector3(0.72f, 0.7f, 0.66f);
        _lit.DirectionalLight0.SpecularColor = Vector3.Zero;
        _smoke = new BasicEffect(d) { VertexColorEnabled = true, TextureEnabled = true };
        // Solid out to a third of the width from the centre, then fading to nothing at half: a
        // distance of 0.4 gives (1 - 0.8) * 3 = 0.6. Colour equals alpha because AlphaBlend
        // expects premultiplied colours.
        _dot = Texture(d, 32, 32, (x, y) => { var a = Math.Clamp((1f - (2f * Num.Vector2.Distance(new(x, y), new(0.5f)))) * 3f, 0f, 1f); return new Color(a, a, a, a); });
        _vignette = Texture(d, 320, 180, (x, y) =>
        {
            // Clear up to a distance of 0.275 from the centre and strongest in the corners, about
            // 0.78. Distances are in fractions of width and height, so the clear area is an
            // ellipse on screen.
            var a = Math.Clamp(Num.Vector2.Distance(new(x, y), new(0.5f)) * 2f - 0.55f, 0f, 1f) * 0.9f;
            return new Color(0.05f * a, 0.05f * a, 0.12f * a, a);
        });
        // One white pixel, stretched and tinted to make the pointers' rectangles.
        _white = Texture(d, 1, 1, (_, _) => Color.White);
        _sprites = new SpriteBatch(d);
        if (_font is not null)
        {
            _fonts = new FontSystem();
            _fonts.AddFont(File.ReadAllBytes(_font));
        }

        // The parts must exist before the totals below are taken. The list does not grow
        // afterwards, so the batch arrays fit exactly and are reused each frame.
        BuildScene();
        var vertices = 0;
        var indices = 0;
        foreach (var part in _parts)
        {
            vertices += _meshes[(int)part.Kind].Shape.Positions.Length;
            indices += _meshes[(int)part.Kind].Shape.Indices.Length;
        }

        _batch = new Vertex[vertices];
        _batchIndices = new int[indices];
        _puffs = new VertexPositionColorTexture[Figures * PuffsPerFigure * 4];
        _puffIndices = new int[Figures * PuffsPerFigure * 6];
        for (var q = 0; q < Figures * PuffsPerFigure; q++)
        {
            int[] quad = [0, 1, 2, 0, 2, 3];
            for (var k = 0; k < 6; k++)
            {
                // The quads' indices never change, so they are filled once: quad 1 uses 4, 5, 6
                // and 4, 6, 7.
                _puffIndices[(q * 6) + k] = (q * 4) + quad[k];
            }
        }
    }

    protected override void UnloadContent()
    {
        foreach (var m in _meshes)
        {
            m.Dispose();
        }

        _lit?.Dispose();
        _smoke?.Dispose();
        _dot?.Dispose();
        _vignette?.Dispose();
        _white?.Dispose();
        _sprites?.Dispose();
        _fonts?.Dispose();
    }

    protected override void Draw(GameTime gameTime)
    {
        _frame++;
        // The counter is already 1 on the first call, so a warm-up of 0 would never start the
        // clock; Main accepts only positive counts.
        if (_frame == _warmup)
        {
            _clock.Restart();
        }

        // A fixed step a frame, as the window's measured runs take.
        var t = _frame / 60f;
        // Must precede the drawing, which reads the parts' World matrices, the smoke included.
        Pose(t);
        var d = GraphicsDevice;
        d.Clear(new Color(0.5f, 0.65f, 0.8f));
        // The camera sways 1.5 units to either side once every 4 seconds and looks 40 degrees down
        // along negative z.
        var eye = new Vector3(MathF.Sin(t * MathF.Tau / 4f) * 1.5f, 16f, 20f);
        var view = Matrix.CreateLookAt(eye, eye + new Vector3(0f, -MathF.Sin(MathHelper.ToRadians(40f)), -MathF.Cos(MathHelper.ToRadians(40f))), Vector3.Up);
        var projection = Matrix.CreatePerspectiveFieldOfView(MathHelper.ToRadians(55f), 1280f / 720f, 0.3f, 1000f);
        var lit = _lit!;
        lit.View = view;
        lit.Projection = projection;
        // Set again each frame, because the smoke and the sprite batch of the frame before leave
        // their own states on the device.
        d.BlendState = BlendState.Opaque;
        d.DepthStencilState = DepthStencilState.Default;
        d.RasterizerState = RasterizerState.CullCounterClockwise;
        if (_perPart)
        {
            DrawPerPart(lit);
        }
        else
        {
            DrawBatched(lit);
        }

        // Smoke follows the solid parts so that it can be tested against their depth, and the
        // overlay comes last to lie on top.
        DrawSmoke(t, view, projection);
        DrawOverlay();
        base.Draw(gameTime);
        if (_frame == _warmup + _measured)
        {
            // Taken before the screenshot, so reading back and encoding the picture do not count:
            // 600 frames in 2 seconds give 300.
            Rate = _measured / _clock.Elapsed.TotalSeconds;
            if (_screenshot is not null)
            {
                Save(_screenshot);
            }

            Exit();
        }
    }

    /// <summary>
    /// One draw call for each of the 2113 parts, with the transforms left to the GPU.
    /// </summary>
    private void DrawPerPart(BasicEffect lit)
    {
        var d = GraphicsDevice;
        foreach (var part in _parts)
        {
            var mesh = _meshes[(int)part.Kind];
            lit.World = Xna(part.World * Flip);
            lit.DiffuseColor = part.Colour;
            // Apply sends the effect's parameters to the device, so it must follow the World and
            // DiffuseColor of this part.
            lit.CurrentTechnique.Passes[0].Apply();
            d.SetVertexBuffer(mesh.Vertices);
            d.Indices = mesh.Indices;
            d.DrawIndexedPrimitives(PrimitiveType.TriangleList, 0, 0, mesh.Shape.Indices.Length / 3);
        }
    }

    /// <summary>
    /// Transforms every vertex on the CPU and draws the whole scene in one call.
    /// </summary>
    private void DrawBatched(BasicEffect lit)
    {
        var vertices = 0;
        var indices = 0;
        foreach (var part in _parts)
        {
            var shape = _meshes[(int)part.Kind].Shape;
            var world = part.World * Flip;
            // Parts are scaled unevenly, which would tilt normals moved by the world matrix
            // itself; the inverse transpose keeps them square to their surface. The scales are all
            // nonzero, so the inverse exists.
            Num.Matrix4x4.Invert(world, out var inverse);
            var normals = Num.Matrix4x4.Transpose(inverse);
            var colour = new Color(part.Colour);
            // Runs before the vertex loop, while the running count is still this part's first
            // vertex. The first capsule has 88 vertices, so index 0 of the head after it becomes
            // 88.
            for (var i = 0; i < shape.Indices.Length; i++)
            {
                _batchIndices[indices++] = shape.Indices[i] + vertices;
            }

            for (var i = 0; i < shape.Positions.Length; i++)
            {
                var p = Num.Vector3.Transform(shape.Positions[i], world);
                var n = Num.Vector3.Normalize(Num.Vector3.TransformNormal(shape.Normals[i], normals));
                _batch[vertices++] = new Vertex(new Vector3(p.X, p.Y, p.Z), new Vector3(n.X, n.Y, n.Z), colour);
            }
        }

        // Positions are already in world space and colours in the vertices, so the effect must
        // change neither.
        lit.World = Matrix.Identity;
        lit.DiffuseColor = Vector3.One;
        lit.CurrentTechnique.Passes[0].Apply();
        // The figures alone have 300 * 307 = 92,100 vertices, more than 16-bit indices can reach.
        GraphicsDevice.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _batch, 0, vertices, _batchIndices, 0, indices / 3);
    }

    private void DrawSmoke(float t, Matrix view, Matrix projection)
    {
        // The inverse of the view gives the camera's own right and up axes in the world, which
        // turn each puff to face it.
        var camera = Matrix.Invert(view);
        var n = 0;
        for (var f = 0; f < Figures; f++)
        {
            // The gun is the seventh part of each figure, hence the offset of 6.
            var gun = _parts[(f * 7) + 6].World;
            // The muzzle, in the gun box's own unit space.
            var muzzle = Num.Vector3.Transform(new Num.Vector3(0f, 0.5f, 0.73f), gun);
            // Normalized because the gun's matrix also carries its scale, which would shorten the
            // puffs' travel.
            var ahead = Num.Vector3.Normalize(Num.Vector3.TransformNormal(Num.Vector3.UnitZ, gun));
            for (var k = 0; k < PuffsPerFigure; k++)
            {
                // Each puff repeats a 0.6 second life, with a figure's puffs 0.125 seconds apart
                // and each figure shifted a little. At t = 0.5, puff 1 of figure 0 is at 0.625 %
                // 0.6 = 0.025.
                var age = (t + (k * 0.125f) + (f * 0.0137f)) % 0.6f;
                var at = muzzle + (ahead * (1.2f * age)) + new Num.Vector3(0f, 0.5f * age * age, 0f);
                // The half-width grows from 0.08 at birth to 0.2 at the end of the puff's life.
                var half = 0.08f * (1f + (1.5f * age / 0.6f));
                // The same mirror as Flip, done by hand because the puffs do not pass through a
                // World matrix.
                var centre = new Vector3(at.X, at.Y, -at.Z);
                var right = camera.Right * half;
                var up = camera.Up * half;
                // A grey of 0.9 already multiplied by the alpha of 0.7.
                var c = new Color(0.63f, 0.63f, 0.63f, 0.7f);
                _puffs[n++] = new VertexPositionColorTexture(centre - right - up, c, new Vector2(0f, 1f));
                _puffs[n++] = new VertexPositionColorTexture(centre + right - up, c, new Vector2(1f, 1f));
                _puffs[n++] = new VertexPositionColorTexture(centre + right + up, c, new Vector2(1f, 0f));
                _puffs[n++] = new VertexPositionColorTexture(centre - right + up, c, new Vector2(0f, 0f));
            }
        }

        var d = GraphicsDevice;
        d.BlendState = BlendState.AlphaBlend;
        // Tests depth without writing it, so solid parts hide puffs but puffs do not cut one
        // another out.
        d.DepthStencilState = DepthStencilState.DepthRead;
        d.RasterizerState = RasterizerState.CullNone;
        d.SamplerStates[0] = SamplerState.LinearClamp;
        var smoke = _smoke!;
        smoke.View = view;
        smoke.Projection = projection;
        smoke.Texture = _dot;
        smoke.CurrentTechnique.Passes[0].Apply();
        // Four vertices make two triangles, so the triangle count is half of n: 3000 for 6000.
        d.DrawUserIndexedPrimitives(PrimitiveType.TriangleList, _puffs, 0, n, _puffIndices, 0, n / 2);
    }

    private void DrawOverlay()
    {
        var sprites = _sprites!;
        sprites.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend);
        sprites.Draw(_vignette, new Rectangle(0, 0, 1280, 720), Color.White);
        var font = _fonts?.GetFont(32f);
        var small = _fonts?.GetFont(17f);
        for (var i = 0; i < Edges.Length; i++)
        {
            // Integer division gives 12 frames shown and 12 hidden, and each pointer runs 3 frames
            // ahead of the one before. Pointer 0 is hidden for frames 12 to 23.
            if ((_frame + (i * 3)) / 12 % 2 == 0)
            {
                // Centred on its edge point, then pushed back inside the screen: x = 1280 gives
                // 1252, clamped to 1224.
                var at = new Rectangle(Math.Clamp(Edges[i].X - 28, 0, 1280 - 56), Math.Clamp(Edges[i].Y - 36, 0, 720 - 72), 56, 72);
                sprites.Draw(_white, at, Colours[i]);
                small?.DrawText(sprites, Weights[i], new Vector2(at.X + 16, at.Y + 10), Color.White);
            }
        }

        font?.DrawText(sprites, "300 figures", new Vector2(560f, 12f), Color.White);
        sprites.End();
    }

    /// <summary>The figures in rows, the ground and the pinwheels, each part with its world matrix filled in by <see cref="Pose"/>.</summary>
    private void BuildScene()
    {
        Vector3[] skins = [new(0.9f, 0.3f, 0.25f), new(0.25f, 0.45f, 0.95f), new(0.95f, 0.8f, 0.2f)];
        var gun = new Vector3(0.15f, 0.15f, 0.17f);
        for (var i = 0; i < Figures; i++)
        {
            var skin = skins[i % 3];
            // Body, head, arms, legs, then the gun: Pose fills them in this order.
            _parts.Add(new Part(Kind.Capsule, skin));
            _parts.Add(new Part(Kind.Sphere, skin));
            _parts.Add(new Part(Kind.Box, skin));
            _parts.Add(new Part(Kind.Box, skin));
            _parts.Add(new Part(Kind.Box, skin));
            _parts.Add(new Part(Kind.Box, skin));
            _parts.Add(new Part(Kind.Box, gun));
        }

        // The 10 wide square becomes 40 wide. Ground and posts get their matrices here because
        // Pose steps past them.
        _parts.Add(new Part(Kind.Plane, new Vector3(0.4f, 0.6f, 0.35f)) { World = Num.Matrix4x4.CreateScale(4f, 1f, 4f) });
        for (var i = 0; i < 4; i++)
        {
            // The cylinder is 2 high, so a scale of 1.5 raised by 1.5 stands from the ground to a
            // height of 3.
            var post = Num.Matrix4x4.CreateScale(0.3f, 1.5f, 0.3f) * Num.Matrix4x4.CreateTranslation(-9f + (i * 6f), 1.5f, 9f);
            _parts.Add(new Part(Kind.Cylinder, gun) { World = post });
            _parts.Add(new Part(Kind.Box, skins[1]));
            _parts.Add(new Part(Kind.Box, skins[1]));
        }
    }

    /// <summary>
    /// The counter walks the parts in BuildScene's order; a part added there needs a matching step
    /// here. With System.Numerics the leftmost matrix of a product applies first.
    /// </summary>
    private void Pose(float t)
    {
        var at = 0;
        for (var i = 0; i < Figures; i++)
        {
            // Rows of 20, 1.4 apart: figure 25 is in column 5 of row 1, at x = -6.3 and z = -4.6.
            var root = Num.Matrix4x4.CreateTranslation((((i % 20) - 9.5f) * 1.4f), 0f, ((i / 20) * 1.4f) - 6f);
            // 2.2 strides a second, with each figure starting at a different point: figure 3
            // starts 0.11 of a stride in.
            var phase = (t * MathF.Tau * 2.2f) + ((i * 0.37f % 1f) * MathF.Tau);
            var swing = MathF.Sin(phase);
            // Seven shots a second, each recoil falling from 1 to 0 over the first 30 percent of
            // its interval. Halfway through that, at 0.15, the kick is 0.5.
            var kick = (t * 7f) % 1f < 0.3f ? 1f - ((t * 7f) % 1f / 0.3f) : 0f;
            var body = Num.Matrix4x4.CreateRotationZ(Deg(4f * swing)) * Num.Matrix4x4.CreateTranslation(0f, 0.75f + (MathF.Abs(swing) * 0.06f), 0f) * root;
            Joint(at++, new(0f, 0.3f, 0f), new(0.45f, 0.32f, 0.3f), body);
            Joint(at++, new(0f, 0.17f, 0f), new(0.34f), Num.Matrix4x4.CreateRotationX(Deg(3f * MathF.Sin(2f * phase))) * Num.Matrix4x4.CreateTranslation(0f, 0.7f, 0f) * body);
            // The arms hang along negative y, so -80 degrees about x swings them forward, and full
            // recoil brings them level at -90.
            var aim = Num.Matrix4x4.CreateRotationX(Deg(-80f - (10f * kick)));
            Joint(at++, new(0f, -0.22f, 0f), new(0.12f, 0.45f, 0.12f), aim * Num.Matrix4x4.CreateTranslation(-0.3f, 0.55f, 0f) * body);
            var rightArm = aim * Num.Matrix4x4.CreateTranslation(0.3f, 0.55f, 0f) * body;
            Joint(at++, new(0f, -0.22f, 0f), new(0.12f, 0.45f, 0.12f), rightArm);
            // Legs hang from the root rather than the body, so they neither bob nor roll with it,
            // and they swing in opposition.
            Joint(at++, new(0f, -0.37f, 0f), new(0.15f, 0.75f, 0.16f), Num.Matrix4x4.CreateRotationX(Deg(35f * swing)) * Num.Matrix4x4.CreateTranslation(-0.12f, 0.75f, 0f) * root);
            Joint(at++, new(0f, -0.37f, 0f), new(0.15f, 0.75f, 0.16f), Num.Matrix4x4.CreateRotationX(Deg(-35f * swing)) * Num.Matrix4x4.CreateTranslation(0.12f, 0.75f, 0f) * root);
            // The 90 degree turn undoes the arm's raise, so the barrel points forward. The recoil
            // shift comes first and therefore runs along the barrel.
            var gun = Num.Matrix4x4.CreateTranslation(0f, 0f, -0.12f * kick) * Num.Matrix4x4.CreateRotationX(Deg(90f)) * Num.Matrix4x4.CreateTranslation(0f, -0.4f, 0.06f) * rightArm;
            Joint(at++, new(0f, 0f, 0.12f), new(0.08f, 0.1f, 0.45f), gun);
        }

        at++;
        for (var i = 0; i < 4; i++)
        {
            at++;
            // A quarter turn a second, with every other pinwheel reversed, just above the top of
            // its post.
            var rotor = Num.Matrix4x4.CreateRotationY(Deg((i % 2 == 0 ? 90f : -90f) * t)) * Num.Matrix4x4.CreateTranslation(-9f + (i * 6f), 3.1f, 9f);
            for (var v = 0; v < 2; v++)
            {
                _parts[at++].World = Num.Matrix4x4.CreateScale(3f, 0.15f, 0.5f) * Num.Matrix4x4.CreateRotationY(Deg(v * 90f)) * rotor;
            }
        }
    }

    /// <summary>The frame just drawn as a PNG file, opaque.</summary>
    private void Save(string path)
    {
        var d = GraphicsDevice;
        // The size must match the back buffer, which still holds this frame because Draw has not
        // yet returned.
        var pixels = new Color[1280 * 720];
        d.GetBackBufferData(pixels);
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i].A = 255;
        }

        using var shot = new Texture2D(d, 1280, 720);
        shot.SetData(pixels);
        using var file = File.Create(path);
        shot.SaveAsPng(file, 1280, 720);
    }

    /// <summary>
    /// Scales the unit shape, moves it off its pivot, then applies the joint, so a limb turns about
    /// its end and its scale does not stretch the offset.
    /// </summary>
    private void Joint(int part, Num.Vector3 at, Num.Vector3 scale, in Num.Matrix4x4 joint) =>
        _parts[part].World = Num.Matrix4x4.CreateScale(scale) * Num.Matrix4x4.CreateTranslation(at) * joint;

    private static float Deg(float degrees) => degrees * MathF.PI / 180f;

    /// <summary>
    /// Both libraries treat vectors as rows and keep translation in the fourth row, so the fields
    /// copy across without a transpose.
    /// </summary>
    private static Matrix Xna(in Num.Matrix4x4 m) =>
        new(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    private static Texture2D Texture(GraphicsDevice d, int w, int h, Func<float, float, Color> pixel)
    {
        var pixels = new Color[w * h];
        for (var y = 0; y < h; y++)
        {
            for (var x = 0; x < w; x++)
            {
                // Samples at pixel centres in fractions of the size, so the first of 32 columns is
                // at 0.5 / 32.
                pixels[(y * w) + x] = pixel((x + 0.5f) / w, (y + 0.5f) / h);
            }
        }

        var t = new Texture2D(d, w, h);
        t.SetData(pixels);
        return t;
    }

    private sealed class Part(Kind kind, Vector3 colour)
    {
        public Kind Kind { get; } = kind;

        public Vector3 Colour { get; } = colour;

        public Num.Matrix4x4 World { get; set; } = Num.Matrix4x4.Identity;
    }

    /// <summary>A shape in static GPU buffers.</summary>
    private sealed class Mesh : IDisposable
    {
        public Mesh(GraphicsDevice d, Shape shape)
        {
            Shape = shape;
            var vertices = new Vertex[shape.Positions.Length];
            for (var i = 0; i < vertices.Length; i++)
            {
                var (p, n) = (shape.Positions[i], shape.Normals[i]);
                vertices[i] = new Vertex(new Vector3(p.X, p.Y, p.Z), new Vector3(n.X, n.Y, n.Z), Color.White);
            }

            Vertices = new VertexBuffer(d, Vertex.Declaration, vertices.Length, BufferUsage.WriteOnly);
            Vertices.SetData(vertices);
            Indices = new IndexBuffer(d, IndexElementSize.ThirtyTwoBits, shape.Indices.Length, BufferUsage.WriteOnly);
            Indices.SetData(shape.Indices);
        }

        public Shape Shape { get; }

        public VertexBuffer Vertices { get; }

        public IndexBuffer Indices { get; }

        public void Dispose()
        {
            Vertices.Dispose();
            Indices.Dispose();
        }
    }

    /// <summary>
    /// The offsets in Declaration, 0, 12 and 24, rest on this packed field order, 28 bytes in all.
    /// Reordering fields means changing both.
    /// </summary>
    [StructLayout(LayoutKind.Sequential, Pack = 1)]
    private readonly struct Vertex(Vector3 position, Vector3 normal, Color colour) : IVertexType
    {
        public static readonly VertexDeclaration Declaration = new(
            new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
            new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
            new VertexElement(24, VertexElementFormat.Color, VertexElementUsage.Color, 0));

        public readonly Vector3 Position = position;
        public readonly Vector3 Normal = normal;
        public readonly Color Colour = colour;

        VertexDeclaration IVertexType.VertexDeclaration => Declaration;
    }
}
