using System.Collections;

namespace Platform.Logging;

/// <summary>
/// The log's memory of its latest lines, for tests and tools: a ring of reused slots. A message written as a
/// string is kept as that string; a formatted one is copied into the slot's own characters and becomes a string
/// only if somebody reads it.
/// </summary>
internal sealed class KeptLines : IReadOnlyList<LogEntry>
{
    private readonly Slot[] _slots;
    private int _first;

    public KeptLines(int capacity)
    {
        _slots = new Slot[capacity];
        for (var i = 0; i < capacity; i++)
        {
            _slots[i] = new Slot();
        }
    }

    public int Count { get; private set; }

    public LogEntry this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index));
            }

            var slot = At(index);
            return new LogEntry(slot.Level, slot.Text(), slot.Frame, slot.Utc);
        }
    }

    public void Add(LogLevel level, string? text, ReadOnlySpan<char> chars, long frame, DateTime utc)
    {
        Slot slot;
        if (Count < _slots.Length)
        {
            slot = At(Count);
            Count++;
        }
        else
        {
            slot = _slots[_first];
            _first = (_first + 1) % _slots.Length;
        }

        slot.Set(level, text, chars, frame, utc);
    }

    /// <summary>How many kept lines have exactly this message (and level, when given).</summary>
    public int CountOf(ReadOnlySpan<char> message, LogLevel? level)
    {
        var n = 0;
        for (var i = 0; i < Count; i++)
        {
            var slot = At(i);
            if ((level is null || slot.Level == level) && slot.Message.SequenceEqual(message))
            {
                n++;
            }
        }

        return n;
    }

    public IEnumerator<LogEntry> GetEnumerator()
    {
        for (var i = 0; i < Count; i++)
        {
            yield return this[i];
        }
    }

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private Slot At(int index) => _slots[(_first + index) % _slots.Length];

    private sealed class Slot
    {
        private char[] _chars = [];
        private int _length;
        private string? _text;

        public LogLevel Level { get; private set; }

        public long Frame { get; private set; }

        public DateTime Utc { get; private set; }

        public ReadOnlySpan<char> Message => _text is not null ? _text.AsSpan() : _chars.AsSpan(0, _length);

        public void Set(LogLevel level, string? text, ReadOnlySpan<char> chars, long frame, DateTime utc)
        {
            Level = level;
            Frame = frame;
            Utc = utc;
            _text = text;
            _length = 0;
            if (text is null)
            {
                if (_chars.Length < chars.Length)
                {
                    _chars = new char[Math.Max(chars.Length, 2 * _chars.Length)];
                }

                chars.CopyTo(_chars);
                _length = chars.Length;
            }
        }

        public string Text() => _text ??= new string(_chars, 0, _length);
    }
}
