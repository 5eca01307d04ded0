using System.Diagnostics;
using System.Globalization;
using Engine.Core;
using Engine.Tweening;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace CrowdBattle.Desktop;

/// <summary>The window: steps the engine once per displayed frame, draws the scene and the interface, feeds input.</summary>
internal sealed class DesktopGame : Microsoft.Xna.Framework.Game
{
    // A longer frame (a stall, a dragged window) is cut short so the game does not jump.
    private const float MaxFrameTime = 0.1f;
    private const float FixedFrameTime = 1f / 60f;
    private const int BenchWarmupFrames = 30;
    private const int BenchMeasuredFrames = 600;

    private readonly DesktopOptions _options;
    private readonly World _world;
    private readonly string _scene;
    private readonly string _fontPath;
    private readonly GraphicsDeviceManager _graphics;
    private readonly Stopwatch _benchClock = new();
    private SceneRenderer? _sceneRenderer;
    private UiRenderer? _uiRenderer;
    private TextureCache? _textures;
    private readonly WorldView _view = new();
    private readonly PointerFeed _pointer = new();
    private readonly ScriptedMouse? _script;
    private FontSystem? _fonts;
    private RenderTarget2D? _capture;
    private XnaColor[] _shotPixels = [];
    private int _frames;
    private long _benchAllocated;
    // The frame after which the scene being measured began, the frame of it from which it is measured (-1 while it
    // warms up), the game time it began at, and the figures' rate once measured.
    private int _benchStart;
    private int _benchFrom = -1;
    private double _benchSceneTime;
    private double _benchReference;
    private readonly FocusWatch _focus;

    public DesktopGame(DesktopOptions options, World world, string scene, string fontPath)
    {
        _options = options;
        _world = world;
        _scene = scene;
        _fontPath = fontPath;
        // A run of a set length ignores focus, so another window on the same display cannot change its pictures.
        _focus = new FocusWatch(followsFocus: options.Frames == 0);
        _script = options.Clicks.Count > 0 ? new ScriptedMouse(options.Clicks) : null;
        _graphics = new GraphicsDeviceManager(this)
        {
            // The benchmark always draws at 1280 × 720.
            PreferredBackBufferWidth = options.Bench ? 1280 : options.Width,
            PreferredBackBufferHeight = options.Bench ? 720 : options.Height,
            GraphicsProfile = GraphicsProfile.HiDef,
            // The benchmark measures drawing, not the display's refresh rate.
            SynchronizeWithVerticalRetrace = !options.Bench,
            PreferMultiSampling = false,
        };
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = !options.Bench && options.Screenshot is null;
        Window.Title = "Crowd Battle";
    }

    /// <summary>True once the window is up and the first frame is being made.</summary>
    public bool Started { get; private set; }

    public string? ScreenshotError { get; private set; }

    protected override void Initialize()
    {
        // The scene is built in LoadContent (inside base.Initialize) and lays its overlay out for the screen's size.
        _graphics.ApplyChanges();
        SyncScreen();
        Window.ClientSizeChanged += (_, _) => Resized();
        Activated += (_, _) => RefreshPause();
        Deactivated += (_, _) => RefreshPause();
        base.Initialize();
    }

    protected override void LoadContent()
    {
        _sceneRenderer = new SceneRenderer(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice);
        _fonts = new FontSystem();
        _fonts.AddFont(File.ReadAllBytes(_fontPath));
        _uiRenderer = new UiRenderer(GraphicsDevice, _fonts, _textures);
        // The window is up: from here on a failure is the game's, not the display's.
        Started = true;
        _world.Scenes.Load(_scene);
    }

    protected override void UnloadContent()
    {
        _sceneRenderer?.Dispose();
        _uiRenderer?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        _capture?.Dispose();
    }

    protected override void Update(GameTime gameTime)
    {
        RefreshPause();
        SyncScreen();
        if (_script is not null)
        {
            // Draw counts the frames, so the frame being made is the next one.
            _pointer.Feed(_world, _script.StateFor(_frames + 1, _world.Screen.Width, _world.Screen.Height), hasFocus: true);
        }
        else
        {
            _pointer.Feed(_world, Window, !_focus.Away);
        }
        // Runs of a set length step a fixed time per frame so that their pictures repeat.
        var dt = _options.Frames > 0
            ? FixedFrameTime
            : Math.Clamp((float)gameTime.ElapsedGameTime.TotalSeconds, 0f, MaxFrameTime);
        _world.Step(dt);
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        _frames++;
        // A benchmark with the fog measures two scenes of --frames each.
        var last = _options.Frames > 0 && _frames >= _options.Frames * (_options.BenchFog ? 2 : 1);
        var capture = (last && _options.Screenshot is not null) || ShotsAt(_frames);
        if (capture)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _capture?.Dispose();
            _capture = new RenderTarget2D(GraphicsDevice, pp.BackBufferWidth, pp.BackBufferHeight, false, SurfaceFormat.Color, DepthFormat.Depth24);
            GraphicsDevice.SetRenderTarget(_capture);
        }

        DrawFrame();

        if (capture)
        {
            GraphicsDevice.SetRenderTarget(null);
            if (last && _options.Screenshot is not null)
            {
                SaveScreenshot(_capture!, _options.Screenshot);
            }

            foreach (var (frame, file) in _options.Shots)
            {
                if (frame == _frames)
                {
                    SaveScreenshot(_capture!, file);
                }
            }
        }

        if (_options.Bench)
        {
            Bench();
        }

        base.Draw(gameTime);
        if (last)
        {
            Exit();
        }
    }

    private void DrawFrame()
    {
        _view.Draw(_world, GraphicsDevice, _sceneRenderer!, _textures!);
        _uiRenderer!.Draw(_world);
        _textures!.EndFrame();
    }

    /// <summary>The user resized the window: the back buffer follows it.</summary>
    private void Resized()
    {
        var bounds = Window.ClientBounds;
        var pp = GraphicsDevice.PresentationParameters;
        if (bounds.Width > 0 && bounds.Height > 0 && (bounds.Width != pp.BackBufferWidth || bounds.Height != pp.BackBufferHeight))
        {
            _graphics.PreferredBackBufferWidth = bounds.Width;
            _graphics.PreferredBackBufferHeight = bounds.Height;
            _graphics.ApplyChanges();
        }

        SyncScreen();
    }

    private void SyncScreen()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _world.Screen.Width = pp.BackBufferWidth;
        _world.Screen.Height = pp.BackBufferHeight;
    }

    // Tweens stop while the window is in the background or minimised and go on when it returns.
    private void RefreshPause() => _focus.Update(_world, IsActive, WindowState.IsMinimized(Window));

    private bool ShotsAt(int frame)
    {
        foreach (var shot in _options.Shots)
        {
            if (shot.Frame == frame)
            {
                return true;
            }
        }

        return false;
    }

    private void SaveScreenshot(RenderTarget2D target, string path)
    {
        var count = target.Width * target.Height;
        if (_shotPixels.Length != count)
        {
            _shotPixels = new XnaColor[count];
        }

        // The picture is the screen: opaque, whatever alpha blending left in the target.
        target.GetData(_shotPixels);
        for (var i = 0; i < count; i++)
        {
            _shotPixels[i].A = 255;
        }

        target.SetData(_shotPixels);
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir is not null)
            {
                Directory.CreateDirectory(dir);
            }

            using var file = File.Create(path);
            target.SaveAsPng(file, target.Width, target.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotError = e.Message;
        }
    }

    private void Bench()
    {
        var frame = _frames - _benchStart;
        var figures = _benchStart == 0;
        // A short run (--frames) warms up for a quarter of it at most. A full run of the fog warms up until the
        // player has walked there and back once, so that every buffer has met its peak.
        var warmup = _options.Frames > 0 ? Math.Clamp(_options.Frames / 4, 1, BenchWarmupFrames) : BenchWarmupFrames;
        if (_benchFrom < 0 && frame >= warmup
            && (figures || _options.Frames > 0 || _world.Time.Elapsed - _benchSceneTime >= FogBenchScene.RoundTripSeconds))
        {
            _benchFrom = frame;
            _benchClock.Restart();
            _benchAllocated = GC.GetAllocatedBytesForCurrentThread();
        }

        if (_benchFrom < 0 || frame != (_options.Frames > 0 ? _options.Frames : _benchFrom + BenchMeasuredFrames))
        {
            return;
        }

        var measured = frame - _benchFrom;
        var seconds = _benchClock.Elapsed.TotalSeconds;
        var bytes = (GC.GetAllocatedBytesForCurrentThread() - _benchAllocated) / (double)measured;
        var rate = measured / seconds;
        var what = figures ? $"bench: {_world.Screen.Width}x{_world.Screen.Height}, {BenchScene.FigureCount} figures" : $"bench fog: {_world.Screen.Width}x{_world.Screen.Height}, fog demo with the fog on, the player walking";
        var line = string.Create(
            CultureInfo.InvariantCulture,
            $"{what}, {measured} frames in {seconds:0.00} s: {rate:0.0} frames per second ({seconds * 1000.0 / measured:0.00} ms a frame), {bytes:0} bytes allocated a frame");
        if (!figures)
        {
            line += string.Create(CultureInfo.InvariantCulture, $"; {rate / _benchReference:0.00} times the figures' rate");
        }

        Console.WriteLine(line);
        if (figures && _options.BenchFog)
        {
            // The same window and warm-up, the next scene: both figures come from one run on one machine's load.
            _benchReference = rate;
            _benchStart = _frames;
            _benchFrom = -1;
            _benchSceneTime = _world.Time.Elapsed;
            _world.Scenes.Load(Scenes.FogBench);
            return;
        }

        Exit();
    }
}
