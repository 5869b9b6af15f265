using Desktop.UiDrawing;

namespace Game.Tests.Drawing;

/// <summary>A text's outline is drawn as twelve overlapping copies: together they must show at the text's own alpha.</summary>
public sealed class OutlineFadeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    [InlineData(0.5f)]
    [InlineData(0.9f)]
    [InlineData(1f)]
    public void Twelve_copies_of_a_fading_outline_stack_to_the_outline_s_alpha(float alpha)
    {
        var copy = UiRenderer.OutlineCopyAlpha(alpha);
        var stacked = 1f - MathF.Pow(1f - copy, 12);
        Assert.Equal(alpha, stacked, 0.001f);
    }
}
