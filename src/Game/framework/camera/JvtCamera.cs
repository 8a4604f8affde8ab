using Engine;

/// <summary>A special view: chosen objects are lifted onto the Jvt layer, seen by their own camera behind a mask.</summary>
public class JvtCamera : Behaviour
{
    public GameObject? JvtMask;
    public Camera? Jvt_Camera;
    private readonly Dictionary<int, int> m_PreLayRecorder = new();

    public override void OnEnable()
    {
        if (Jvt_Camera != null) Jvt_Camera.Enabled = false;
    }

    public void Jvt(List<GameObject> Targers, bool isStart)
    {
        if (Jvt_Camera != null) Jvt_Camera.Enabled = isStart;
        JvtMask?.SetActive(isStart);
        foreach (var target in Targers)
        {
            if (target == null) continue;
            int id = target.GetInstanceID();
            if (isStart)
            {
                // A second start keeps the first record, so a stop still finds the layer the object came from.
                if (!m_PreLayRecorder.TryAdd(id, target.Layer))
                    Log.Warning($"JvtCamera: '{target.Name}' is already in the special view");
                SetLayer(target, (int)Define_Layer.Layer.Jvt);
            }
            else if (m_PreLayRecorder.Remove(id, out var layer)) SetLayer(target, layer);
            else SetLayer(target, (int)Define_Layer.Layer.Default);
        }
    }

    private static void SetLayer(GameObject go, int layer)
    {
        go.Layer = layer;
        foreach (var child in go.Transform) SetLayer(child.GameObject, layer);
    }
}
