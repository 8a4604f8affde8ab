/*
 * Shows an icon for each newly opened function and reports to the panel once all of them have
 * left. UpdateUnlockFunction fills the entries and sets the counters, and ShowUnlockAni brings in
 * the OK button. A click on it sends each icon flying or shrinking, and each calls
 * _OneItemPlayComplete at its end. When the completed count meets the total, ShowComplete tells
 * the panel.
 */
using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The icons of the functions a level-up opened; on OK they fly to the main screen's buttons. A
/// function without a button to fly to shrinks away in place and still counts as landed.
/// </summary>
public class FlyIconLayer : FunctionUnlockBaseLayer
{
    public GameObject? functionUnlockItemClone;
    public Transform? functionUnlockItemContainer;
    public Transform? orderPosition, taskPosition, missionPosition, achievementPosition, illustratedPosition, upgradePosition, shopPosition;
    public Button? okButton;

    [NotCopied] public int tweenTotalCount, tweenCompleteItemCount;
    [NotCopied] public readonly List<FunctionUnlockItem> functionUnlockItemList = new();
    [NotCopied] public readonly List<FunctionUnlockItem> showItemList = new();
    [NotCopied] public readonly Dictionary<int, Transform?> functionPositionDic = new();

    public override void Awake()
    {
        functionPositionDic[(int)FunctionEnum.Order] = orderPosition;
        functionPositionDic[(int)FunctionEnum.Task] = taskPosition;
        functionPositionDic[(int)FunctionEnum.Mission] = missionPosition;
        functionPositionDic[(int)FunctionEnum.Achievement] = achievementPosition;
        functionPositionDic[(int)FunctionEnum.IllustratedHandbook] = illustratedPosition;
        functionPositionDic[(int)FunctionEnum.CanteenUpgrade] = upgradePosition;
        functionPositionDic[(int)FunctionEnum.Shop] = shopPosition;
        // Loop tasks have no position of their own and share that of the tasks.
        functionPositionDic[(int)FunctionEnum.LoopTask] = taskPosition;
        okButton?.OnClick.AddListener(_OnClickOkButton);
        functionUnlockItemClone?.SetActive(false);
    }

    public void UpdateUnlockFunction(List<int> functionIdList)
    {
        showItemList.Clear();
        foreach (var item in functionUnlockItemList) item.GameObject.SetActive(false);
        tweenTotalCount = functionIdList.Count;
        tweenCompleteItemCount = 0;
        for (int i = 0; i < functionIdList.Count; i++)
        {
            var item = _ItemAt(i);
            if (item == null)
            {
                // The total is cut to the entries that were filled; otherwise the completed count
                // could not reach it and the layer would not finish.
                tweenTotalCount = showItemList.Count;
                return;
            }
            item.tweenCompleteCallback = _OneItemPlayComplete;
            item.functionId = functionIdList[i];
            // Icons start 0.2 s apart: the first at once, the second after 0.2 s, the third after
            // 0.4 s. The call also sets the scale to zero, so the entry does not flash at full
            // size when activated.
            item.ShowIconAni(i * 0.2f);
            item.GameObject.SetActive(true);
            showItemList.Add(item);
        }
    }

    public override void ShowUnlockAni()
    {
        if (okButton != null) okButton.Interactable = true;
        PopIn(okButton, 1);
    }

    private FunctionUnlockItem? _ItemAt(int i) => UIEntryList.At(functionUnlockItemList, i, functionUnlockItemClone, functionUnlockItemContainer ?? Transform);

    private void _OnClickOkButton()
    {
        // Hidden at once, since a second click would start the animations again and count icons
        // twice.
        okButton?.GameObject.SetActive(false);
        // Loops over a copy, so a refill of showItemList during the loop cannot break the
        // enumeration.
        foreach (var item in showItemList.ToList())
        {
            // The point from FlyTargets comes first, then the position set for the function in
            // Awake; with neither, the icon shrinks away.
            var end = FlyTargets.FunctionButtonPoint(item.functionId, item.Transform)
                      ?? functionPositionDic.GetValueOrDefault(item.functionId)?.Position;
            if (end is { } point) item.ShowFly(point);
            else _ShrinkAway(item);
        }
    }

    private static void _ShrinkAway(FunctionUnlockItem item)
        => item.Transform.TweenScale(0, 0.5f)
            .OnComplete(() => item.tweenCompleteCallback?.Invoke(item));

    private void _OneItemPlayComplete(FunctionUnlockItem item)
    {
        tweenCompleteItemCount++;
        if (tweenCompleteItemCount == tweenTotalCount) ShowComplete();
    }
}
