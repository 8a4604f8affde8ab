using System.Numerics;
using Engine;

/// <summary>
/// A light spot: drifts down and to the right holding one map item; a tap turns it into that item
/// where there is room, a drag carries it and it drifts on from where it is let go.
/// </summary>
public class Obj_LightSpot : Obj_FloatItem
{
    public const string GuideEffectPath = "root/Eff_qipao_dianjitishi";
    public const int GuideStepTapSpot = 4;
    public const int GuideStepTapBox = 9;

    [NotCopied] public bool m_IsUsing;
    [NotCopied] public bool m_BeingDrag;
    [NotCopied] public Vector3 m_FlySpeed;
    [NotCopied] public IFloatItemAction? m_FlyAction;
    [NotCopied] public Transform? guideEffect;

    public override void Init(Obj_Base_Data baseData, GameObject modelObj, Action<bool>? loadCallback)
    {
        base.Init(baseData, modelObj, loadCallback);
        guideEffect ??= Transform.Find(GuideEffectPath);
        guideEffect?.GameObject.SetActive(MainWorldServices.Progression.IsCanShowGuide(GuideStepTapSpot) || MainWorldServices.Progression.IsCanShowGuide(GuideStepTapBox));
        m_FlySpeed = baseData.FlyDirection * 0.25f;
        GameObject.SetActive(true);
        m_IsUsing = true;
        m_BeingDrag = false;
    }

    public override void Tick_Online(TimeInfo timeInfo)
    {
        base.Tick_Online(timeInfo);
        m_FlyAction?.UpdateActon(timeInfo);
    }

    public void SetFlyAction(IFloatItemAction action)
    {
        m_FlyAction?.Release();
        m_FlyAction = action;
        action.SetFloatItem(this);
    }

    public override void OnPendingBegan()
    {
        m_BeingDrag = true;
        m_FlyAction?.PauseAction();
    }

    // A drag moves the item over the map; its depth stays where the float-item manager put it.
    public override void OnPendingExecute(Vector3 worldPosition) => Transform.Position = worldPosition with { Z = Transform.Position.Z };

    public override void OnPendingEnded()
    {
        m_BeingDrag = false;
        m_FlyAction?.ResumeAction();
    }

    public override void OnItemClicked()
    {
        var ids = BaseData?.ContainedMapItemId;
        var manager = GameManager.mainWorldMapItemManager;
        if (ids == null || manager == null) return;
        // The box's items and its deletion are one saved change: a stop between them must not give them twice.
        using (var scope = PlayerPrefs.BeginScope())
        {
            var born = manager.BornMapItemByFloatItem(Transform.Position, ids);
            if (born)
            {
                var savedId = BaseData!.floatItemLocalizeDataId;
                GameManager.MainWorldFloatItemManager?.ReleaseLightSpot(this);
                if (savedId > 0)
                {
                    MainWorldServices.Progression.GuideStepComplete(GuideStepTapSpot);
                    MainWorldServices.Progression.GuideStepComplete(GuideStepTapBox);
                    GameServer.ServerFlyBox.Instance.DeleteFlyBox(savedId);
                }
            }
            scope.Complete();
            if (born) return;
        }
        UIManager.ShowUI(UIDefine.Tips, "not enough space");
        OnPendingEnded();
    }

    /// <summary>Out of the world: hidden, waiting in its pool.</summary>
    public virtual void Release()
    {
        m_FlyAction?.StopAction();
        GameObject.SetActive(false);
        m_IsUsing = false;
    }

    /// <summary>Past the right or the bottom edge of the map.</summary>
    public virtual bool CanRelease(Vector3 endPos)
    {
        if (!m_IsUsing) return false;
        var p = Transform.Position;
        return p.X >= endPos.X || p.Y <= endPos.Y;
    }
}
