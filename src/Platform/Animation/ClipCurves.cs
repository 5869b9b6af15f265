namespace Platform.Animation;

/// <summary>Functions of normalised time for clip channels. Each is built once, when a clip is authored.</summary>
public static class ClipCurves
{
    public static Func<float, float> Constant(float value) => _ => value;

    /// <summary><paramref name="offset"/> + <paramref name="amplitude"/> · sin(2π (<paramref name="cycles"/> · t + <paramref name="phase"/>)); a whole number of cycles loops seamlessly.</summary>
    public static Func<float, float> Sine(float amplitude, float cycles = 1f, float phase = 0f, float offset = 0f) =>
        t => offset + (amplitude * MathF.Sin(2f * MathF.PI * ((cycles * t) + phase)));

    /// <summary>
    /// Passes through each (time, value) key, eased in and out between neighbours (flat at every key), and holds
    /// the first and last values outside the keys. Keys may come in any order.
    /// </summary>
    public static Func<float, float> Keys(params (float Time, float Value)[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("At least one key.", nameof(keys));
        }

        var sorted = ((float Time, float Value)[])keys.Clone();
        Array.Sort(sorted, static (a, b) => a.Time.CompareTo(b.Time));
        return t => EvaluateEased(sorted, t);
    }

    private static float EvaluateEased((float Time, float Value)[] keys, float t)
    {
        if (t <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (var i = 1; i < keys.Length; i++)
        {
            var (t1, v1) = keys[i];
            if (t <= t1)
            {
                var (t0, v0) = keys[i - 1];
                if (t1 <= t0)
                {
                    return v1;
                }

                var u = (t - t0) / (t1 - t0);
                var eased = u * u * (3f - (2f * u));
                return v0 + ((v1 - v0) * eased);
            }
        }

        return keys[^1].Value;
    }
}
