using Engine;
using Engine.UI;
using GameEvent.DataEvent;

/// <summary>
/// The strip of main-line task tiles. Tiles are pooled: a refill reuses the hidden ones in order and
/// loads a new one only when the list outgrows every earlier one; each arriving tile takes the
/// oldest waiting task id. After a refill the first tile filled is the selected one.
/// </summary>
public class TaskItemContainer : Behaviour
{
    public string TaskItemAssetPath = "UI/Window/TaskItem";
    public Transform? m_ParTra;
    public MainWorld_TaskForm? m_TaskUIForm;
    public ScrollRect? m_ScrollRect;

    [NotCopied] public readonly Queue<int> m_TempTaskIdCountQueue = new();
    [NotCopied] public readonly List<GameObject> ObjectPoolAllList = new();
    [NotCopied] public readonly Queue<GameObject> m_ObjectPoolQueue = new();
    [NotCopied] public bool IsMainTaskStateSwitch;
    [NotCopied] private EventListenerSet? _listeners;

    public ScrollRect? GetScrollRect { get => m_ScrollRect; set { } }

    public Transform? GetParTra { get => m_ParTra; set { } }

    protected virtual string AssetPath => TaskItemAssetPath;

    protected virtual TaskTypeStateUI OwnTab => TaskTypeStateUI.MainLineTaskState;

    protected virtual TaskTypeStateUI OtherTab => TaskTypeStateUI.RandomTaskState;

    public void EventInit()
    {
        _listeners ??= new EventListenerSet()
            .On(OwnTab, OnSetActiveShow)
            .On(OtherTab, OnSetActiveClose);
        _listeners.AddAll(GameManager.eventModule);
    }

    public override void OnDestroy() => _listeners?.RemoveAll(GameManager.eventModule);

    /// <summary>Adds a tile for the task at the end of the strip.</summary>
    public void TaskInit(int taskId)
    {
        m_TempTaskIdCountQueue.Enqueue(taskId);
        if (m_ObjectPoolQueue.Count > 0)
        {
            var tile = m_ObjectPoolQueue.Dequeue();
            tile.Transform.SetAsLastSibling();
            tile.SetActive(true);
            Fill(tile);
            return;
        }
        UIAssets.Load<GameObject>(AssetPath, tile =>
        {
            if (tile == null) return;
            Fill(tile);
        });
    }

    private void Fill(GameObject tile)
    {
        if (!ObjectPoolAllList.Contains(tile))
        {
            tile.Name += TaskExtension.GetSequenceID().ToString(System.Globalization.CultureInfo.InvariantCulture);
            ObjectPoolAllList.Add(tile);
        }
        if (m_ParTra != null && tile.Transform.Parent != m_ParTra) tile.Transform.SetParent(m_ParTra, false);
        // A tile that arrives after its strip was emptied finds no task waiting: it stays in the pool.
        if (m_TempTaskIdCountQueue.Count == 0)
        {
            tile.SetActive(false);
            if (!m_ObjectPoolQueue.Contains(tile)) m_ObjectPoolQueue.Enqueue(tile);
            return;
        }
        var id = m_TempTaskIdCountQueue.Dequeue();
        var item = tile.GetComponent<TaskItem>();
        if (item == null)
        {
            Log.Error("task tile " + AssetPath + " has no task item");
            return;
        }
        item.TaskInit(id, IsMainTaskStateSwitch);
        IsMainTaskStateSwitch = false;
    }

    /// <summary>After a claim: empties the strip; the next tile filled becomes the selected one.</summary>
    public void TaskComComplete()
    {
        Clear();
        IsMainTaskStateSwitch = true;
    }

    public void Clear()
    {
        m_ObjectPoolQueue.Clear();
        foreach (var tile in ObjectPoolAllList)
        {
            tile.SetActive(false);
            m_ObjectPoolQueue.Enqueue(tile);
        }
        m_TempTaskIdCountQueue.Clear();
    }

    public void OnSetActiveShow()
    {
        GameObject.SetActive(true);
        // The strip starts again at its first tile.
        if (m_ScrollRect?.Content != null) m_ScrollRect.Content.AnchoredPosition = System.Numerics.Vector2.Zero;
        IsMainTaskStateSwitch = true;
    }

    public void OnSetActiveClose() => GameObject.SetActive(false);
}
