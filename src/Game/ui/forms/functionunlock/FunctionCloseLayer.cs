using Engine.UI;

/// <summary>A full layer that presents one function and closes on its button, shown after 3 s.</summary>
public class FunctionCloseLayer : FunctionUnlockBaseLayer
{
    public Button? closeButton;

    public override void Awake() => closeButton?.OnClick.AddListener(ShowComplete);

    public override void ShowUnlockAni() => PopIn(closeButton, 3);
}
