using System.Numerics;
using CrowdBattle.Engine.Core;
using CrowdBattle.Engine.UI;
using Color = CrowdBattle.Engine.Core.Color;

namespace CrowdBattle.Desktop;

/// <summary>A scene that shows each engine feature at once: lit shapes, a textured quad, a line, particles, a posed figure and the overlay.</summary>
internal static class ShowcaseScene
{
    public static void Build(World world)
    {
        BuildOverlay(world);
    }

    private static void BuildOverlay(World world)
    {
        var w = world.Screen.Width;
        var h = world.Screen.Height;
        var canvas = world.CreateObject("Canvas");
        canvas.AddComponent<Canvas>();

        var title = Element<Text>(world, "Title", canvas.Transform, new Vector2(w / 2f, h - 40f), new Vector2(w, 60f));
        title.Value = "Crowd Battle: engine showcase";
        title.FontSize = 40f;
        title.Color = Color.White;

        var panel = world.CreateObject("Panel", canvas.Transform);
        panel.Transform.Position = new Vector3(150f, 120f, 0f);
        var group = panel.AddComponent<CanvasGroup>();
        panel.AddComponent<Pulse>().Group = group;
        var back = Element<Image>(world, "Back", panel.Transform, new Vector2(150f, 120f), new Vector2(260f, 190f));
        back.Color = new Color(0.1f, 0.12f, 0.2f, 0.8f);
        var caption = Element<Text>(world, "Caption", panel.Transform, new Vector2(150f, 190f), new Vector2(240f, 30f));
        caption.Value = "Fading panel";
        caption.FontSize = 22f;
        var bar = Element<Image>(world, "Fill", panel.Transform, new Vector2(150f, 140f), new Vector2(220f, 22f));
        bar.Color = new Color(1f, 0.55f, 0.1f);
        bar.Type = ImageType.Filled;
        bar.FillAmount = 0.65f;
        var pie = Element<Image>(world, "Pie", panel.Transform, new Vector2(80f, 75f), new Vector2(60f, 60f));
        pie.Color = new Color(0.3f, 0.9f, 0.5f);
        pie.Type = ImageType.Filled;
        pie.FillMethod = FillMethod.Radial360;
        pie.FillAmount = 0.7f;
        var slider = Element<Slider>(world, "Slider", panel.Transform, new Vector2(190f, 75f), new Vector2(130f, 26f));
        slider.Color = new Color(0.25f, 0.25f, 0.3f);
        slider.Value = 0.4f;
    }

    private static T Element<T>(World world, string name, Transform parent, Vector2 position, Vector2 size)
        where T : UIElement, new()
    {
        var o = world.CreateObject(name, parent);
        o.Transform.Position = new Vector3(position, 0f);
        var e = o.AddComponent<T>();
        e.Size = size;
        return e;
    }

    /// <summary>Fades its panel in and out.</summary>
    private sealed class Pulse : Behaviour
    {
        public CanvasGroup? Group;

        protected override void Update()
        {
            if (Group is not null)
            {
                Group.Alpha = 0.65f + (0.35f * MathF.Sin(World.Time.TimeSinceStart * 2f));
            }
        }
    }
}
