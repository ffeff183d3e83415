using System.Diagnostics;
using System.Runtime;
using Fathom.Desktop.Sound;
using Fathom.Desktop.Input;
using Fathom.Desktop.Rendering;
using Fathom.Desktop.Text;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;

namespace Fathom.Desktop.Hosting;

/// <summary>
/// The MonoGame window around a scene. Each frame: read input, step the scene (<see cref="Update"/>), draw it into
/// the reference target and letterbox that into the window (<see cref="Draw"/>), then take the screenshot or quit
/// when the schedule says so.
/// </summary>
/// <remarks>
/// Pacing: in a window, MonoGame's fixed time step at 60 Hz with vertical sync. In headless mode frames run
/// back to back. Either way game time is frame-locked (every update is exactly 1/60 s), so the frame that
/// <c>--screenshot-at</c> names always shows the same game time; the update for the next frame waits until a
/// frame that must be drawn has been.
/// </remarks>
public sealed class FathomGame : Microsoft.Xna.Framework.Game, IHostControl
{
    public const int DefaultWindowWidth = 540;
    public const int DefaultWindowHeight = 960;

    private readonly HostOptions _options;
    private readonly IHostScene _scene;
    private readonly TextWriter _log;
    private readonly GraphicsDeviceManager _graphics;
    private readonly FrameSchedule _schedule;
    private readonly FrameStats _stats = new();
    private readonly InputReader _input;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    private ReferenceFrame? _frame;
    private SpriteBatch? _batch;
    private Fonts? _fonts;
    private IAudioOutput? _audio;
    private SceneCanvas? _canvas;
    private HostServices? _services;
    // Shown while the scene is built; the scene is built on the update after the splash has been presented.
    private IHostScene? _splash;
    private bool _splashShown;
    private long _frameNumber;
    private long _drawnFrame;
    private double _lastWall;
    private Point _windowedSize = new(DefaultWindowWidth, DefaultWindowHeight);
    private Letterbox _loggedLetterbox;
    private Vector2 _loggedDrag;
    private volatile bool _quitRequested;

    public FathomGame(HostOptions options, IHostScene scene, TextWriter log)
    {
        _options = options;
        _scene = scene;
        _log = log;
        _schedule = new FrameSchedule(options);

        var paced = !options.Headless;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = DefaultWindowWidth,
            PreferredBackBufferHeight = DefaultWindowHeight,
            SynchronizeWithVerticalRetrace = paced,
            GraphicsProfile = GraphicsProfile.HiDef,
            HardwareModeSwitch = false,
        };
        IsFixedTimeStep = paced;
        TargetElapsedTime = TimeSpan.FromSeconds(FrameSchedule.StepSeconds);
        // The scene decides what losing focus means (pause); the loop itself keeps its pace.
        InactiveSleepTime = TimeSpan.Zero;
        IsMouseVisible = true;
        Window.Title = "Fathom";
        Window.AllowUserResizing = true;
        _input = new InputReader(Window);
    }

    public int ExitCode { get; private set; } = HostEntry.ExitOk;

    public bool IsFullScreen => _graphics.IsFullScreen;

    /// <summary>Asks the loop to quit cleanly from any thread (used for Ctrl+C and SIGTERM).</summary>
    public void RequestQuit() => _quitRequested = true;

    public void Quit(int exitCode = HostEntry.ExitOk)
    {
        ExitCode = exitCode;
        Exit();
    }

    public void ToggleFullScreen()
    {
        if (!_graphics.IsFullScreen)
        {
            _windowedSize = new Point(Window.ClientBounds.Width, Window.ClientBounds.Height);
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
            _graphics.IsFullScreen = true;
        }
        else
        {
            _graphics.IsFullScreen = false;
            _graphics.PreferredBackBufferWidth = _windowedSize.X;
            _graphics.PreferredBackBufferHeight = _windowedSize.Y;
        }
        _graphics.ApplyChanges();
    }

    protected override void LoadContent()
    {
        _frame = new ReferenceFrame(GraphicsDevice);
        _batch = new SpriteBatch(GraphicsDevice);
        _fonts = Fonts.Load(AssetPaths.Default);
        _audio = AudioOutputFactory.Create(_options.Headless, _log);
        _canvas = new SceneCanvas(GraphicsDevice, _batch, _fonts);
        _services = new HostServices(_options, GraphicsDevice, _fonts, _audio, AssetPaths.Default, this);
        _splash = _options.Headless ? null : _scene.Splash;
        if (_splash != null && !TryLoadSplash(_splash))
            _splash = null;
        if (_splash == null)
            _scene.Load(_services);
    }

    protected override void Update(GameTime gameTime)
    {
        // A frame whose picture or quit is due is drawn before the scene moves on (fixed-step catch-up would skip it).
        if (_frameNumber > _drawnFrame && _schedule.MustDraw(_frameNumber))
            return;

        if (_quitRequested)
        {
            Quit();
            return;
        }
        if (_splash != null)
        {
            if (_splashShown)
                LoadScene();
            return;
        }

        _stats.BeginFrame();
        var letterbox = _frame!.Letterbox;
        var input = _input.Read(IsActive, letterbox);
        if (input.Keyboard.WentDown(Keys.F11))
        {
            ToggleFullScreen();
            if (_options.Debug)
                _log.WriteLine($"Fathom: F11: full screen {IsFullScreen}");
        }
        if (_options.Debug)
            LogChanges(letterbox, input);

        _frameNumber++;
        var wall = _wall.Elapsed.TotalSeconds;
        var time = new FrameTime(_frameNumber, FrameSchedule.StepSeconds, _frameNumber * FrameSchedule.StepSeconds, wall - _lastWall);
        _lastWall = wall;

        _scene.Update(time, input);
        base.Update(gameTime);
    }

    // Nothing new to show (no update since the last draw): skip drawing and presenting altogether.
    protected override bool BeginDraw() => (_frameNumber != _drawnFrame || (_splash != null && !_splashShown)) && base.BeginDraw();

    protected override void Draw(GameTime gameTime)
    {
        if (_splash != null)
        {
            DrawSplash();
            base.Draw(gameTime);
            return;
        }
        _drawnFrame = _frameNumber;

        var shot = _schedule.IsShotFrame(_frameNumber);
        if (!_options.Headless || shot)
        {
            var scale = _frame!.Begin(fullSize: shot);
            _scene.Draw(_canvas! with { Scale = scale });
            _frame.End();
        }
        if (shot)
            SaveScreenshot(_options.ScreenshotPath!);
        if (!_options.Headless)
            _frame!.Present(_batch!);

        base.Draw(gameTime);
        if (_schedule.IsQuitFrame(_frameNumber))
            Exit();
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        if (_splash != null)
            _stats.PictureShown();
        else
        {
            _stats.EndFrame();
            if (_stats.Frames == 1)
                CollectAfterLoading();
        }
    }

    /// <summary>
    /// Painting and synthesis leave tens of MB of large arrays behind that only a full collection frees, which
    /// play alone seldom triggers. Once the scene's first frame is up (its textures uploaded) the loading
    /// screen is still, so the pause is not seen.
    /// </summary>
    private static void CollectAfterLoading()
    {
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(2, GCCollectionMode.Forced, blocking: true, compacting: true);
    }

    /// <summary>The splash is only a picture: one that cannot be made leaves the window to show the scene first.</summary>
    private bool TryLoadSplash(IHostScene splash)
    {
        try
        {
            splash.Load(_services!);
            return true;
        }
        catch (Exception e)
        {
            _log.WriteLine($"Fathom: the loading picture could not be made ({e.GetType().Name}: {e.Message}); starting without it");
            splash.Dispose();
            return false;
        }
    }

    private void DrawSplash()
    {
        var scale = _frame!.Begin(fullSize: false);
        _splash!.Draw(_canvas! with { Scale = scale });
        _frame.End();
        _frame.Present(_batch!);
        _splashShown = true;
    }

    /// <summary>Builds the scene once the splash is on screen; the time it took is not a frame to catch up on.</summary>
    private void LoadScene()
    {
        _splash!.Dispose();
        _splash = null;
        _scene.Load(_services!);
        ResetElapsedTime();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_options.Debug)
            _log.WriteLine($"Fathom: {_frameNumber} updates; {_stats.Summary()}");
        base.OnExiting(sender, args);
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            _splash?.Dispose();
            _scene.Dispose();
            _audio?.Dispose();
            _fonts?.Dispose();
            _batch?.Dispose();
            _frame?.Dispose();
        }
        base.Dispose(disposing);
    }

    private void LogChanges(Letterbox letterbox, InputSnapshot input)
    {
        if (letterbox != _loggedLetterbox)
        {
            var pp = GraphicsDevice.PresentationParameters;
            _log.WriteLine($"Fathom: back buffer {pp.BackBufferWidth}x{pp.BackBufferHeight}, full screen {IsFullScreen}; frame drawn at {letterbox.Destination}");
            _loggedLetterbox = letterbox;
        }
        if (input.Pointer.Pressed)
            _log.WriteLine($"Fathom: pointer pressed at {input.Pointer.Position.X:0},{input.Pointer.Position.Y:0}");
        else if (input.Pointer.IsDown && input.Pointer.Position != _loggedDrag)
            _log.WriteLine($"Fathom: pointer dragged to {input.Pointer.Position.X:0},{input.Pointer.Position.Y:0}");
        _loggedDrag = input.Pointer.Position;
    }

    private void SaveScreenshot(string path)
    {
        try
        {
            var started = Stopwatch.GetTimestamp();
            ScreenshotWriter.Save(_frame!.Target, path);
            if (_options.Debug)
                _log.WriteLine($"Fathom: screenshot of frame {_frameNumber} written in {Stopwatch.GetElapsedTime(started).TotalMilliseconds:0} ms: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.WriteLine($"Fathom: --screenshot: cannot write '{path}': {e.Message}");
            ExitCode = HostEntry.ExitFailure;
        }
    }
}
