/*
 * Keeps keys in time order as they are added, and evaluates by finding the first key at or after
 * the asked time and blending from the one before it. An empty curve gives 0.
 */
namespace Platform.Mathematics;

/// <summary>A float-to-float curve through keys, linear between them and flat outside.</summary>
public sealed class Curve
{
    private readonly List<(float Time, float Value)> _keys = new();

    public Curve()
    {
    }

    public Curve(params (float Time, float Value)[] keys)
    {
        foreach (var key in keys)
        {
            AddKey(key.Time, key.Value);
        }
    }

    public int KeyCount => _keys.Count;

    public void AddKey(float time, float value)
    {
        // Strictly later, so a key with an equal time goes after those already there. Two such
        // keys make a step: the exact time gives the first one's value, later times start from the
        // last one's.
        var index = _keys.FindIndex(k => k.Time > time);
        if (index < 0)
        {
            _keys.Add((time, value));
        }
        else
        {
            _keys.Insert(index, (time, value));
        }
    }

    public float Evaluate(float time)
    {
        if (_keys.Count == 0)
        {
            return 0f;
        }

        if (time <= _keys[0].Time)
        {
            return _keys[0].Value;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            var (t1, v1) = _keys[i];
            if (time <= t1)
            {
                var (t0, v0) = _keys[i - 1];
                // Keys (0, 10) and (2, 20) at time 0.5 give 10 + 10 * 0.25 = 12.5.
                return t1 == t0 ? v1 : v0 + (v1 - v0) * ((time - t0) / (t1 - t0));
            }
        }

        return _keys[^1].Value;
    }

    public static Curve Constant(float value) => new((0f, value));
}
