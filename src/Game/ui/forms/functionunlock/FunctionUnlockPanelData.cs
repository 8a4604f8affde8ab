namespace GameModule.UIForm.FunctionUnlock.Data
{
    /// <summary>The levels before and after a level-up, whose newly reached functions the panel presents.</summary>
    public class FunctionUnlockPanelData
    {
        public int lastUserLevel;
        public int currentUserLevel;
    }
}
