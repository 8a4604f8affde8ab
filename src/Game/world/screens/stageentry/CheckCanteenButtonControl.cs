/*
 * Shows one canteen's name and blocks its button until the canteen's condition passes.
 * ScrollViewControl hands over itself and an id; a click sends that id back to its UpdateButton,
 * and each enabling checks the lock again.
 */
using Engine;
using Engine.UI;
using GameTable;

/// <summary>One canteen of the stage popup's selector: its name, and a lock while its condition has not passed.</summary>
public class CheckCanteenButtonControl : Behaviour
{
    private static readonly Color Unlocked = new(135 / 255f, 53 / 255f, 23 / 255f, 1f);
    private static readonly Color Locked = new(96 / 255f, 96 / 255f, 96 / 255f, 1f);

    public Text? m_canteenId;
    public Button? canteenButton;
    public GameObject? lockcanteenBack;

    [NotCopied] public int canteenId;
    [NotCopied] public ScrollViewControl? m_ScrollViewControl;

    /// <summary>
    /// The selector is read at click time, so it may be assigned after Awake.
    /// </summary>
    public override void Awake() => canteenButton?.OnClick.AddListener(() => m_ScrollViewControl?.UpdateButton(canteenId));

    public override void OnEnable()
    {
        // A new copy is activated before it has its id; 0 skips the check until getcanteenButtonId
        // runs it.
        if (canteenId != 0) CheckIslock();
    }

    public void getcanteenButtonId(int id)
    {
        canteenId = id;
        if (m_canteenId != null) m_canteenId.Value = Tool_StrDic.GetText(TableManager.GetMapCanteenByID(id)?.CanteenName ?? "");
        CheckIslock();
    }

    public void CheckIslock()
    {
        var passed = MainWorldServices.Progression.IsConditionPass(TableManager.GetMapCanteenByID(canteenId)?.Condition ?? "", "#");
        lockcanteenBack?.SetActive(!passed);
        if (canteenButton != null) canteenButton.Interactable = passed;
        if (m_canteenId != null) m_canteenId.Color = passed ? Unlocked : Locked;
    }
}
