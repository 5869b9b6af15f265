/*
 * Feeds WindowFocus sequences of focus and minimise states. Update returns true only on the call
 * where the window goes away, while IsAway holds the lasting state.
 */
using Desktop.Windowing;

namespace Game.Tests.Windowing;

public class WindowFocusTests
{
    [Fact]
    public void The_window_is_away_when_it_loses_a_focus_it_had_or_is_minimised_and_says_so_once()
    {
        var focus = new WindowFocus();

        Assert.False(focus.Update(focused: false, minimised: false)); // never focused: a bare virtual display
        Assert.False(focus.IsAway);
        Assert.False(focus.Update(focused: true, minimised: false));

        Assert.True(focus.Update(focused: false, minimised: false));
        Assert.True(focus.IsAway);
        Assert.False(focus.Update(focused: false, minimised: true)); // still away: nothing new to say

        // Coming back is not announced: Update returns false and only IsAway changes.
        Assert.False(focus.Update(focused: true, minimised: false));
        Assert.False(focus.IsAway);
        // Minimised counts as away even while focus is still reported.
        Assert.True(focus.Update(focused: true, minimised: true));
    }

    [Fact]
    public void A_minimised_window_is_away_even_before_it_had_focus()
    {
        var focus = new WindowFocus();
        Assert.True(focus.Update(focused: false, minimised: true));
        Assert.False(focus.Update(focused: false, minimised: false));
        Assert.False(focus.IsAway);
    }
}
