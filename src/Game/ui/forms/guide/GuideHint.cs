using System.Numerics;

/// <summary>What the guide form shows for one guide step.</summary>
public enum EGuideHintKind
{
    /// <summary>Drag the map item of <see cref="GuideHint.ItemId"/> onto the cell <see cref="GuideHint.ToCell"/>.</summary>
    E_Drag,
    /// <summary>Tap the map item of <see cref="GuideHint.ItemId"/>, or the cell itself when the id is 0.</summary>
    E_Tap,
    /// <summary>Press a button of another form.</summary>
    E_Button,
    /// <summary>Read the bubble; a tap anywhere goes on.</summary>
    E_Notice,
}

/// <summary>
/// One step's hint of the guide form, authored in the form's template: where the hand points, the
/// text of the bubble, and what stays touchable.
/// </summary>
public class GuideHint
{
    public int StepId;
    /// <summary>The bubble's text in the string dictionary.</summary>
    public int TextId;
    public EGuideHintKind Kind;
    /// <summary>The map item the hand starts on; it is looked for near <see cref="Cell"/>, so an item moved aside is still found.</summary>
    public int ItemId;
    public Vector2 Cell;
    public Vector2 ToCell;
    /// <summary>The form that holds the button, and the button's path below that form's root.</summary>
    public int FormId;
    public string ButtonPath = "";
    /// <summary>False when the button's own form reports the step (only once what it started has worked).</summary>
    public bool ReportsClick = true;
}
