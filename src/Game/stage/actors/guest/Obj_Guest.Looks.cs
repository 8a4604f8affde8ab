using GameDefine;

// The looks the states choose: standing or seated, by what the character holds, which way it faces
// and whether it is still calm.
public partial class Obj_Guest
{
    public void SetIdleLook()
    {
        if (IsOnMainWorld)
        {
            IsSit = false;
            PlayAnimation(EGuestAni.E_Idle, true);
            C_Animation?.SetOrderLayer(k_SortingLayerName, 0);
            return;
        }
        switch (HandProductCount)
        {
            case 2:
                IsSit = false;
                PlayAnimation(EGuestAni.E_Idle_Hand2, true);
                break;
            case 1:
                IsSit = false;
                SetOneHandIdleLook();
                break;
            case 0:
                SetEmptyHandedLook();
                break;
        }
    }

    /// <summary>The standing or seated look of a character with empty hands, eager once it is down to the angry count.</summary>
    public void SetEmptyHandedLook()
    {
        var calm = IsCalm;
        if (IsAtDinnerTable())
        {
            IsSit = true;
            PlayAnimation(calm ? EGuestAni.E_Idle_Sit : EGuestAni.E_Eager_Sit, true);
        }
        else
        {
            IsSit = false;
            PlayAnimation(calm ? EGuestAni.E_Idle : EGuestAni.E_Eager_Stand, true);
        }
    }

    public void SetOneHandIdleLook()
    {
        if (HandProductCount != 1) return;
        PlayAnimation(IsCarryingNatural() ? EGuestAni.E_Idle_Hand1 : EGuestAni.E_Idle_Hand1_Sp, true);
    }

    public void SetWalkLook(bool isQueueBlock)
    {
        IsSit = false;
        switch (HandProductCount)
        {
            case 2:
                PlayAnimation(EGuestAni.E_Move_Hand2, true);
                break;
            case 1:
                SetOneHandWalkLook();
                break;
            case 0:
                if (isQueueBlock) PlayAnimation(EGuestAni.E_Idle, true);
                else PlayAnimation(IsGuest ? EGuestAni.E_Move_Pleased : EGuestAni.E_Move_Empty, true);
                break;
        }
    }

    public void SetOneHandWalkLook()
    {
        if (HandProductCount != 1) return;
        PlayAnimation(IsCarryingNatural() ? EGuestAni.E_Move_Hand1 : EGuestAni.E_Move_Hand1_Sp, true);
    }

    // The one-hand look holds the product on the side away from the way the character faces.
    private bool IsCarryingNatural()
    {
        var inLeft = m_ProductList.Count > 0 && m_LeftHandTr != null && m_ProductList[0].Transform.Parent == m_LeftHandTr;
        return inLeft == IsLookAtRight;
    }
}
