/*
 * Blends colours between keys that are sorted once, at construction, and not changed afterwards.
 * Evaluation relies on that order to stop at the first key at or past the position. Without keys
 * it gives white.
 */
namespace Platform.Mathematics;

/// <summary>A colour gradient through keys at positions 0..1, linear between them.</summary>
public sealed class Gradient
{
    private readonly List<(float Position, Color Color)> _keys = new();

    public Gradient()
    {
    }

    public Gradient(params (float Position, Color Color)[] keys)
    {
        foreach (var key in keys)
        {
            _keys.Add(key);
        }

        // List.Sort is not stable, so keys sharing a position may end up in either order.
        _keys.Sort((a, b) => a.Position.CompareTo(b.Position));
    }

    public int KeyCount => _keys.Count;

    public Color Evaluate(float position)
    {
        if (_keys.Count == 0)
        {
            return Color.White;
        }

        position = MathUtil.Clamp01(position);
        if (position <= _keys[0].Position)
        {
            return _keys[0].Color;
        }

        for (var i = 1; i < _keys.Count; i++)
        {
            var (p1, c1) = _keys[i];
            if (position <= p1)
            {
                var (p0, c0) = _keys[i - 1];
                // With keys at 0.2 and 0.6, position 0.3 blends a quarter of the way.
                return p1 == p0 ? c1 : Color.Lerp(c0, c1, (position - p0) / (p1 - p0));
            }
        }

        return _keys[^1].Color;
    }
}
