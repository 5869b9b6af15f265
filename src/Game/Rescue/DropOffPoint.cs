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

    public Routine SavePeople(RopeSlotsManager ropeSlotsManager) => StartRoutine(DoSavePeople(ropeSlotsManager));

    /// <summary>Colour of the count of people a ledge has just saved, floating over it.</summary>
    public static readonly Color SavedTextColor = Color.ParseHex("#3BE08A");

    public IEnumerator<Wait> DoSavePeople(RopeSlotsManager ropeSlotsManager)
    {
        var people = ropeSlotsManager.FreeAllSlots();
        if (people.Count > 0)
        {
            var text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} saved!", people.Count);
            TrackManager.instance?.ShowFloatingText(Transform.Position + new Vector3(0f, 1.6f, -1.2f), 1.2f, text, SavedTextColor, null);
        }

        foreach (var person in people)
        {
            var place = Transform.TransformPoint(NextPlace());
            lastUsedSlot++;
            person.DetachToSave();
            WorldParametersManager.Instance?.SpawnPuff(person.Transform.Position + new Vector3(0f, 1f, -0.3f));
            WorldParametersManager.Instance?.SpawnPuff(place + new Vector3(0f, 0f, -0.3f));
            person.Transform.Position = place;
            person.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
            yield return Wait.Seconds(0.1f);
        }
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
