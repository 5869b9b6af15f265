using Platform.Ropes;
using Platform.Tweening;

/// <summary>
/// The rope below the climber: reads its numbered attachment points, tells where each slot is, and makes the
/// rope one segment longer or shorter at a time.
/// </summary>
public class RopeManager : Component
{
    public float segmentLength = 0.25f;
    public Dictionary<int, RopeAttachment> slots = new();
    public int minSlotIdx;
    public int maxSlotIdx;
    public Rope? rope;
    public RopeLengthCursor? cursor;

    private readonly List<RopeAttachment> _attachments = new();
    private readonly List<int> _keys = new();

    // The tween's setter, made once: a lambda handed on is a new delegate each time.
    private Action<float>? _changeLength;

    /// <summary>The attachment point at which the rope would be lengthened next.</summary>
    public int SlotCursorIdx { get; private set; } = 2;

    protected override void OnCreate()
    {
        rope = GetComponent<Rope>();
        cursor = GetComponent<RopeLengthCursor>();
        _changeLength = ChangeCursorLength;
        ReadSlots();
    }

    public void ReadSlots()
    {
        slots.Clear();
        _attachments.Clear();
        SceneObject.GetComponents(_attachments);
        foreach (var attachment in _attachments)
        {
            var name = attachment.ParticleGroup?.Name ?? string.Empty;
            var digits = new System.Text.StringBuilder();
            foreach (var c in name)
            {
                if (char.IsAsciiDigit(c))
                {
                    digits.Append(c);
                }
            }

            if (digits.Length > 0 && int.TryParse(digits.ToString(), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var key))
            {
                if (slots.ContainsKey(key))
                {
                    GameLog.Error($"Rope '{Name}' has two attachment points numbered {key}; the later one is used.");
                }

                slots[key] = attachment;
            }
        }

        _keys.Clear();
        _keys.AddRange(slots.Keys);
        _keys.Sort();
        if (_keys.Count == 0)
        {
            GameLog.Error($"Rope '{Name}' has no numbered attachment points.");
        }
        else
        {
            minSlotIdx = _keys[0];
            maxSlotIdx = _keys[^1];
        }

        SlotCursorIdx = 2;
    }

    /// <summary>The target of the attachment point with this slot index; a missing point falls back to the nearest one below.</summary>
    public SceneObject? GetSlotTransform(int idx)
    {
        if (slots.TryGetValue(idx, out var attachment))
        {
            return attachment.Target;
        }

        // A level that asks for more slots than the rope has: hang the person on the last point rather than fail.
        var fallback = idx > maxSlotIdx && slots.TryGetValue(maxSlotIdx, out var last) ? last : null;
        GameLog.Error($"Rope '{Name}' has no attachment point for slot {idx}" + (fallback is null ? "." : $"; using slot {maxSlotIdx}."));
        return fallback?.Target;
    }

    public bool ExtendOnce(bool isInstant)
    {
        if (SlotCursorIdx > maxSlotIdx)
        {
            return false;
        }

        if (SlotCursorIdx < minSlotIdx)
        {
            SlotCursorIdx++;
        }

        ChangeRopeSize(segmentLength, isInstant);
        SlotCursorIdx++;
        return true;
    }

    public bool ShrinkOnce(bool isInstant)
    {
        if (SlotCursorIdx <= minSlotIdx)
        {
            return false;
        }

        SlotCursorIdx--;
        ChangeRopeSize(-segmentLength, isInstant);
        return true;
    }

    public void ChangeRopeSize(float offset, bool isInstant)
    {
        if (rope is null || cursor is null)
        {
            GameLog.Error($"Rope '{Name}' lacks its rope or length cursor; its length cannot change.");
            return;
        }

        if (!slots.TryGetValue(SlotCursorIdx, out var attachment) || attachment.ParticleGroup is not { ParticleIndices.Count: > 0 } group)
        {
            GameLog.Error($"Rope '{Name}' has no attachment point for slot {SlotCursorIdx}; its length stays.");
            return;
        }

        var element = Math.Clamp(group.ParticleIndices[0], 0, Math.Max(0, rope.ElementCount - 1));
        var length = rope.RestLength;
        cursor.ElementIndex = element;
        if (isInstant)
        {
            cursor.ChangeLength(length + offset);
            return;
        }

        Tween.Value(length, length + offset, 0.15f, _changeLength ??= ChangeCursorLength).SetTarget(SceneObject);
    }

    private void ChangeCursorLength(float length) => cursor?.ChangeLength(length);
}
