namespace GameModule.UIForm.RoleUnlock.Data
{
    /// <summary>The role the player has just gained.</summary>
    public class RoleUnlockPanelData
    {
        public int chefId;
    }
}
