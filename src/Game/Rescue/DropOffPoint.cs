using Prefabs.Victims;

/// <summary>
/// A ledge where everyone on the rope is set down and saved: taken off at once, then placed one after another,
/// 0.1 s apart, on fixed places around the ledge.
/// </summary>
public class DropOffPoint : Component
{
    /// <summary>Index of the next free place; grows for each person placed here and never goes back.</summary>
    public int lastUsedSlot;

    /// <summary>Places for saved people in the ledge's local space: the centre, the four sides, the four corners.</summary>
    public List<Vector3> slots = new()
    {
        new(0f, -0.75f, 0f),
        new(1f, -0.75f, 0f),
        new(0f, -0.75f, 1f),
        new(-1f, -0.75f, 0f),
        new(0f, -0.75f, -1f),
        new(1f, -0.75f, -1f),
        new(1f, -0.75f, 1f),
        new(-1f, -0.75f, 1f),
        new(-1f, -0.75f, -1f),
    };

    // Lists of people being placed, kept for the next save (two saves can overlap on one ledge).
    private readonly Stack<List<VictimController>> _spareLists = new();

    protected override void OnCreate() => _spareLists.Push(new List<VictimController>(16));

    /// <summary>Colour of the count of people a ledge has just saved, floating over it.</summary>
    public static readonly Color SavedTextColor = Color.ParseHex("#3BE08A");

    public Routine SavePeople(RopeSlotsManager ropeSlotsManager)
    {
        var people = _spareLists.TryPop(out var spare) ? spare : new List<VictimController>();
        ropeSlotsManager.FreeAllSlots(people);
        if (people.Count > 0)
        {
            TrackManager.instance?.ShowFloatingText(Transform.Position + new Vector3(0f, 1.6f, -1.2f), 1.2f, string.Empty, SavedTextColor, null)
                ?.SetText($"{people.Count} saved!");
        }

        return StartRoutine((Point: this, People: people), static (ref (DropOffPoint Point, List<VictimController> People) save, int next) =>
            save.Point.PlaceNext(save.People, next));
    }

    // One person a turn, 0.1 s apart; the list goes back for the next save after the last.
    private Wait PlaceNext(List<VictimController> people, int next)
    {
        if (next >= people.Count)
        {
            people.Clear();
            _spareLists.Push(people);
            return Wait.Done;
        }

        var person = people[next];
        var place = Transform.TransformPoint(NextPlace());
        lastUsedSlot++;
        person.DetachToSave();
        WorldParametersManager.Instance?.SpawnPuff(person.Transform.Position + new Vector3(0f, 1f, -0.3f));
        WorldParametersManager.Instance?.SpawnPuff(place + new Vector3(0f, 0f, -0.3f));
        person.Transform.Position = place;
        person.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
        return Wait.Seconds(0.1f);
    }

    /// <summary>
    /// The nine places first; after them the same pattern again, spread wider and shifted half a unit each
    /// round, so a busy ledge never stacks two people on one spot.
    /// </summary>
    private Vector3 NextPlace()
    {
        var ring = lastUsedSlot / slots.Count;
        var place = slots[lastUsedSlot % slots.Count];
        return ring == 0 ? place : new Vector3(place.X * (ring + 1) + 0.5f * ring, place.Y, place.Z * (ring + 1));
    }
}
