using System.Numerics;
using Engine.Core;
using Engine.Physics;
using Engine.UI;
using CrowdBattle.Game.Crowd;
using CrowdUnit = CrowdBattle.Game.Crowd.Unit;
using GameCrowd = CrowdBattle.Game.Crowd.Crowd;

namespace CrowdBattle.Game.Tests.Fixtures;

/// <summary>
/// What the look-around and pad tests add to a <see cref="CrowdScene"/>: every zone radius 1 (so reach and
/// sight stay put), neutral groups of a chosen size, free units, speed pads and counters with a pad bar.
/// </summary>
public static class ContactWorld
{
    /// <summary>A scene on a wide walkable ground whose crowds keep an attack radius of 1.</summary>
    public static CrowdScene Create(int seed = 7)
    {
        var scene = new CrowdScene(seed, poolAmount: 8);
        for (var i = 0; i < scene.Controller.radiuses.Count; i++)
        {
            scene.Controller.radiuses[i] = 1f;
        }

        scene.BakeGround();
        return scene;
    }

    /// <summary>A player or enemy crowd whose counter carries the speed-pad indicator and bar.</summary>
    public static GameCrowd Fighter(this CrowdScene scene, CrowdType type, Vector3 position, string name = "crowd")
    {
        var crowd = scene.AddCrowd(type, position, name);
        using (scene.World.Build())
        {
            var indicator = scene.World.CreateObject("pad indicator", crowd.unitCounter!.Transform);
            crowd.unitCounter.buffIndicator = indicator;
            crowd.unitCounter.buffBar = indicator.AddComponent<Image>();
            indicator.SetActive(false);
        }

        return crowd;
    }

    /// <summary>A neutral group that starts with three units, 2 from its centre at 0, 120 and 240 degrees.</summary>
    public static GameCrowd Neutral(this CrowdScene scene, Vector3 centre)
    {
        var group = scene.AddCrowd(CrowdType.Neutral, centre, "neutral");
        using (scene.World.Build())
        {
            for (var i = 0; i < 3; i++)
            {
                group.units.Add(scene.World.Instantiate(scene.Controller.units[0], centre, Quaternion.Identity, group.unitsParent));
            }
        }

        return group;
    }

    /// <summary>After its set-up, cuts a group down to its first <paramref name="count"/> units and lays it out again.</summary>
    public static void Keep(this GameCrowd group, int count)
    {
        for (var i = count; i < group.units.Count; i++)
        {
            group.World.Destroy(group.units[i].SceneObject);
        }

        group.units.RemoveRange(count, group.units.Count - count);
        group.PositioningUnits();
    }

    /// <summary>A free unit, as a drawn fight leaves behind.</summary>
    public static CrowdUnit FreeUnit(this CrowdScene scene, Vector3 position)
    {
        using (scene.World.Build())
        {
            return scene.World.Instantiate(scene.Controller.units[0], position, Quaternion.Identity);
        }
    }

    /// <summary>Gives the crowd a weight from outside and rebuilds it, as the spawner does.</summary>
    public static void Weigh(this GameCrowd crowd, float weight)
    {
        crowd.blockCaunting = true;
        crowd.totalWeight = weight;
        crowd.Merge();
    }

    /// <summary>The match runs from the next frame on.</summary>
    public static void StartMatch(this CrowdScene scene) => scene.Controller.gameStarted = true;

    /// <summary>An armed pad with its effect, trigger, pick-up effect and reload ring.</summary>
    public static BuffSpeed Pad(this CrowdScene scene, Vector3 position, BuffType type, float multiplier, float duration, float restoreTime)
    {
        var world = scene.World;
        using (world.Build())
        {
            var obj = world.CreateObject($"pad {type}");
            obj.Layer = GameLayers.Buffs;
            obj.Transform.Position = position;
            var pad = obj.AddComponent<BuffSpeed>();
            pad.buffType = type;
            if (type == BuffType.Buff)
            {
                pad.speedIncresasePercent = multiplier;
            }
            else
            {
                pad.speedDecresasePercent = multiplier;
            }

            pad.duration = duration;
            pad.restoreTime = restoreTime;
            var trigger = obj.AddComponent<SphereCollider>();
            trigger.Radius = 0.5f;
            trigger.IsTrigger = true;
            pad.collider = trigger;
            pad.fx = world.CreateObject("fx", obj.Transform);
            pad.activationFx = world.CreateObject("pick-up fx", obj.Transform);
            pad.activationFx.SetActive(false);
            var ring = world.CreateObject("ring", obj.Transform);
            ring.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            pad.reloadIndicator = ring.AddComponent<Image>();
            pad.reloadIndicator.Type = ImageType.Filled;
            ring.SetActive(false);
            return pad;
        }
    }
}
