using Engine;

namespace GameModule.UIForm.DeviceUpgrade.Item
{
    /// <summary>One level pip of a device: its sign shows when the level is reached.</summary>
    public class LevelPoint : Behaviour
    {
        public GameObject? completeSign;

        public void SetActive(bool shown) => GameObject.SetActive(shown);

        public void SetCompleteStatus(bool complete) => completeSign?.SetActive(complete);

        public bool IsComplete => completeSign != null && completeSign.ActiveSelf;
    }
}
