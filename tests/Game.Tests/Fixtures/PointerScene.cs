using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdBattle.Game.Match;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// A crowd scene with a pointer manager on an 800 × 800 screen, seen by an orthographic camera at the origin looking
/// along +z with a half-size of 8: a point (x, y, z) in front of it is on the screen at (400 + 50x, 400 + 50y), and
/// the view's edges are x = ±8 and y = ±8. The player crowd stands on the camera's axis at (0, 0, 10); enemy crowds
/// are placed in the same plane by their offset from it.
/// </summary>
public sealed class PointerScene : IDisposable
{
    public const float Depth = 10f;

    public PointerScene()
    {
        Crowds = new CrowdScene();
        var world = Crowds.World;
        world.Screen.Width = 800;
        world.Screen.Height = 800;
        using (world.Build())
        {
            var cameraObject = world.CreateObject("camera");
            Camera = cameraObject.AddComponent<Camera>();
            Camera.Orthographic = true;
            Camera.OrthographicSize = 8f;
            Manager = world.CreateObject("pointers").AddComponent<PointerManager>();
            Manager._camera = Camera;
            var template = world.CreateTemplate("pointer");
            var icon = template.AddComponent<PointerIcon>();
            icon._image = template.AddComponent<Image>();
            var weight = world.CreateTemplate("weight", template);
            icon.weightTxt = weight.AddComponent<TextLabel>();
            weight.SetActive(false);
            Manager._pointerTemplate = icon;
        }

        Player = Crowds.AddCrowd(CrowdType.Player, new Vector3(0f, 0f, Depth), "player");
        Manager._playerTransform = Player.Transform;
    }

    public CrowdScene Crowds { get; }

    public void Dispose() => Crowds.Dispose();

    public World World => Crowds.World;

    public Camera Camera { get; }

    public PointerManager Manager { get; }

    public GameCrowd Player { get; }

    /// <summary>An enemy crowd at (x, y) from the player crowd; it registers its pointer at its set-up in the next step.</summary>
    public GameCrowd AddEnemy(float x, float y, string name = "enemy") =>
        Crowds.AddCrowd(CrowdType.Enemy, new Vector3(x, y, Depth), name);

    /// <summary><paramref name="count"/> enemy crowds out of view to the left, nearest first: 20, 21, 22… from the player crowd.</summary>
    public List<GameCrowd> AddEnemiesToTheLeft(int count)
    {
        var enemies = new List<GameCrowd>();
        for (var k = 0; k < count; k++)
        {
            enemies.Add(AddEnemy(-20f - k, 0f, $"enemy {k}"));
        }

        return enemies;
    }

    public PointerIcon PointerOf(GameCrowd enemy) => Manager._dictionary[enemy.enemyPointer!];

    public void Step(int frames = 1) => Crowds.Step(frames);

    /// <summary>Long enough for any pop-in or pop-out to end (four times the frame time a frame).</summary>
    public void StepPastPops() => Step(20);
}
