/*
 * Draws one frame of the user interface by turning each graphic into coloured, textured vertices.
 * Draw sets the projection and device state, then walks the draw list back to front and hands each
 * graphic to the method for its kind. All of them end in Use, which names the texture for the
 * vertices that follow, and then reserve room in the shared batch. Text takes a detour through
 * FontStashSharp, which calls back into DrawQuad for the glyphs. Flush sends the waiting vertices
 * with the current texture, so paint order survives only if Use comes before each reservation and
 * Flush comes before a change of device state.
 */
using Engine.Core;
using Engine.UI;
using FontStashSharp;
using FontStashSharp.Interfaces;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using EngineColor = Engine.Core.Color;
using Num = System.Numerics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CrowdBattle.Desktop;

/// <summary>
/// Draws the screen-space overlay in the engine's draw order: images (plain, sprite, filled), sliders and text.
/// Rectangles and glyphs go into one batch of quads in MonoGame screen space, flushed when the texture changes;
/// colours are premultiplied by their alpha (including the fading panels above them).
/// </summary>
internal sealed class UiRenderer : IFontStashRenderer2, IDisposable
{
    /// <summary>
    /// Triangles in a full pie; a part turn gets its share, rounded up.
    /// </summary>
    private const int RadialSteps = 64;

    private readonly GraphicsDevice _device;
    private readonly FontSystem _fonts;
    private readonly BasicEffect _effect;
    private readonly Texture2D _white;
    private readonly VertexBatch<VertexPositionColorTexture> _batch = new();
    private readonly TextureCache _textures;
    /// <summary>
    /// Differs from the usual CullNone state by its scissor test; DrawText switches to it only
    /// while it draws text that is too wide.
    /// </summary>
    private readonly RasterizerState _clipped = new() { CullMode = CullMode.None, ScissorTestEnable = true };
    /// <summary>
    /// The texture that the vertices waiting in the batch belong to; null until the first Use.
    /// </summary>
    private Texture2D? _current;
    /// <summary>
    /// Needed to turn the engine's upward y into MonoGame's downward y. Draw sets it before any
    /// corner is converted.
    /// </summary>
    private int _screenHeight;

    public UiRenderer(GraphicsDevice device, FontSystem fonts, TextureCache textures)
    {
        _textures = textures;
        _device = device;
        _fonts = fonts;
        // Plain colours are drawn with this single white texel, so they share the effect and the
        // batch with sprites: white times the vertex colour is the vertex colour.
        _white = new Texture2D(device, 1, 1);
        _white.SetData([XnaColor.White]);
        // World and view stay identity because vertices are already in screen pixels; only the
        // projection changes, in Draw.
        _effect = new BasicEffect(device)
        {
            LightingEnabled = false,
            VertexColorEnabled = true,
            TextureEnabled = true,
            World = Matrix.Identity,
            View = Matrix.Identity,
        };
    }

    public GraphicsDevice GraphicsDevice => _device;

    /// <summary>Draws every graphic of the overlay, back to front.</summary>
    public void Draw(World world)
    {
        // An empty list returns before any device state is touched.
        var list = UIEventSystem.Of(world).BuildDrawList();
        if (list.Count == 0)
        {
            return;
        }

        _screenHeight = world.Screen.Height;
        // Bottom is the screen height and top is 0, so pixel (0, 0) is the top-left corner and y
        // grows downwards.
        _effect.Projection = Matrix.CreateOrthographicOffCenter(0f, world.Screen.Width, world.Screen.Height, 0f, -1f, 1f);
        // AlphaBlend adds the source colour as it is, which is why colours and texels must already
        // be multiplied by alpha. With depth off, list order alone decides what covers what.
        _device.BlendState = BlendState.AlphaBlend;
        _device.DepthStencilState = DepthStencilState.None;
        _device.RasterizerState = RasterizerState.CullNone;
        _device.SamplerStates[0] = SamplerState.LinearClamp;
        // One buffer serves the whole loop; a stackalloc inside it would take more stack for each
        // graphic until the method returns.
        Span<Num.Vector2> corners = stackalloc Num.Vector2[4];
        for (var i = 0; i < list.Count; i++)
        {
            var g = list[i];
            // A graphic whose groups have faded it out entirely is skipped before its corners are
            // worked out.
            CanvasGroup.Resolve(g.Transform, out var groupAlpha, out _, out _);
            if (groupAlpha <= 0f)
            {
                continue;
            }

            // The corners are used throughout in the order bottom-left, top-left, top-right,
            // bottom-right, with y upwards.
            g.GetScreenCorners(corners);
            switch (g)
            {
                case Image image:
                    DrawImage(image, corners, groupAlpha);
                    break;
                case Slider slider:
                    DrawSlider(slider, corners, groupAlpha);
                    break;
                case Text text:
                    DrawText(text, corners, groupAlpha);
                    break;
            }
        }

        // The last run of vertices has no later texture change to push it out.
        Flush();
    }

    /// <summary>
    /// Called by FontStashSharp for each glyph during font.DrawText, with finished screen positions
    /// and colours. The corners are stored going round the quad, so the bottom right goes in before
    /// the bottom left, unlike the parameter order. A change of glyph texture flushes what came
    /// before.
    /// </summary>
    public void DrawQuad(Texture2D texture, ref VertexPositionColorTexture topLeft, ref VertexPositionColorTexture topRight, ref VertexPositionColorTexture bottomLeft, ref VertexPositionColorTexture bottomRight)
    {
        Use(texture);
        var first = _batch.ReserveQuad();
        var v = _batch.Vertices;
        v[first] = topLeft;
        v[first + 1] = topRight;
        v[first + 2] = bottomRight;
        v[first + 3] = bottomLeft;
    }

    /// <summary>
    /// Releases what this class created; the device, fonts and texture cache were passed in and are
    /// left alone.
    /// </summary>
    public void Dispose()
    {
        _effect.Dispose();
        _white.Dispose();
        _batch.Dispose();
        _clipped.Dispose();
    }

    private void DrawImage(Image image, ReadOnlySpan<Num.Vector2> c, float groupAlpha)
    {
        var colour = Premultiplied(image.Color, groupAlpha);
        var texture = _white;
        Num.Vector4 uv = new(0f, 0f, 1f, 1f);
        bool[]? blank = null;
        int columns = 0, rows = 0;
        if (image.Sprite is { } sprite)
        {
            // Get must come before BlankCells, which looks only at pixels the cache has already
            // uploaded.
            texture = _textures.Get(sprite.Texture);
            blank = _textures.BlankCells(sprite.Texture, out columns, out rows);
            // The sprite's rectangle counts from the texture's bottom-left; MonoGame's texture space from its top-left.
            var r = sprite.Rect;
            float w = sprite.Texture.Width, h = sprite.Texture.Height;
            // Held as (left, top, right, bottom). In a texture 100 high, a sprite with Y 20 and
            // height 30 gets top 1 - 50/100 = 0.5 and bottom 1 - 20/100 = 0.8.
            uv = new Num.Vector4(r.X / w, 1f - ((r.Y + r.Height) / h), (r.X + r.Width) / w, 1f - (r.Y / h));
        }

        // FillAmount counts only for filled images; the other types are drawn whole.
        var fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f)
        {
            return;
        }

        if (image.Type == ImageType.Filled && image.FillMethod == FillMethod.Radial360 && fill < 1f)
        {
            Radial(texture, c, uv, fill, colour);
            return;
        }

        // The blank cells describe the whole texture, so they fit only an unfilled-in-part image
        // whose sprite covers all of it. Such a sprite gives exactly 0 and 1 here, so the exact
        // comparison holds.
        if (blank is not null && fill >= 1f && uv == new Num.Vector4(0f, 0f, 1f, 1f))
        {
            QuadsWithout(blank, columns, rows, texture, c, colour);
            return;
        }

        Num.Vector2 bl = c[0], tl = c[1], tr = c[2], br = c[3];
        if (image.Type == ImageType.Filled && fill < 1f)
        {
            if (image.FillMethod == FillMethod.Vertical)
            {
                // Keeps the bottom part. The top edge of the texture moves along with the corners,
                // so the picture is cropped and not squashed: with uv from 0 to 1 and a fill of
                // 0.25, uv.Y becomes 0.75.
                tl = Num.Vector2.Lerp(bl, tl, fill);
                tr = Num.Vector2.Lerp(br, tr, fill);
                uv.Y = uv.W - ((uv.W - uv.Y) * fill);
            }
            else
            {
                // Any other fill method that gets here keeps the left part, cropping the texture's
                // right edge in the same way.
                tr = Num.Vector2.Lerp(tl, tr, fill);
                br = Num.Vector2.Lerp(bl, br, fill);
                uv.Z = uv.X + ((uv.Z - uv.X) * fill);
            }
        }

        Quad(texture, bl, tl, tr, br, uv, colour);
    }

    /// <summary>
    /// Paints track, fill and handle in that order, each over the last. Positions are interpolated
    /// between the corners, so a rotated slider keeps its shape.
    /// </summary>
    private void DrawSlider(Slider slider, ReadOnlySpan<Num.Vector2> c, float groupAlpha)
    {
        Num.Vector2 bl = c[0], tl = c[1], tr = c[2], br = c[3];
        var full = new Num.Vector4(0f, 0f, 1f, 1f);
        Quad(_white, bl, tl, tr, br, full, Premultiplied(slider.Color, groupAlpha));
        var f = slider.NormalizedValue;
        // The fill and the handle sit inside the track, a little inset from its top and bottom.
        var inBl = Num.Vector2.Lerp(bl, tl, 0.2f);
        var inTl = Num.Vector2.Lerp(bl, tl, 0.8f);
        var inBr = Num.Vector2.Lerp(br, tr, 0.2f);
        var inTr = Num.Vector2.Lerp(br, tr, 0.8f);
        if (f > 0f)
        {
            Quad(_white, inBl, inTl, Num.Vector2.Lerp(inTl, inTr, f), Num.Vector2.Lerp(inBl, inBr, f), full, Premultiplied(slider.FillColor, groupAlpha));
        }

        var height = Num.Vector2.Distance(bl, tl);
        var width = Num.Vector2.Distance(bl, br);
        // Half the handle's width as a fraction of the track. A track 200 by 20 gives 20 * 0.35 /
        // 200 = 0.035, a handle 14 pixels wide. Zero width would divide by zero, so it gives 0.
        var half = width > 0f ? Math.Min(0.5f, height * 0.35f / width) : 0f;
        // The handle is cut at the track's ends: at value 0 only its right half shows.
        var lo = Math.Max(0f, f - half);
        var hi = Math.Min(1f, f + half);
        Quad(
            _white,
            Num.Vector2.Lerp(bl, br, lo),
            Num.Vector2.Lerp(tl, tr, lo),
            Num.Vector2.Lerp(tl, tr, hi),
            Num.Vector2.Lerp(bl, br, hi),
            full,
            Premultiplied(slider.HandleColor, groupAlpha));
    }

    private void DrawText(Text text, ReadOnlySpan<Num.Vector2> c, float groupAlpha)
    {
        var value = text.Value;
        if (value.Length == 0)
        {
            return;
        }

        // Work in MonoGame's screen space (y down) from the rectangle's top-left corner.
        var tl = Conventions.ToXnaScreen(c[1], _screenHeight);
        var tr = Conventions.ToXnaScreen(c[2], _screenHeight);
        var bl = Conventions.ToXnaScreen(c[0], _screenHeight);
        // These two edges carry the rectangle's size and rotation on screen.
        var across = tr - tl;
        var down = bl - tl;
        var width = across.Length();
        var height = down.Length();
        var localHeight = text.Size.Y;
        // Screen pixels per local unit, measured from the height; a rectangle without height falls
        // back on the transform's scale.
        var scale = localHeight > 0f ? height / localHeight : text.Transform.LossyScale.Y;
        var pixels = text.FontSize * scale;
        // Written as a negation so that NaN also returns here.
        if (!(pixels >= 1f) || width <= 0f)
        {
            return;
        }

        // Text shrunk below its own size is popping or fading in or out: it is drawn from its own size scaled down,
        // so an animation makes no new font size (each new size rasterises its glyphs anew).
        var fontPixels = MathF.Round(Math.Min(scale < 1f ? text.FontSize : pixels, 512f));
        if (!(fontPixels >= 1f))
        {
            return;
        }

        var font = _fonts.GetFont(fontPixels);
        // Makes up for the gap between the font's size and the wanted size. Size 24 at scale 0.5
        // uses the 24 font drawn at 0.5; size 25 at scale 1.5 wants 37.5, uses 38 and draws at
        // about 0.987.
        var drawScale = pixels / fontPixels;
        var size = font.MeasureString(value) * drawScale;
        var fit = text.FitScale(size.X, width);
        drawScale *= fit;
        // The measured size shrinks with the scale, or the alignment below would use the old
        // width.
        size *= fit;
        // Alignment counts row by row, three to a row: 5 gives column 2 and row 1, the right of
        // the middle row.
        var column = (int)text.Alignment % 3;
        var row = (int)text.Alignment / 3;
        var x = column switch
        {
            0 => 0f,
            1 => (width - size.X) / 2f,
            _ => width - size.X,
        };
        var y = row switch
        {
            0 => 0f,
            1 => (height - size.Y) / 2f,
            _ => height - size.Y,
        };
        var ax = across / width;
        // Without height there is no downward edge to follow, so the text direction is turned a
        // quarter: (1, 0) gives (0, 1), straight down the screen.
        var ay = height > 0f ? down / height : new Vector2(-ax.Y, ax.X);
        var position = tl + (ax * x) + (ay * y);
        var rotation = MathF.Atan2(across.Y, across.X);
        var colour = ToXna(Premultiplied(text.Color, groupAlpha));
        // Half a pixel of slack keeps rounding from sending fitting text down the clipped path,
        // which breaks the batch.
        if (size.X <= width + 0.5f)
        {
            font.DrawText(this, value, position, colour, rotation, Vector2.Zero, new Vector2(drawScale, drawScale));
            return;
        }

        // Still too wide at its smallest size: cut at the rectangle's edges, so that it never covers its neighbours.
        Flush();
        var br = tr + down;
        // A scissor rectangle cannot rotate, so it is the upright box around all four corners,
        // widened to whole pixels.
        var left = (int)MathF.Floor(MathF.Min(MathF.Min(tl.X, tr.X), MathF.Min(bl.X, br.X)));
        var top = (int)MathF.Floor(MathF.Min(MathF.Min(tl.Y, tr.Y), MathF.Min(bl.Y, br.Y)));
        var right = (int)MathF.Ceiling(MathF.Max(MathF.Max(tl.X, tr.X), MathF.Max(bl.X, br.X)));
        var bottom = (int)MathF.Ceiling(MathF.Max(MathF.Max(tl.Y, tr.Y), MathF.Max(bl.Y, br.Y)));
        _device.ScissorRectangle = new Rectangle(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
        _device.RasterizerState = _clipped;
        font.DrawText(this, value, position, colour, rotation, Vector2.Zero, new Vector2(drawScale, drawScale));
        // The glyphs must be sent while the clipping state is still set; only then is the usual
        // state restored.
        Flush();
        _device.RasterizerState = RasterizerState.CullNone;
    }

    /// <summary>A pie from the top, clockwise, over <paramref name="fill"/> of a full turn.</summary>
    private void Radial(Texture2D texture, ReadOnlySpan<Num.Vector2> c, Num.Vector4 uv, float fill, EngineColor colour)
    {
        Use(texture);
        // A fill of 0.3 gives 19.2, rounded up to 20 triangles of 5.4 degrees each.
        var steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fill));
        // One centre vertex, steps + 1 vertices on the rim, and three indices for each triangle.
        var first = _batch.Reserve(steps + 2, steps * 3, out var at);
        var v = _batch.Vertices;
        var xc = ToXna(colour);
        v[first] = Vertex(c, 0.5f, 0.5f, uv, xc);
        for (var i = 0; i <= steps; i++)
        {
            // Sine drives x and cosine drives y, so angle 0 points up and growing angles turn
            // clockwise.
            var a = fill * MathF.Tau * i / steps;
            var (s, k) = (MathF.Sin(a), MathF.Cos(a));
            // Where the ray from the centre leaves the unit square.
            var reach = 0.5f / MathF.Max(MathF.Abs(s), MathF.Abs(k));
            // At 45 degrees both sine and cosine are about 0.707, so reach is 0.707 and the point
            // lands on the corner (1, 1).
            v[first + 1 + i] = Vertex(c, 0.5f + (s * reach), 0.5f + (k * reach), uv, xc);
        }

        var idx = _batch.Indices;
        for (var i = 0; i < steps; i++)
        {
            // Each triangle joins the centre to two neighbouring rim points; indices count from
            // the first reserved vertex.
            idx[at + (i * 3)] = first;
            idx[at + (i * 3) + 1] = first + 1 + i;
            idx[at + (i * 3) + 2] = first + 2 + i;
        }
    }

    /// <summary>
    /// A whole texture over the rectangle, in a quad for each run of cells along a row that draw something: the fully
    /// transparent rest (the clear middle of a vignette) costs the renderer nothing.
    /// </summary>
    private void QuadsWithout(bool[] blank, int columns, int rows, Texture2D texture, ReadOnlySpan<Num.Vector2> c, EngineColor colour)
    {
        Use(texture);
        var xc = ToXna(colour);
        var full = new Num.Vector4(0f, 0f, 1f, 1f);
        for (var r = 0; r < rows; r++)
        {
            // Texture rows run from the top, the rectangle's fractions from the bottom.
            var top = 1f - ((float)r / rows);
            // The same expression gives the next row's top, so neighbouring rows meet exactly.
            var bottom = 1f - ((float)(r + 1) / rows);
            for (var start = 0; start < columns;)
            {
                if (blank[(r * columns) + start])
                {
                    start++;
                    continue;
                }

                var end = start + 1;
                while (end < columns && !blank[(r * columns) + end])
                {
                    end++;
                }

                // With four columns and only the second blank, the runs cover 0 to 0.25 and 0.5 to
                // 1.
                var left = (float)start / columns;
                var right = (float)end / columns;
                var first = _batch.ReserveQuad();
                var v = _batch.Vertices;
                // Position and texture coordinate come from the same fractions, so the pieces line
                // up as one whole quad would.
                v[first] = Vertex(c, left, top, full, xc);
                v[first + 1] = Vertex(c, right, top, full, xc);
                v[first + 2] = Vertex(c, right, bottom, full, xc);
                v[first + 3] = Vertex(c, left, bottom, full, xc);
                start = end;
            }
        }
    }

    /// <summary>The point at fractions (fx, fy) of the rectangle (0, 0 bottom-left), in MonoGame screen space.</summary>
    private VertexPositionColorTexture Vertex(ReadOnlySpan<Num.Vector2> c, float fx, float fy, Num.Vector4 uv, XnaColor colour)
    {
        // Three corners are enough, as the rectangle is taken to be a parallelogram.
        var p = c[0] + ((c[3] - c[0]) * fx) + ((c[1] - c[0]) * fy);
        var s = Conventions.ToXnaScreen(p, _screenHeight);
        return new VertexPositionColorTexture(
            new Vector3(s, 0f),
            colour,
            new Vector2(uv.X + ((uv.Z - uv.X) * fx), uv.W - ((uv.W - uv.Y) * fy)));
    }

    /// <summary>A quad from engine screen corners; <paramref name="uv"/> is (left, top, right, bottom) in MonoGame's texture space.</summary>
    private void Quad(Texture2D texture, Num.Vector2 bl, Num.Vector2 tl, Num.Vector2 tr, Num.Vector2 br, Num.Vector4 uv, EngineColor colour)
    {
        // Must precede the reservation: a flush afterwards would send the new quad with the old
        // texture and clear it.
        Use(texture);
        var first = _batch.ReserveQuad();
        var v = _batch.Vertices;
        var xc = ToXna(colour);
        v[first] = new VertexPositionColorTexture(new Vector3(Conventions.ToXnaScreen(tl, _screenHeight), 0f), xc, new Vector2(uv.X, uv.Y));
        v[first + 1] = new VertexPositionColorTexture(new Vector3(Conventions.ToXnaScreen(tr, _screenHeight), 0f), xc, new Vector2(uv.Z, uv.Y));
        v[first + 2] = new VertexPositionColorTexture(new Vector3(Conventions.ToXnaScreen(br, _screenHeight), 0f), xc, new Vector2(uv.Z, uv.W));
        v[first + 3] = new VertexPositionColorTexture(new Vector3(Conventions.ToXnaScreen(bl, _screenHeight), 0f), xc, new Vector2(uv.X, uv.W));
    }

    private void Use(Texture2D texture)
    {
        if (_current != texture)
        {
            Flush();
            _current = texture;
        }
    }

    private void Flush()
    {
        if (_batch.IndexCount > 0 && _current is not null)
        {
            _effect.Texture = _current;
            // Apply comes after the texture is set, since it is what passes the effect's values to
            // the device.
            _effect.CurrentTechnique.Passes[0].Apply();
            _batch.Draw(_device);
        }

        _batch.Clear();
    }

    private static EngineColor Premultiplied(EngineColor c, float groupAlpha)
    {
        // Colour is multiplied by the clamped alpha: red 1 at alpha 0.5 in a group at 0.5 becomes
        // red 0.25, alpha 0.25.
        var a = Math.Clamp(c.A * groupAlpha, 0f, 1f);
        return new EngineColor(c.R * a, c.G * a, c.B * a, a);
    }

    private static XnaColor ToXna(EngineColor c) => Conventions.ToXna(c);
}
