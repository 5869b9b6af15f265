using Prefabs.Victims;

/// <summary>
/// Keeps the climber's weight limit, which rope slots are taken and by whom, and the rope's length in step
/// with the limit. Slots fill from index 2 upward and empty from the top down, like a stack.
/// </summary>
public class RopeSlotsManager : Component
{
    /// <summary>The weight limit a rope starts with unless its scene sets another.</summary>
    public const int DefaultWeightLimit = 4;

    public int weightLimit = DefaultWeightLimit;
    public int loadedSlots;
    public int lastLoadedSlotIdx = 1;
    public Dictionary<int, VictimController> slots = new();
    public RopeManager? ropeManager;

    // Room for a long rope's people now, so a catch does not grow the table in play.
    protected override void OnCreate() => slots.EnsureCapacity(64);

    protected override void OnFirstFrame()
    {
        for (var i = 0; i < weightLimit; i++)
        {
            ropeManager?.ExtendOnce(true);
        }
    }

    public void LoadAvailableSlot(VictimController victimController)
    {
        lastLoadedSlotIdx++;
        loadedSlots++;
        victimController.AttachToRope(ropeManager?.GetSlotTransform(lastLoadedSlotIdx));
        victimController.ClearEmoji();
        slots[lastLoadedSlotIdx] = victimController;
    }

    public VictimController? FreeLastSlot()
    {
        if (lastLoadedSlotIdx < 2)
        {
            return null;
        }

        slots.Remove(lastLoadedSlotIdx, out var victim);
        lastLoadedSlotIdx--;
        loadedSlots--;
        return victim;
    }

    /// <summary>Takes everyone off the rope, last slot first, into <paramref name="freed"/>.</summary>
    public void FreeAllSlots(List<VictimController> freed)
    {
        var n = loadedSlots;
        for (var i = 0; i < n; i++)
        {
            var victim = FreeLastSlot();
            if (victim is not null)
            {
                freed.Add(victim);
            }
        }
    }

    public void IncreaseWeightLimit(int value)
    {
        weightLimit += value;
        ropeManager?.ExtendOnce(false);
    }

    /// <summary>Raises the limit to at least <paramref name="limit"/>, the rope one instant segment longer per added place.</summary>
    public void RaiseWeightLimitTo(int limit)
    {
        while (weightLimit < limit)
        {
            weightLimit++;
            ropeManager?.ExtendOnce(true);
        }
    }

    public void DecreaseWeightLimit(int value)
    {
        weightLimit -= value;
        for (var i = 0; i < value; i++)
        {
            ropeManager?.ShrinkOnce(true);
        }
    }

    /// <summary>The rope holds as many as its limit, or more: the next catch overloads the climber.</summary>
    public bool IsFull => loadedSlots >= weightLimit;

    /// <summary>More people on the rope than its limit: the climber is slowing down.</summary>
    public bool IsOverloaded => loadedSlots > weightLimit;

    /// <summary>People on the rope over its limit, as a fraction; 0 when nobody hangs on it.</summary>
    public float GetLoadFactor() => loadedSlots == 0 ? 0f : loadedSlots / (float)weightLimit;
}
