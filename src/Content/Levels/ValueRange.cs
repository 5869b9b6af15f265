using System.Globalization;

namespace Content.Levels;

/// <summary>
/// The closed range a level file's number must lie in, tested on the single-precision value the game will use, so a
/// number that only overflows or rounds on the way to a float (1e39, 1e308) is caught as well.
/// </summary>
internal readonly record struct ValueRange(float Min, float Max, bool Whole = false)
{
    /// <summary>False for NaN and the infinities too.</summary>
    public bool Contains(float value) => value >= Min && value <= Max && (!Whole || value == MathF.Floor(value));

    public override string ToString() =>
        $"{(Whole ? "a whole number " : string.Empty)}{Min.ToString(CultureInfo.InvariantCulture)} to {Max.ToString(CultureInfo.InvariantCulture)}";
}
