using System.Runtime.ExceptionServices;
using Content;
using Content.Art.Emojis;
using Content.Levels;
using Desktop.UiDrawing;
using Platform;
using Platform.Hosting;

namespace Desktop.Windowing;

/// <summary>
/// What start-up can do before the window exists, done on two threads while the window opens (the longest single
/// step of start-up): one builds the game host and the objects of its first scene (made live by the first frame),
/// runs the profile save's first-use code and finds the mouse hook's functions, and then warms the level path for the
/// first level load, which the first frame does not need (it may still be at it beside the first frames); the other
/// rasterises the font's glyph atlases (the first frame's small ones, then the full ones), paints the emoji pictures,
/// runs the physics package's first-use code in a throwaway world and opens the sound device (not in a muted run,
/// which opens none). Neither touches what the other makes. The main thread takes the host and the atlases once the
/// window is up, which waits for the host and the whole of the other thread, so only the level warm-up, which needs
/// no engine and changes nothing a game sees, can run beside the game's own frames; whatever the main thread never
/// took is released by <see cref="Dispose"/>. An exception on either thread is raised again where its result is
/// taken (the level warm-up's own are dropped by it: the real load reports them).
/// </summary>
internal sealed class StartupWork : IDisposable
{
    private readonly Thread _game;
    private readonly Thread _font;
    private readonly ManualResetEventSlim _hostReady = new();
    private GameHost? _host;
    private FontAtlases? _firstFrameAtlases;
    private FontAtlases? _atlases;
    private ExceptionDispatchInfo? _gameFailure;
    private ExceptionDispatchInfo? _fontFailure;
    private bool _hostTaken;
    private bool _atlasesTaken;

    public StartupWork(EngineOptions options, Action<Engine>? configure, bool openAudio = true)
    {
        _game = new Thread(() =>
        {
            try
            {
                _host = GameBootstrap.CreateHost(options, configure);
                // The base scene's objects too, so the first frame only wakes them.
                _host.Engine.Scenes.BuildPendingAhead();
                _host.Engine.GetSystem<Platform.Services.PersistenceSystem>()?.WarmUp();
                Input.MouseButtonEvents.FindFunctionsAhead();
            }
            catch (Exception ex)
            {
                _gameFailure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                // The engine is the main thread's from here on: the warm-up below must not find it current here.
                _host?.Engine.ReleaseCurrent();
                _hostReady.Set();
            }

            // After the host is handed over: the first frame has no use for it, and it takes some 80 ms.
            LevelWarmUp.Run(SceneCatalog.DefaultLevelDirectory);
        })
        { IsBackground = true, Name = "Start-up: game" };
        _font = new Thread(() =>
        {
            try
            {
                _firstFrameAtlases = UiRenderer.RasteriseFirstFrameFont();
                _atlases = UiRenderer.RasteriseFont();
                EmojiPictures.PaintAhead();
                Platform.Physics.PhysicsWorld.WarmCode();
                // Opening the sound device (a stand-alone library with a thread of its own) needs no window either.
                if (openAudio)
                {
                    // Its sound library's complaints are counted for the game's log instead of printed.
                    Audio.SoundSystemMessages.Install();
                    Raylib_cs.Raylib.InitAudioDevice();
                    AudioDeviceTried = true;
                }
            }
            catch (Exception ex)
            {
                _fontFailure = ExceptionDispatchInfo.Capture(ex);
            }
        })
        { IsBackground = true, Name = "Start-up: font and warm-up" };
        _game.Start();
        _font.Start();
    }

    /// <summary>The built host, made the current engine of the calling thread, once it and the other thread are done.</summary>
    public GameHost TakeHost()
    {
        _hostReady.Wait();
        _font.Join();
        _gameFailure?.Throw();
        _hostTaken = true;
        _host!.Engine.MakeCurrent();
        return _host;
    }

    /// <summary>True once the start-up thread has asked for the sound device (whether or not it opened).</summary>
    public bool AudioDeviceTried { get; private set; }

    /// <summary>The font's atlases, the first frame's and the full ones; null when the font file is missing.</summary>
    public (FontAtlases? FirstFrame, FontAtlases? Full) TakeFontAtlases()
    {
        _font.Join();
        _fontFailure?.Throw();
        _atlasesTaken = true;
        return (_firstFrameAtlases, _atlases);
    }

    public void Dispose()
    {
        _hostReady.Wait();
        _font.Join();
        if (!_hostTaken)
        {
            // The game never started (no window): nothing else will close the device.
            _host?.Dispose();
            if (Raylib_cs.Raylib.IsAudioDeviceReady())
            {
                Raylib_cs.Raylib.CloseAudioDevice();
            }
        }

        if (!_atlasesTaken)
        {
            _firstFrameAtlases?.Dispose();
            _atlases?.Dispose();
        }
    }
}
