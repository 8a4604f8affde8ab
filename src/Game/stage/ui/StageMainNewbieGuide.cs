using Engine;
using Engine.UI;

/// <summary>
/// The stage tutorial's overlay, opened by the newbie guide before the first stage starts: its
/// pictures appear one after another, one every interval, and the next button leads on to the
/// device unlock or the stage's conditions. Where it stopped is kept, so a second opening shows the
/// pictures as they were left.
/// </summary>
public class StageMainNewbieGuide : UIBase
{
    public List<GameObject> guideObjList = new();
    public Button? nextButton;
    public float intervalTime = 1;

    [NotCopied] private float totalTime;
    [NotCopied] private int index;

    /// <summary>How many pictures are shown so far.</summary>
    public int ShownCount => index;

    public override void OnLogicInit()
    {
        foreach (var obj in guideObjList) obj.SetActive(false);
        nextButton?.OnClick.AddListener(() => OnNext());
    }

    public override void Update()
    {
        if (index >= guideObjList.Count) return;
        totalTime += Time.DeltaTime;
        if (totalTime < intervalTime) return;
        guideObjList[index].SetActive(true);
        totalTime = 0;
        index++;
    }

    public void OnNext()
    {
        (GameManager.SceneModule?.ActiveScene as SceneLogic_Stage)?.CheckUnlockDevice();
        GameObject.SetActive(false);
    }
}
