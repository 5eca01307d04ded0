using Engine.Core;
using Xna = Microsoft.Xna.Framework;
using Num = System.Numerics;

namespace CrowdBattle.Desktop;

/// <summary>
/// The one place where the engine's conventions meet MonoGame's.
/// </summary>
/// <remarks>
/// The engine's world is left-handed (x right, y up, +z forward, the camera looks along its own +z);
/// MonoGame's is right-handed and its cameras look along -z. Mirroring z (<see cref="Flip"/>) turns one into
/// the other: a world point (x, y, z) is drawn at (x, y, -z). Everything is computed in engine space and the
/// mirror is applied at the end of the model matrix, on both sides of the camera's view matrix and before its
/// projection, so model × view × projection = engine model × engine view × engine projection: the picture is
/// exactly the engine camera's. The mirror also turns triangle winding around: meshes
/// are built counter-clockwise seen from outside in engine space, which MonoGame's default culling
/// (cull counter-clockwise) then keeps, because after the mirror they appear clockwise on screen.
/// Screen space in the engine has its origin at the bottom-left with y up; MonoGame's (and the mouse's) has
/// it at the top-left with y down: <see cref="ToXnaScreen"/> and <see cref="FromMouse"/> convert.
/// </remarks>
internal static class Conventions
{
    /// <summary>Mirror of the z axis.</summary>
    public static readonly Num.Matrix4x4 Flip = Num.Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>A point or direction of the engine's world in MonoGame's world.</summary>
    public static Xna.Vector3 ToXna(Num.Vector3 v) => new(v.X, v.Y, -v.Z);

    /// <summary>The engine's model matrix of a transform (scale, rotation, position; row vectors).</summary>
    public static Num.Matrix4x4 EngineModel(Transform t) =>
        Num.Matrix4x4.CreateScale(t.LossyScale)
        * Num.Matrix4x4.CreateFromQuaternion(t.Rotation)
        * Num.Matrix4x4.CreateTranslation(t.Position);

    /// <summary>Model matrix for MonoGame: engine-local vertices to MonoGame world.</summary>
    public static Num.Matrix4x4 Model(Num.Matrix4x4 engineModel) => engineModel * Flip;

    /// <summary>MonoGame's view matrix from an engine view (world to camera) matrix: mirrored on both sides.</summary>
    public static Xna.Matrix View(Num.Matrix4x4 engineView) => ToXna(Flip * engineView * Flip);

    /// <summary>
    /// MonoGame's projection from an engine projection (left-handed camera space to clip space, depth 0 to 1 as
    /// MonoGame expects): the camera-space mirror is undone first, so view × projection is the engine's own.
    /// </summary>
    public static Xna.Matrix Projection(Num.Matrix4x4 engineProjection) => ToXna(Flip * engineProjection);

    public static Xna.Matrix ToXna(Num.Matrix4x4 m) =>
        new(m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24, m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44);

    /// <summary>An engine screen position (bottom-left origin) in MonoGame's screen space (top-left origin).</summary>
    public static Xna.Vector2 ToXnaScreen(Num.Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);

    /// <summary>A mouse position (top-left origin, y down) as an engine screen position.</summary>
    public static Num.Vector2 FromMouse(int x, int y, int screenHeight) => new(x, screenHeight - y);

    public static Xna.Color ToXna(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The colour with red, green and blue multiplied by its alpha, as MonoGame's alpha blending expects.</summary>
    public static Xna.Color ToXnaPremultiplied(Color c)
    {
        var a = Math.Clamp(c.A, 0f, 1f);
        return new Xna.Color(c.R * a, c.G * a, c.B * a, a);
    }
}
