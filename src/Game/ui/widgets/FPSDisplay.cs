using System.Globalization;
using Engine;

/// <summary>A debugging overlay with the smoothed frame time at the top left.</summary>
public class FPSDisplay : Behaviour
{
    [NotCopied] public float deltaTime;

    public override void Update() => deltaTime += (Time.UnscaledDeltaTime - deltaTime) * 0.1f;

    public string Label => string.Format(CultureInfo.InvariantCulture, "{0:0.0} ms ({1:0.} fps)", deltaTime * 1000f, 1f / deltaTime);

    public override void OnGUI()
    {
        int h = Screen.Height * 2 / 100;
        Gui.Label(new Rect(0, 0, Screen.Width, h), Label, h, Color.White, TextAlign.Left);
    }
}
