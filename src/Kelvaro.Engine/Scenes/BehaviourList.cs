namespace Kelvaro.Engine.Scenes;

/// <summary>
/// Behaviours that receive one kind of callback, in the order they joined. Removal leaves a gap that
/// is closed after the walk, so callbacks may enable and disable behaviours while the list is walked.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> items = new();
    private readonly HashSet<Behaviour> members = new(ReferenceEqualityComparer.Instance);
    private int gaps;
    private int walking;

    public int Count => members.Count;

    public void Add(Behaviour b)
    {
        if (members.Add(b)) items.Add(b);
    }

    public void Remove(Behaviour b)
    {
        if (!members.Remove(b)) return;
        int i = items.LastIndexOf(b);
        if (i < 0) return;
        items[i] = null;
        gaps++;
        if (walking == 0) Compact();
    }

    public void Clear()
    {
        items.Clear();
        members.Clear();
        gaps = 0;
    }

    /// <summary>Walks the list; items added during the walk are visited too.</summary>
    public void ForEach(Action<Behaviour> visit)
    {
        walking++;
        try
        {
            for (int i = 0; i < items.Count; i++)
            {
                var b = items[i];
                if (b is not null) visit(b);
            }
        }
        finally
        {
            walking--;
            if (walking == 0 && gaps > 0) Compact();
        }
    }

    private void Compact()
    {
        if (gaps == 0) return;
        items.RemoveAll(x => x is null);
        gaps = 0;
    }
}
