using Engine;
using Engine.Tweens;
using Engine.UI;

/// <summary>
/// The settlement of a hard stage: a row of prize buttons over a chest. The prize picked shows its
/// mark and its picture flies into the chest; nothing is granted here. Continue leaves the canteen.
/// </summary>
public class MainWord_SettlementHardUI : UIBase
{
    public const string BoxButtonPath = "SettlementWindows_BG/BaseButton/BoxButton";

    public Button? m_ContinueBtn;
    public List<Button> PrizeList = new();

    public override void OnLogicStart()
    {
        m_ContinueBtn?.OnClick.AddListener(OnContinue);
        foreach (var prize in PrizeList) prize.OnClick.AddListener(OnPrize);
        SetTickInterval(1);
    }

    public void OnContinue()
    {
        GameObject.SetActive(false);
        GameManager.SceneModule?.CloseCurScene();
    }

    /// <summary>The prize handler: the chest opens and the prize selected last (named "Prize" and its place from 1) is chosen.</summary>
    public void OnPrize()
    {
        var box = Transform.Find(BoxButtonPath);
        box?.GameObject.SetActive(true);
        var selected = EventSystem.CurrentSelected;
        for (var i = 1; i <= PrizeList.Count; i++)
        {
            if (selected == null || selected.Name != "Prize" + i) continue;
            var prize = PrizeList[i - 1];
            prize.Transform.Find("PrizeChoose")?.GameObject.SetActive(true);
            var fly = prize.Transform.Find("FlyImage");
            var into = box?.Find("P_FlyImage");
            if (fly != null && into != null)
            {
                fly.SetParent(into, true);
                foreach (var tween in fly.GameObject.GetComponents<TweenAnimation>()) tween.Restart();
            }
            foreach (var tween in prize.GameObject.GetComponents<TweenAnimation>()) tween.Restart();
        }
    }
}
