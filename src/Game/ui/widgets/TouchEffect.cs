using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>Plays a short effect where the screen is tapped, recycling effects after their life time.</summary>
public class TouchEffect : Behaviour
{
    public GameObject? fxSample;
    public float fxLifeTime = 1;
    public RectTransform? fxContainer;
    public Camera? fxRenderCamera;

    [NotCopied] public readonly Queue<GameObject> pool = new(20);
    // Start times are kept as numbers beside the effects, not in their names, so no locale can misread them.
    [NotCopied] public readonly List<(GameObject Fx, float StartTime)> activatedFXList = new();

    public override void Awake()
    {
        if (fxSample == null)
        {
            Log.Error("没有找到屏幕特效");
            Enabled = false;
            return;
        }
        fxSample.SetActive(false);
    }

    public override void Update()
    {
        float now = Time.TimeSinceStart;
        for (int i = activatedFXList.Count - 1; i >= 0; i--)
        {
            var (fx, start) = activatedFXList[i];
            if (now - start <= fxLifeTime) continue;
            fx.SetActive(false);
            pool.Enqueue(fx);
            activatedFXList.RemoveAt(i);
        }
        if (Runtime.Input.WasMouseButtonPressed(MouseButton.Left)) PlayAt(Runtime.Input.MousePosition);
    }

    public void PlayAt(Vector2 screenPoint)
    {
        if (fxSample == null || fxContainer == null) return;
        var fx = pool.Count > 0 ? pool.Dequeue() : Instantiate(fxSample);
        activatedFXList.Add((fx, Time.TimeSinceStart));
        RectTransformUtility.ScreenPointToLocalPointInRectangle(fxContainer, screenPoint, fxRenderCamera, out var local);
        fx.Transform.SetParent(fxContainer.Transform, false);
        var rt = fx.GetOrAddComponent<RectTransform>();
        rt.AnchoredPosition3D = new Vector3(local, 0);
        fx.SetActive(true);
    }
}
