using Engine;

/// <summary>
/// Copies of templates made while a stage loads, under one inactive holder, and handed out in play
/// in place of a fresh copy. A copy under the holder has run none of its creation hooks: they run
/// when it is taken and moved under an active parent, at the moment a fresh copy would have run
/// them. A copy is never given back; when none is left a fresh one is made.
/// </summary>
public sealed class WarmCopies
{
    private readonly Dictionary<GameObject, Stack<GameObject>> m_Copies = new(ReferenceEqualityComparer.Instance);
    private GameObject? m_Holder;

    /// <summary>Copies still waiting to be taken, of every template.</summary>
    public int Count
    {
        get
        {
            var n = 0;
            foreach (var stack in m_Copies.Values) n += stack.Count;
            return n;
        }
    }

    /// <summary>The object the copies wait under; none until the first copy is made.</summary>
    public GameObject? Holder => m_Holder;

    /// <summary>Makes <paramref name="count"/> more copies of the template.</summary>
    public void Warm(GameObject template, int count)
    {
        if (count <= 0 || !template) return;
        if (!m_Holder)
        {
            m_Holder = new GameObject("WarmCopies");
            m_Holder.SetActive(false);
        }
        if (!m_Copies.TryGetValue(template, out var stack)) m_Copies[template] = stack = new Stack<GameObject>(count);
        for (var i = 0; i < count; i++)
        {
            var copy = EngineObject.Instantiate(template, m_Holder!.Transform);
            foreach (var skeleton in copy.GetComponentsInChildren<Engine.Animation.SkeletonAnimation>(true)) skeleton.MakeStartPartsAhead();
            foreach (var particles in copy.GetComponentsInChildren<ParticleSystem>(true)) particles.MakeFirstRoomAhead();
            foreach (var text in copy.GetComponentsInChildren<Engine.UI.Text>(true)) text.MakeLayoutRoomAhead();
            foreach (var bubble in copy.GetComponentsInChildren<OrderHeadBubble>(true)) bubble.MakeArraysAhead();
            // A skeleton's bounds are measured in its own space at its first picture.
            foreach (var skeleton in copy.GetComponentsInChildren<Engine.Animation.SkeletonRenderer>(true)) skeleton.Transform.MakeInverseRoomAhead();
            // A collider is hit-tested in its own space at the first tap that finds it awake.
            foreach (var collider in copy.GetComponentsInChildren<Collider2D>(true)) collider.Transform.MakeInverseRoomAhead();
            stack.Push(copy);
        }
    }

    /// <summary>
    /// Has the engine's lists of behaviours room for those of every copy waiting, which join them as
    /// the copy wakes in play: called once all are made, as the room is for all of them together.
    /// </summary>
    public void ReadyEngineRoom()
    {
        var copies = new List<(GameObject, int)>(m_Copies.Count);
        foreach (var (template, stack) in m_Copies) copies.Add((template, stack.Count));
        Runtime.ReadyFor(copies);
    }

    /// <summary>A copy of the template under the parent, as <see cref="EngineObject.Instantiate{T}"/> makes it.</summary>
    public GameObject Take(GameObject template, Transform? parent)
    {
        // A copy with no parent becomes a root of the active scene; one waiting in another scene would not.
        if (m_Holder && (parent != null || m_Holder!.Scene == SceneManager.GetActiveScene())
            && m_Copies.TryGetValue(template, out var stack) && stack.TryPop(out var copy))
        {
            copy.Transform.SetParent(parent, false);
            return copy;
        }
        return EngineObject.Instantiate(template, parent);
    }

    /// <summary>Destroys every copy not taken; the next stage warms its own.</summary>
    public void Clear()
    {
        m_Copies.Clear();
        if (m_Holder) EngineObject.Destroy(m_Holder);
        m_Holder = null;
    }
}
