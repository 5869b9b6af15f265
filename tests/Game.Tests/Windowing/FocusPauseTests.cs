/*
 * Drives FocusPause by hand through sequences of window states and checks the engine's time scale
 * after them. Update returns true when a call pauses or resumes, and false when nothing changes.
 * Since the object remembers earlier focus, the order of the calls is part of each test.
 */
using Desktop.Windowing;
using Platform;

namespace Game.Tests.Windowing;

public class FocusPauseTests
{
    [Fact]
    public void Losing_focus_or_minimising_pauses_and_coming_back_resumes_at_the_old_scale()
    {
        var engine = new Engine();
        var pause = new FocusPause();
        // A scale other than the default 1 shows that resuming restores the saved value.
        engine.Time.Scale = 0.5f;

        Assert.False(pause.Update(engine.Time, focused: false, minimised: false)); // never focused: keeps running
        Assert.Equal(0.5f, engine.Time.Scale);

        Assert.False(pause.Update(engine.Time, focused: true, minimised: false));
        Assert.True(pause.Update(engine.Time, focused: false, minimised: false));
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, engine.Time.Scale);
        Assert.False(pause.Update(engine.Time, focused: false, minimised: true)); // still paused, nothing new

        Assert.True(pause.Update(engine.Time, focused: true, minimised: false));
        Assert.Equal(0.5f, engine.Time.Scale);
    }

    [Fact]
    public void A_minimised_window_pauses_even_before_it_had_focus()
    {
        var engine = new Engine();
        var pause = new FocusPause();
        Assert.True(pause.Update(engine.Time, focused: false, minimised: true));
        Assert.Equal(0f, engine.Time.Scale);
        // The window still has no focus, but it never had any to lose, so leaving the minimised
        // state is enough to resume.
        Assert.True(pause.Update(engine.Time, focused: false, minimised: false));
        Assert.Equal(1f, engine.Time.Scale);
    }
}
