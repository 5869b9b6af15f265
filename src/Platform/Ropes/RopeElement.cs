namespace Platform.Ropes;

/// <summary>
/// One structural element of a rope: the distance constraint between particle <see cref="Index"/> and the next one.
/// A snapshot: <see cref="RestLength"/> is the rest length when the element was read.
/// </summary>
public readonly struct RopeElement
{
    public RopeElement(int index, float restLength)
    {
        Index = index;
        RestLength = restLength;
    }

    public int Index { get; }

    public int ParticleA => Index;

    public int ParticleB => Index + 1;

    public float RestLength { get; }
}

/// <summary>The structural elements of a rope, indexable from 0; a view that reads the rope's current values.</summary>
public readonly struct RopeElementList
{
    private readonly Rope _rope;

    internal RopeElementList(Rope rope) => _rope = rope;

    public int Count => _rope.ElementCount;

    public RopeElement this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
            {
                throw new ArgumentOutOfRangeException(nameof(index), index, $"The rope has {Count} elements.");
            }

            return new RopeElement(index, _rope.GetElementRestLength(index));
        }
    }

    public Enumerator GetEnumerator() => new(this);

    public struct Enumerator
    {
        private readonly RopeElementList _list;
        private int _index;

        internal Enumerator(RopeElementList list)
        {
            _list = list;
            _index = -1;
        }

        public readonly RopeElement Current => _list[_index];

        public bool MoveNext() => ++_index < _list.Count;
    }
}
