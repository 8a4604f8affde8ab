using System.Numerics;
using Engine;
using Engine.Tweens;

/// <summary>
/// Pools the reward icons, flies plain copies of form objects one after another, and remembers the
/// copies and bubble copies a reward screen destroys when it closes.
/// </summary>
public static class UILoadableObjManager
{
    /// <summary>A reward bubble copy that the manager clears and destroys with the others.</summary>
    public interface IBubble
    {
        void Clear();
        GameObject GameObject { get; }
    }

    internal sealed class State
    {
        public readonly Stack<UILoadableObj> m_BufferdLoadableObjs = new();
        public GameObject? m_LoadableObjPrfeb;
        public int actionIndex;
        public bool IsLastActionEnd = true;
        public readonly List<Action> m_ActionList = new();
        public readonly Queue<float> m_IntervalTimeQueue = new();
        public readonly List<IBubble> uIObjContainerBubbleList = new();
        public readonly List<GameObject> gameObjectCloneList = new();
        public readonly Queue<Action> EventOnFlyOverItem = new();
        public readonly Dictionary<Transform, List<Tween>> Flights = new();
        // A delayed step of a chain started before Clear belongs to an older chain and does nothing.
        public int ChainToken;
    }

    public const string RecycleTwiceWarning = "重复回收 UILoadableObj ";
    private const string TemplatePath = "UILoadableObj";

    private static State S => UiState.Current.LoadableObjs;

    public static bool IsLastActionEnd => S.IsLastActionEnd;
    public static int IdleCount => S.m_BufferdLoadableObjs.Count;

    public static UILoadableObj? GetLoadableObj(int objId, string iconPath)
    {
        if (S.m_BufferdLoadableObjs.Count == 0) return CreateLoadableObj(objId, iconPath);
        var icon = S.m_BufferdLoadableObjs.Pop();
        icon.SetObjInfo(objId, iconPath);
        return icon;
    }

    public static UILoadableObj? CreateLoadableObj(int objId, string iconPath)
    {
        S.m_LoadableObjPrfeb ??= Resources.Load<GameObject>(TemplatePath);
        if (S.m_LoadableObjPrfeb == null)
        {
            Log.Error("UILoadableObjManager: the icon template \"" + TemplatePath + "\" is missing");
            return null;
        }
        var copy = EngineObject.Instantiate(S.m_LoadableObjPrfeb);
        copy.SetActive(false);
        var icon = copy.GetComponent<UILoadableObj>();
        icon?.SetObjInfo(objId, iconPath);
        return icon;
    }

    public static void RecycleLoadableObj(UILoadableObj icon)
    {
        if (S.m_BufferdLoadableObjs.Contains(icon))
        {
            Log.Warning(RecycleTwiceWarning);
            return;
        }
        icon.Clear();
        S.m_BufferdLoadableObjs.Push(icon);
    }

    /// <summary>
    /// Flies the objects one interval apart, the first one interval (and a frame) from now, to the target's
    /// position at take-off. Each landing runs <paramref name="landed"/> when given (a bubble's own
    /// queue), else the next callback of the shared landing queue.
    /// </summary>
    public static void FlyAnimation(IEnumerable<GameObject> objects, float intervalTime, Transform target, Action? landed = null)
    {
        foreach (var obj in objects)
        {
            S.m_IntervalTimeQueue.Enqueue(intervalTime);
            var flying = obj;
            S.m_ActionList.Add(() =>
            {
                if (flying && target) Fly(flying, target.Position, null, landed);
            });
        }
        if (!S.IsLastActionEnd) return;
        S.IsLastActionEnd = false;
        int token = S.ChainToken;
        Tweening.Delay(0).OnComplete(() => DelayFly1(token));
    }

    private static void DelayFly1(int token)
    {
        if (token != S.ChainToken) return;
        if (S.actionIndex < S.m_ActionList.Count && S.m_IntervalTimeQueue.Count > 0)
        {
            S.IsLastActionEnd = false;
            Tweening.Delay(S.m_IntervalTimeQueue.Dequeue()).OnComplete(() => DelayFly2(token));
            return;
        }
        S.IsLastActionEnd = true;
    }

    private static void DelayFly2(int token)
    {
        if (token != S.ChainToken) return;
        var action = S.m_ActionList[S.actionIndex];
        S.actionIndex++;
        action();
        DelayFly1(token);
    }

    public static void Fly(GameObject obj, Vector3 targetPosition, Action? action, Action? landed = null)
    {
        obj.SetActive(true);
        action?.Invoke();
        PlayFly(obj.Transform, targetPosition, landed ?? FlyOver);
    }

    /// <summary>Takes the next landing callback and runs it; nothing when none is queued.</summary>
    public static void FlyOver()
    {
        if (S.EventOnFlyOverItem.Count > 0) S.EventOnFlyOverItem.Dequeue()();
    }

    public static void AddFlyOverItem(Action landing) => S.EventOnFlyOverItem.Enqueue(landing);

    /// <summary>
    /// The fly animation: a hop up and out, a swell, a drift, then an in-expo dive onto the target while
    /// shrinking flat; <paramref name="landed"/> runs when the dive ends.
    /// </summary>
    internal static void PlayFly(Transform t, Vector3 target, Action landed)
    {
        StopFly(t);
        var tweens = new List<Tween>();
        S.Flights[t] = tweens;
        var start = t.Position;
        var seq = Tweening.Sequence();
        seq.Insert(0, t.TweenMoveY(start.Y + 0.4f, 0.05f));
        seq.Insert(0, t.TweenScale(2, 0.05f));
        seq.Insert(0.05f, t.TweenMoveX(start.X - 0.3f, 0.2f));
        seq.Insert(0.05f, t.TweenMoveY(-0.25f, 0.2f).SetRelative());
        seq.Insert(0.05f, t.TweenScale(3, 0.05f));
        seq.Insert(0.2f, t.TweenScale(2.5f, 0.3f));
        seq.InsertCallback(0.2f, () =>
        {
            var drift = t.TweenMoveX(-0.4f, 0.4f).SetRelative().OnComplete(() =>
            {
                // The dive runs in the parent's coordinates, so an icon parented to a bubble lands on it.
                var local = t.Parent == null ? target : t.Parent.InverseTransformPoint(target);
                var dive = t.TweenLocalMove(local, 0.8f).SetEase(Ease.InExpo).OnComplete(() =>
                {
                    S.Flights.Remove(t);
                    landed();
                });
                tweens.Add(dive);
                tweens.Add(t.TweenScale(new Vector3(1, 1, 0), 0.5f));
            });
            tweens.Add(drift);
        });
        tweens.Add(seq);
    }

    internal static void StopFly(Transform t)
    {
        if (!S.Flights.Remove(t, out var tweens)) return;
        foreach (var tween in tweens) tween.Kill();
    }

    /// <summary>Drops every queued fly and landing, and destroys the copies and bubble copies made for them.</summary>
    public static void Clear()
    {
        S.ChainToken++;
        S.m_ActionList.Clear();
        S.actionIndex = 0;
        S.IsLastActionEnd = true;
        S.m_IntervalTimeQueue.Clear();
        S.EventOnFlyOverItem.Clear();
        foreach (var copy in S.gameObjectCloneList)
        {
            if (!copy) continue;
            StopFly(copy.Transform);
            EngineObject.Destroy(copy);
        }
        S.gameObjectCloneList.Clear();
        foreach (var bubble in S.uIObjContainerBubbleList)
        {
            bubble.Clear();
            if (bubble.GameObject) EngineObject.Destroy(bubble.GameObject);
        }
        S.uIObjContainerBubbleList.Clear();
    }

    public static void AddAndGetUIObjContainerBubble(IBubble bubble) => S.uIObjContainerBubbleList.Add(bubble);

    /// <summary>A copy of the object as its own child, keeping its world position; destroyed at <see cref="Clear"/>.</summary>
    public static GameObject UILoadableObjClone(GameObject obj)
    {
        var copy = EngineObject.Instantiate(obj, obj.Transform, true);
        S.gameObjectCloneList.Add(copy);
        return copy;
    }
}
