using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Match;
using Color = Engine.Core.Color;

namespace CrowdBattle.Desktop;

/// <summary>
/// What the drawing benchmark adds from the game: the camera rig following a swaying point, pinwheels spinning on
/// their posts, and off-screen pointers on the four screen edges popping in and out.
/// </summary>
internal static class BenchRig
{
    /// <summary>Puts <paramref name="cameraObject"/> under a rig that follows a point swaying about the origin.</summary>
    public static void Follow(World world, SceneObject cameraObject)
    {
        var rig = world.CreateObject("Camera rig").AddComponent<CameraController>();
        var pivot = world.CreateObject("Pivot", rig.Transform);
        pivot.Transform.SetPositionAndRotation(cameraObject.Transform.Position, cameraObject.Transform.Rotation);
        cameraObject.Transform.SetParent(pivot.Transform, true);
        rig.mainCamera = cameraObject.GetComponent<Camera>();
        rig.cameraPivot = pivot.Transform;
        rig.lookAt = world.CreateObject("Look point", rig.Transform).Transform;
        rig.followTarget = world.CreateObject("Swaying point").AddComponent<Sway>().Transform;
        rig.followSpeed = 4f;
        rig.lookSpeed = 6f;
    }

    public static void Spinners(World world, Material post, Material vane)
    {
        for (var i = 0; i < 4; i++)
        {
            var prop = world.CreateObject("Spinner");
            prop.Transform.Position = new Vector3(-9f + (i * 6f), 0f, 9f);
            var stand = Mesh(world, prop, MeshKind.Cylinder, post);
            stand.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            stand.Transform.LocalScale = new Vector3(0.3f, 1.5f, 0.3f);
            var rotor = world.CreateObject("Rotor", prop.Transform);
            rotor.Transform.LocalPosition = new Vector3(0f, 3.1f, 0f);
            rotor.AddComponent<VintRotator>().speed = i % 2 == 0 ? 90f : -90f;
            for (var v = 0; v < 2; v++)
            {
                var blade = Mesh(world, rotor, MeshKind.Box, vane);
                blade.Transform.LocalRotation = Rotations.Euler(0f, v * 90f, 0f);
                blade.Transform.LocalScale = new Vector3(3f, 0.15f, 0.5f);
            }
        }
    }

    /// <summary>One pointer on each screen edge, turned to it, with a weight; each pops in and out in turn.</summary>
    public static void Pointers(World world, Transform canvas)
    {
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        Vector3[] edges = [new(0f, h * 0.5f, 0f), new(w, h * 0.4f, 0f), new(w * 0.3f, 0f, 0f), new(w * 0.6f, h, 0f)];
        Color[] colours = [new(0.9f, 0.3f, 0.25f), new(0.25f, 0.45f, 0.95f), new(0.95f, 0.8f, 0.2f), new(0.6f, 0.3f, 0.85f)];
        for (var i = 0; i < edges.Length; i++)
        {
            var obj = world.CreateObject("Pointer", canvas);
            var icon = obj.AddComponent<PointerIcon>();
            var image = obj.AddComponent<Image>();
            image.Size = new Vector2(56f, 72f);
            image.Pivot = new Vector2(0.5f, 1f);
            image.Color = colours[i];
            icon._image = image;
            var label = world.CreateObject("Weight", obj.Transform);
            label.Transform.LocalPosition = new Vector3(0f, -44f, 0f);
            var text = label.AddComponent<TextLabel>();
            text.Size = new Vector2(46f, 26f);
            text.FontSize = 17f;
            text.Color = Color.White;
            text.Value = (25 * (i + 1)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            icon.weightTxt = text;
            label.SetActive(false);
            icon.SetIconPosition(edges[i], PointerManager.GetIconRotation(i));
            obj.AddComponent<Blink>().phase = i * 3;
        }
    }

    private static SceneObject Mesh(World world, SceneObject parent, MeshKind kind, Material material)
    {
        var obj = world.CreateObject(kind.ToString(), parent.Transform);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = kind;
        renderer.SharedMaterial = material;
        return obj;
    }

    /// <summary>Moves its object to and fro along x, a lap every four seconds.</summary>
    private sealed class Sway : Behaviour
    {
        protected override void Update() =>
            Transform.Position = new Vector3(MathF.Sin(World.Time.TimeSinceStart * MathF.Tau / 4f) * 1.5f, 0f, 0f);
    }

    /// <summary>Shows its pointer for twelve frames and hides it for twelve, so both pops run inside the warm-up.</summary>
    private sealed class Blink : Behaviour
    {
        public int phase;

        protected override void Update()
        {
            var icon = GetComponent<PointerIcon>()!;
            if ((World.Time.FrameCount + phase) / 12 % 2 == 0)
            {
                icon.Show();
            }
            else
            {
                icon.Hide();
            }
        }
    }
}
