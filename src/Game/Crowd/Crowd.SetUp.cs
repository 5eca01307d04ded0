/*
 * Builds a crowd's starting state and lays its units out around its centre. Start first runs the
 * set-up for the crowd's type, which may create units in the hierarchy, then AdoptUnits rebuilds
 * the list from that hierarchy, and PositioningUnits places the result. canOverlap is set last, so
 * LateUpdate makes no overlap check through it before the units are in place. Merge calls
 * PositioningUnits again after a rebuild, which keeps a fighting crowd's list in ascending weight.
 */
using Engine.Core;
using CrowdBattle.Game.Match;

namespace CrowdBattle.Game.Crowd;

public partial class Crowd
{
    private const float Pi = 3.1415927f;
    private const float TwoPi = 6.2831855f;

    /// <summary>
    /// Scratch list for AdoptUnits, empty between calls.
    /// </summary>
    private readonly List<Unit> _found = [];

    protected override void Start()
    {
        // A default target equal to the current radius means no easing; SetUpFighter replaces it
        // when the controller lists radiuses.
        targetRadius = attackRadius;
        var controller = GameController.instance;
        if (crowdType == CrowdType.Neutral)
        {
            AddNeutralUnits(1, 3);
        }
        else
        {
            SetUpFighter(controller);
        }

        if (crowdType == CrowdType.Enemy)
        {
            SetUpIdentity();
        }
        else if (crowdType == CrowdType.Player)
        {
            SetUpPlayer(controller);
        }

        SetUpZoneMaterial();
        AdoptUnits();
        PositioningUnits();
        canOverlap = true;
    }

    private void SetUpFighter(GameController? controller)
    {
        // Done before the controller check, so the agent has its speed even when the rest of the
        // set-up is skipped.
        SetAgentSpeed(moveSpeed);
        if (controller is null)
        {
            World.Log.Error($"Crowd '{Name}' found no game controller at its set-up.");
            return;
        }

        controller.crowds.Add(this);
        if (unitCounter.Exists() && controller.counters.Exists())
        {
            unitCounter.Transform.SetParent(controller.counters, true);
        }

        if (controller.radiuses.Count > 0)
        {
            // The first tier's radius is the opening target; LateUpdate later follows the highest
            // tier present.
            targetRadius = controller.radiuses[0];
        }
    }

    private void SetUpIdentity()
    {
        enemyPointer = GetComponentInChildren<EnemyPointer>();
        var manager = PointerManager.Instance;
        if (enemyPointer is not null && manager.Exists())
        {
            // Registered before ColorLabels runs below, since that method asks the manager for
            // this pointer.
            manager.AddToList(enemyPointer);
        }

        // Without a picker, info keeps the value it already had.
        if (RandomNameAndCountryPicker.Instance is { } picker)
        {
            info = picker.GetRandomPlayerInfo();
        }

        crowdName = info.playerName;
        var color = info.colorInfo?.color ?? ColorInfo.FallbackColor;
        enemyPointer?.ChangeMarkColor(color);
        ColorLabels(color);
    }

    private void SetUpPlayer(GameController? controller)
    {
        // The zone and counter stay hidden until ShowZoneAndCounter is called.
        HideZoneAndCounter();
        BindRadiusSlider();
        if (controller is not null && controller.units.Count > 1 && controller.units[1] is { } first)
        {
            // The new unit is not added to the list here; AdoptUnits finds it in the hierarchy
            // later in Start. Entry 1 is also the lowest template that Split considers.
            World.Instantiate(first, Transform.Position, Transform.Rotation, unitsParent ?? Transform);
        }

        ShowPlayerName();
    }

    /// <summary>Takes in the active units of the hierarchy, in hierarchy order, and counts them.</summary>
    private void AdoptUnits()
    {
        _found.Clear();
        SceneObject.GetComponentsInChildren(_found);
        // A copy is taken, so clearing the scratch list on the next line does not empty the crowd.
        units = [.. _found];
        _found.Clear();
        foreach (var unit in units)
        {
            unit.crowd = this;
            UpdateCollidersList(unit.collider);
            if (crowdType == CrowdType.Neutral)
            {
                unit.SceneObject.Tag = GameTags.Neutral;
            }
            else
            {
                unit.SceneObject.Tag = GameTags.Old;
                if (unitsParent is not null)
                {
                    unit.Transform.SetParent(unitsParent, true);
                }
            }

            UpdateCount();
        }
    }

    /// <summary>Tops a neutral group up to a random size from <paramref name="min"/> to <paramref name="max"/>.</summary>
    private void AddNeutralUnits(int min, int max)
    {
        // The upper bound is exclusive, hence the + 1. With one unit present and a draw of 3, two
        // are added; a result of zero or less adds none.
        var n = World.Random.Range(min, max + 1) - units.Count;
        var controller = GameController.instance;
        var template = controller is not null && controller.units.Count > 0 ? controller.units[0] : null;
        while (n > 0 && template is not null)
        {
            var unit = World.Instantiate(template, Transform.Position, Transform.Rotation, unitsParent ?? Transform);
            units.Add(unit);
            unit.crowd = this;
            n--;
        }

        PositioningUnits();
    }

    /// <summary>Lays the units out: a neutral group on a circle of radius 2; other crowds heaviest in the middle, the rest on a ring.</summary>
    public void PositioningUnits()
    {
        if (units.Count == 0)
        {
            return;
        }

        var centre = Transform.Position;
        if (crowdType == CrowdType.Neutral)
        {
            var n = units.Count;
            for (var i = 0; i < n; i++)
            {
                if (n == 1)
                {
                    units[i].Transform.Position = centre;
                    continue;
                }

                // Spreads the units evenly over the full turn: three units stand at 0, 120 and 240
                // degrees.
                var theta = i * Pi * 2f / n;
                units[i].Transform.Position = new System.Numerics.Vector3(centre.X + (2f * MathF.Cos(theta)), centre.Y, centre.Z + (2f * MathF.Sin(theta)));
            }

            return;
        }

        // The field now refers to a new list, so a reference taken to the old one no longer
        // follows the crowd.
        units = SortedByWeight(units);
        var heaviest = units[^1];
        heaviest.Transform.Position = centre;
        var circumference = 0f;
        for (var i = 0; i < units.Count - 1; i++)
        {
            // The ring must be long enough for the diameters of all units but the heaviest: six
            // units of radius 1 need 12.
            circumference += 2f * units[i].radius;
        }

        var ringRadius = circumference / TwoPi;
        // The ring may not be smaller than the unit in the middle. A length of 12 gives a radius
        // of about 1.91, but a middle unit of radius 3 raises it to 3, and ring units of radius 1
        // then stand 4 from the centre.
        if (heaviest.radius > ringRadius)
        {
            ringRadius = heaviest.radius;
        }

        var angle = 0f;
        var previousHalf = 0f;
        for (var k = 0; k < units.Count - 1; k++)
        {
            var unit = units[k];
            // Half of the unit's share of the circle, in radians: radius 1 on a length of 12 gets
            // 30 degrees. A lone unit leaves the length at 0, but then this loop does not run.
            var half = 360f / circumference * unit.radius * 0.017453292f;
            if (k > 0)
            {
                // Neighbouring centres are half of each share apart, so large units get more room;
                // six equal units stand 60 degrees apart.
                angle += previousHalf + half;
            }

            previousHalf = half;
            var distance = ringRadius + unit.radius;
            unit.Transform.Position = new System.Numerics.Vector3(centre.X + (MathF.Cos(angle) * distance), centre.Y, centre.Z + (MathF.Sin(angle) * distance));
            unit.SceneObject.SetActive(true);
        }

        // This loop also covers the heaviest unit, which the ring loop leaves out.
        foreach (var unit in units)
        {
            unit.SetMaterials(this);
            unit.SceneObject.SetActive(true);
            if (unitsParent is not null)
            {
                unit.Transform.SetParent(unitsParent, true);
            }
        }
    }

    /// <summary>A new list in ascending weight; equal weights keep their order.</summary>
    private static List<Unit> SortedByWeight(List<Unit> source)
    {
        var sorted = new List<Unit>(source.Count);
        foreach (var unit in source)
        {
            var at = sorted.Count;
            // Walks back past strictly heavier units only, so a unit goes behind those of equal
            // weight. Inserting 2 into 1, 2, 5 puts it just before the 5.
            while (at > 0 && sorted[at - 1].weight > unit.weight)
            {
                at--;
            }

            sorted.Insert(at, unit);
        }

        return sorted;
    }
}
