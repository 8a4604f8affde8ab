/*
 * Builds the canteen buttons on the first GetCanteenId call and keeps them for later ones. That
 * call and a button's click both end in UpdateButton, which moves the highlight and has PopupUI
 * show the canteen's stage.
 */
using System.Numerics;
using Engine;
using Engine.Tweens;
using GameTable;

/// <summary>The stage popup's canteen selector: one button per canteen, the chosen one grown to 1.1.</summary>
public class ScrollViewControl : Behaviour
{
    public MainWord_PopupUI? PopupUI;
    public GameObject? canteenButton;
    public Transform? m_ParTra;

    [NotCopied] public readonly List<GameObject> CanteenButtonList = new();
    [NotCopied] public int lastId;

    public void GetCanteenId(int id)
    {
        if (CanteenButtonList.Count == 0 && canteenButton != null)
        {
            var count = TableManager.GetMapCanteenLength();
            for (var k = 0; k < count; k++)
            {
                var copy = EngineObject.Instantiate(canteenButton, m_ParTra ?? Transform, false);
                copy.SetActive(true);
                CanteenButtonList.Add(copy);
                var control = copy.GetComponent<CheckCanteenButtonControl>();
                if (control == null) continue;
                control.m_ScrollViewControl = this;
                // Ids run from 1 without gaps, since UpdateButton looks a button up at id - 1: id
                // 3 is CanteenButtonList[2].
                control.getcanteenButtonId(k + 1);
            }
        }
        UpdateButton(id);
    }

    public void UpdateButton(int id)
    {
        // Shrinking comes first, so choosing the same canteen again ends with the request to grow.
        if (lastId > 0 && lastId - 1 < CanteenButtonList.Count) CanteenButtonList[lastId - 1].Transform.TweenScale(Vector3.One, 0.2f);
        if (id > 0 && id - 1 < CanteenButtonList.Count) CanteenButtonList[id - 1].Transform.TweenScale(new Vector3(1.1f, 1.1f, 1f), 0.2f);
        PopupUI?.SetCanteenID(id);
        lastId = id;
    }
}
