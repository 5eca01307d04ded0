/*
 * Builds a world with long tweens and a canvas under a held pointer, then steps it so that tween
 * updates and drag routing both fall in the measured frames. BuildScene makes the targets first,
 * then the tweens that use them, then presses the pointer and steps once. PointerFeeder moves the
 * pointer from inside the stepped frames, and DragSink, on the stick, takes the drags. StepFrames
 * uses the world Setup stored; RunMeasured builds its own.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Core;
using Engine.Rendering;
using Engine.Tweening;
using Engine.UI;

namespace Engine.Bench;

/// <summary>
/// 500 running tweens (moves, panel and image fades, zooms) and an overlay of 200 elements in 20 fading panels with
/// a drag held on a full-screen stick behind them, the pointer moving every frame.
/// </summary>
[MemoryDiagnoser]
public class TweenAndPointerBenchmark : ISmokeRun
{
    public const int TweenCount = 500;
    public const int ElementCount = 200;
    public const int Frames = 10_000;

    private World _world = null!;

    public static World BuildScene()
    {
        var world = new World(1);
        TweenEngine.Of(world).Configure(new TweenSettings());
        using (world.Build())
        {
            var canvas = world.CreateObject("canvas").AddComponent<Canvas>();
            var stick = world.CreateObject("stick", canvas.Transform);
            stick.Transform.Position = new Vector3(640, 360, 0);
            stick.AddComponent<Image>().Size = new Vector2(1280, 720);
            stick.AddComponent<DragSink>();

            var camera = world.CreateObject("camera").AddComponent<Camera>();
            var panels = new List<CanvasGroup>();
            for (var p = 0; p < 20; p++)
            {
                panels.Add(world.CreateObject($"panel {p}", canvas.Transform).AddComponent<CanvasGroup>());
            }

            var images = new List<Image>();
            for (var i = 0; i < ElementCount; i++)
            {
                var obj = world.CreateObject($"element {i}", panels[i % panels.Count].Transform);
                // The last element sits at x = 20 + 199 * 6 = 1214; a spacing of 6 leaves a gap of
                // 1 between elements 5 wide.
                obj.Transform.Position = new Vector3(20 + (i * 6), 700, 0); // along the top edge, clear of the drag
                var image = obj.AddComponent<Image>();
                image.Size = new Vector2(5, 5);
                images.Add(image);
            }

            world.CreateObject("feeder").AddComponent<PointerFeeder>();

            var tweens = TweenEngine.Of(world);
            for (var i = 0; i < TweenCount; i++)
            {
                // The remainder deals out four kinds, 125 tweens each. A full FrameMeasure run is
                // 200 + 10,000 frames of 0.02 s, or 204 s, so tweens of 1000 s are still running
                // at its end.
                switch (i % 4)
                {
                    case 0:
                        tweens.Move(world.CreateObject($"mover {i}").Transform, new Vector3(i, 0, 100), 1000f);
                        break;
                    case 1:
                        // Here i is 1, 5, 9 and so on, so i % 20 gives only 1, 5, 9, 13 and 17:
                        // five panels get 25 fades each.
                        tweens.Fade(panels[i % panels.Count], 0.5f, 1000f);
                        break;
                    case 2:
                        tweens.Fade(images[i % images.Count], 0f, 1000f).SetEase(Ease.InOutQuad);
                        break;
                    default:
                        tweens.OrthographicSize(camera, 1f, 1000f).SetEase(Ease.OutBack);
                        break;
                }
            }
        }

        world.Input.SetPointer(new Vector2(640, 300), true);
        world.Step(FrameMeasure.FrameTime);
        return world;
    }

    [GlobalSetup]
    public void Setup() => _world = BuildScene();

    [Benchmark(OperationsPerInvoke = Frames)]
    public void StepFrames()
    {
        for (var i = 0; i < Frames; i++)
        {
            _world.Step(FrameMeasure.FrameTime);
        }
    }

    public void RunMeasured(bool smoke, TextWriter output) =>
        FrameMeasure.Run(BuildScene(), smoke ? 1_000 : Frames, $"tweens and pointer, {TweenCount} tweens, {ElementCount} interface elements, a held drag", output);

    /// <summary>Wiggles the held pointer, so every frame routes a drag.</summary>
    private sealed class PointerFeeder : Behaviour
    {
        /// <summary>
        /// The frame count's lowest bit makes x alternate between 640 and 680, so the position
        /// changes from one frame to the next; passing true keeps the pointer down.
        /// </summary>
        protected override void Update() =>
            World.Input.SetPointer(new Vector2(640 + ((World.Time.FrameCount & 1) * 40), 300), true);
    }

    private sealed class DragSink : Behaviour, IDragHandler
    {
        public int Drags;

        public void OnDrag(PointerEventData eventData) => Drags++;
    }
}
