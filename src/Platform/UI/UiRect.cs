using System.Numerics;
using Platform.Scenes;
using Platform.Tweening;

namespace Platform.UI;

/// <summary>
/// The rectangle of a UI element inside its parent's. Screen coordinates run as touch positions do, y up from the
/// bottom: anchors (0,0) are the parent's bottom left and (1,1) its top right. The rectangle spans the anchors plus <see cref="SizeDelta"/>, and
/// its <see cref="Pivot"/> sits at the anchors' pivot point plus <see cref="AnchoredPosition"/> (reference units).
/// The object's local scale scales the element and its children about the pivot. Its position works as transform
/// tweens expect: on a screen canvas the transform's position is the pivot's screen point (pixels, y up), written
/// by each layout, and moving the transform (a tween, a clone placed at a point) moves the anchored position to
/// match; on a world canvas the local position offsets the element in world units (x right, y up).
/// The UI system lays every canvas out again each frame from the current render size.
/// </summary>
public sealed class UiRect : Component, IAnchoredElement
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition { get; set; }

    public Vector2 SizeDelta = new(100, 100);

    // The last layout, kept so a screen position can be turned back into an anchored position.
    private Vector2 _anchorReference;
    private float _unitScale = 1f;
    private Vector2 _parentScale = Vector2.One;
    private Vector2 _parentOffset;
    private Vector2 _transformOffset;
    private bool _laidOut;
    private bool _wroteTransform;
    private Vector3 _writtenLocal;
    private Vector2? _pendingScreenPosition;

    /// <summary>The drawn rectangle at the last layout (screen pixels; canvas units on a world canvas), scale included.</summary>
    public ScreenRect Rect { get; private set; }

    /// <summary>The rectangle before the object's own scale, in the parent's space.</summary>
    public ScreenRect UnscaledRect { get; private set; }

    public bool HasLayout => _laidOut;

    /// <summary>Stretch to fill the parent, with no offset.</summary>
    public UiRect Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Anchors and pivot at one point of the parent (0..1), a fixed size and an offset from it.</summary>
    public UiRect Place(Vector2 anchor, Vector2 size, Vector2 position = default, Vector2? pivot = null)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
        return this;
    }

    /// <summary>
    /// The pivot's position on screen at the last layout (pixels). Setting it moves <see cref="AnchoredPosition"/> so
    /// the pivot lands there; before the first layout the position is applied when the element is first laid out.
    /// </summary>
    public Vector2 ScreenPosition
    {
        get
        {
            var r = UnscaledRect;
            var local = new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y);
            return local * _parentScale + _parentOffset;
        }
        set
        {
            if (!_laidOut)
            {
                _pendingScreenPosition = value;
                return;
            }

            var local = (value - _parentOffset) / Safe(_parentScale);
            AnchoredPosition = (local - _anchorReference - _transformOffset) / (_unitScale == 0f ? 1f : _unitScale);
        }
    }

    /// <summary>
    /// Lays the element out inside <paramref name="parent"/> (in the parent's space) at <paramref name="unitScale"/>
    /// pixels per unit, under the parent's accumulated scale and offset. Returns this element's scale and offset
    /// for its children.
    /// </summary>
    internal void Layout(in ScreenRect parent, float unitScale, float worldUnitsPerUnit, bool screenSpace, Vector2 parentScale, Vector2 parentOffset, out Vector2 scale, out Vector2 offset)
    {
        var lp = Transform.LocalPosition;
        if (screenSpace)
        {
            // Someone moved the transform since the last layout (or placed a fresh clone): follow it.
            _transformOffset = Vector2.Zero;
            if (_wroteTransform ? lp != _writtenLocal : lp != Vector3.Zero)
            {
                var p = Transform.Position;
                _pendingScreenPosition = new Vector2(p.X, p.Y);
            }
        }
        else
        {
            _transformOffset = new Vector2(lp.X, lp.Y) * (unitScale / (worldUnitsPerUnit == 0f ? 1f : worldUnitsPerUnit));
        }

        _unitScale = unitScale;
        _parentScale = parentScale;
        _parentOffset = parentOffset;
        var left = parent.X + parent.Width * AnchorMin.X;
        var right = parent.X + parent.Width * AnchorMax.X;
        var bottom = parent.Y + parent.Height * AnchorMin.Y;
        var top = parent.Y + parent.Height * AnchorMax.Y;
        _anchorReference = new Vector2(left + (right - left) * Pivot.X, bottom + (top - bottom) * Pivot.Y);
        if (_pendingScreenPosition is { } wanted)
        {
            _pendingScreenPosition = null;
            _laidOut = true;
            var local = (wanted - parentOffset) / Safe(parentScale);
            AnchoredPosition = (local - _anchorReference - _transformOffset) / (unitScale == 0f ? 1f : unitScale);
        }

        var width = right - left + SizeDelta.X * unitScale;
        var height = top - bottom + SizeDelta.Y * unitScale;
        var pivotPoint = _anchorReference + AnchoredPosition * unitScale + _transformOffset;
        UnscaledRect = new ScreenRect(pivotPoint.X - width * Pivot.X, pivotPoint.Y - height * Pivot.Y, width, height);

        // Own scale about the pivot: p -> pivot + s (p - pivot), then the parent's mapping.
        var own = Transform.LocalScale;
        var s = new Vector2(own.X, own.Y);
        scale = parentScale * s;
        offset = parentOffset + parentScale * (pivotPoint - s * pivotPoint);
        Rect = Map(UnscaledRect, scale, offset);
        _laidOut = true;
        if (screenSpace)
        {
            var screen = pivotPoint * parentScale + parentOffset;
            var at = Transform.Position;
            // Most rects stay put from frame to frame: writing the same place again would still invert the
            // parent's matrix and mark the whole subtree moved.
            if (BitConverter.SingleToInt32Bits(at.X) != BitConverter.SingleToInt32Bits(screen.X)
                || BitConverter.SingleToInt32Bits(at.Y) != BitConverter.SingleToInt32Bits(screen.Y))
            {
                Transform.Position = new Vector3(screen.X, screen.Y, at.Z);
            }

            _writtenLocal = Transform.LocalPosition;
            _wroteTransform = true;
        }
    }

    internal static ScreenRect Map(in ScreenRect r, Vector2 scale, Vector2 offset)
    {
        var x0 = r.X * scale.X + offset.X;
        var x1 = r.Right * scale.X + offset.X;
        var y0 = r.Y * scale.Y + offset.Y;
        var y1 = r.Top * scale.Y + offset.Y;
        return new ScreenRect(MathF.Min(x0, x1), MathF.Min(y0, y1), MathF.Abs(x1 - x0), MathF.Abs(y1 - y0));
    }

    private static Vector2 Safe(Vector2 v) => new(v.X == 0f ? 1f : v.X, v.Y == 0f ? 1f : v.Y);
}
