using Platform.Input;
using Platform.Services;

namespace Autoplay;

/// <summary>
/// The window's input with a demonstration behind it. When the main menu has seen no input for
/// <see cref="IdleSeconds"/>, the autoplay player plays on the engine's throw-away services: a copy of the profile
/// in memory, analytics and haptics that go nowhere, so the demo saves, reports and shakes nothing. Any touch,
/// click, key or typed character ends it within its frame: that input is kept from the game, the base scene is
/// reloaded, and the menu comes back on the player's own profile, as the player left it.
/// It joins the engine that polls it as a system, so the screens can ask whether a demo is playing.
/// </summary>
public sealed class AttractMode : IInputSource, IEngineSystem
{
    public const float IdleSeconds = 20f;

    private readonly IInputSource _player;
    private readonly InputFrame _demoFrame = new();

    // Fingers that were down when a demo ended: kept from the game until they lift, so the touch that ended the
    // demo does not go on to start a climb on the menu it brought back.
    private readonly List<int> _held = new();
    private readonly Action _onScenesUnloaded;
    private Engine? _engine;
    private AutoplayPlayer? _demo;
    private ScratchServices? _scratch;
    private long _lastInput;

    public AttractMode(IInputSource player)
    {
        _player = player;
        _onScenesUnloaded = OnScenesUnloaded;
    }

    /// <summary>True while the autoplay player is playing for the player.</summary>
    public bool IsDemonstrating => _demo is not null;

    /// <summary>True from the input that ended a demo until the menu is back on the player's profile (the next frame).</summary>
    public bool IsReturning => _demo is null && _scratch is not null;

    /// <summary>The attract mode feeding <paramref name="engine"/>, or null.</summary>
    public static AttractMode? Of(Engine engine) => engine.GetSystem<AttractMode>();

    public void Poll(long frameNumber, InputFrame frame)
    {
        _player.Poll(frameNumber, frame);
        if (!Engine.HasCurrent)
        {
            return;
        }

        var engine = Engine.Current;
        Attach(engine);
        if (frame.Pointers.Count > 0 || frame.KeysPressed.Count > 0 || frame.Characters.Count > 0)
        {
            _lastInput = frameNumber;
            if (_demo is not null)
            {
                End(engine, frame);
                return;
            }

            KeepHeldFingers(frame);
            return;
        }

        _held.Clear();
        if (_scratch is null && IsQuietOnTheMenu(engine, frameNumber))
        {
            Begin(engine);
        }

        if (_demo is not null)
        {
            _demoFrame.Clear();
            _demoFrame.ScreenWidth = frame.ScreenWidth;
            _demoFrame.ScreenHeight = frame.ScreenHeight;
            _demo.Poll(frameNumber, _demoFrame);
            frame.Pointers.AddRange(_demoFrame.Pointers);
        }
    }

    private void Attach(Engine engine)
    {
        if (_engine == engine)
        {
            return;
        }

        if (_engine is not null)
        {
            _engine.ScenesUnloaded -= _onScenesUnloaded;
        }

        _engine = engine;
        _demo = null;
        _scratch = null;
        _held.Clear();
        engine.AddSystem(this);
        engine.ScenesUnloaded += _onScenesUnloaded;
    }

    // The menu as the player left it: level shown, settings closed. With settings open the player is in the middle
    // of something the reloaded menu would not bring back. A game manager whose scene is gone (the level editor has
    // the window) is no menu, and an engine already on stand-in services (a play-test) is left to them.
    private bool IsQuietOnTheMenu(Engine engine, long frameNumber)
    {
        var rate = engine.Time.TargetFrameRate > 0 ? engine.Time.TargetFrameRate : 60;
        return (frameNumber - _lastInput) / (float)rate >= IdleSeconds
            && engine.Scratch is null
            && GameManager.instance is { IsDestroyed: false } manager
            && manager.topState is MainMenuState { IsLevelLoaded: true, isSettingsMenuActive: false };
    }

    private void Begin(Engine engine)
    {
        _scratch = engine.BeginScratch();
        // A fresh player each time: nothing of an earlier demo's fingers or timing carries over.
        _demo = new AutoplayPlayer();
        engine.Log.Info("Demo: the autoplay player plays on a copy of the profile until any input");
    }

    private void End(Engine engine, InputFrame frame)
    {
        _demo = null;
        _held.Clear();
        foreach (var pointer in frame.Pointers)
        {
            if (pointer.IsDown && !_held.Contains(pointer.FingerId))
            {
                _held.Add(pointer.FingerId);
            }
        }

        // Nothing of this input reaches the demo's scene; the demo's own finger, no longer reported, is lifted.
        frame.Clear();
        engine.Scenes.LoadSingle(0);
    }

    // The reload's unloading is done and its base scene not yet made: the player's own services go back in
    // before anything of the menu reads them. The demo's single-mode loads between its levels pass by.
    private void OnScenesUnloaded()
    {
        if (!IsReturning || _engine is not { } engine)
        {
            return;
        }

        _scratch!.Dispose();
        _scratch = null;
        // Tweens whose objects went with the scenes die with them; those of no object (a delayed callback) must
        // not finish the demo's work on the real profile.
        engine.Tweens.KillAll();
        engine.Log.Info("Demo ended by input: back to the main menu on the stored profile");
    }

    // Removes the fingers that ended a demo until they lift; a lifted one is the player's again.
    private void KeepHeldFingers(InputFrame frame)
    {
        for (var i = _held.Count - 1; i >= 0; i--)
        {
            var finger = _held[i];
            var stillDown = false;
            for (var p = frame.Pointers.Count - 1; p >= 0; p--)
            {
                if (frame.Pointers[p].FingerId == finger)
                {
                    stillDown |= frame.Pointers[p].IsDown;
                    frame.Pointers.RemoveAt(p);
                }
            }

            if (!stillDown)
            {
                _held.RemoveAt(i);
            }
        }
    }
}
