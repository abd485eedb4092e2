namespace Engine;

/// <summary>
/// Behaviours that get one kind of update, in registration order. Removal leaves a hole that is
/// compacted later, so a list can change while it is being walked without skipping anyone.
/// </summary>
internal sealed class BehaviourList
{
    private readonly int slotIndex;
    private Behaviour?[] items = new Behaviour?[64];
    private int count;
    private int holes;
    private int walking;

    public BehaviourList(int slotIndex) { this.slotIndex = slotIndex; }

    public int Count => count - holes;

    public void Add(Behaviour b)
    {
        if (b.SlotInList[slotIndex] >= 0) return;
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        b.SlotInList[slotIndex] = count;
        items[count++] = b;
    }

    public void Remove(Behaviour b)
    {
        var slot = b.SlotInList[slotIndex];
        if (slot < 0) return;
        items[slot] = null;
        b.SlotInList[slotIndex] = -1;
        holes++;
        if (walking == 0 && holes > 32 && holes > count / 4) Compact();
    }

    /// <summary>Calls <paramref name="call"/> for each started behaviour, including ones added during the walk.</summary>
    public void ForEachStarted<TState>(TState state, Action<Behaviour, TState> call)
    {
        walking++;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var b = items[i];
                if (b is not null && b.Started) call(b, state);
            }
        }
        finally
        {
            walking--;
        }
        if (walking == 0 && holes > 0) Compact();
    }

    private void Compact()
    {
        var w = 0;
        for (var r = 0; r < count; r++)
        {
            var b = items[r];
            if (b is null) continue;
            b.SlotInList[slotIndex] = w;
            items[w++] = b;
        }
        Array.Clear(items, w, count - w);
        count = w;
        holes = 0;
    }
}
