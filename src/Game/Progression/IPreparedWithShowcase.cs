namespace UI;

/// <summary>
/// A part of the skin reward screen that makes its copies while the level loads, when the showcase makes its own
/// (<see cref="RewardManager.PrepareShowcase"/>), rather than in the frame the finish screen comes up.
/// </summary>
public interface IPreparedWithShowcase
{
    void PrepareWithShowcase();
}
