using System.Globalization;
using Engine.Core;

namespace CrowdBattle.Game.Crowd;

/// <summary>The bullets of one gun: a fixed number made up front, handed out from the front and returned to the back.</summary>
public sealed class Pool : Behaviour
{
    /// <summary>The bullets waiting, inactive and under the pool object.</summary>
    public List<SceneObject> objects = [];

    /// <summary>Bullets made up front; the pool never makes more.</summary>
    public int amount;

    /// <summary>The bullet template.</summary>
    public SceneObject? orig;

    // Filled at creation rather than at the first frame: a gun's unit may sit switched off in its tier pool
    // until a fight, and its bullets should exist by then.
    protected override void Awake()
    {
        if (orig is null)
        {
            return;
        }

        for (var i = 0; i < amount; i++)
        {
            var bullet = World.Instantiate(orig, Transform.Position, Transform.Rotation, Transform);
            objects.Add(bullet);
            bullet.Name = i.ToString(CultureInfo.InvariantCulture);
            bullet.SetActive(false);
        }
    }

    /// <summary>Hands out the first bullet at the pose of <paramref name="gun"/>, switched on; the pool must not be empty.</summary>
    public SceneObject GetPool(Transform gun)
    {
        var bullet = objects[0];
        objects.RemoveAt(0);
        bullet.Transform.SetParent(null, true);
        bullet.Transform.SetPositionAndRotation(gun.Position, gun.Rotation);
        bullet.SetActive(true);
        return bullet;
    }

    /// <summary>Takes a bullet back: to the pool's position, into the list, under the pool, switched off.</summary>
    public void BackToPool(SceneObject bullet)
    {
        bullet.Transform.Position = Transform.Position;
        objects.Add(bullet);
        bullet.Transform.SetParent(Transform, true);
        bullet.SetActive(false);
    }
}
