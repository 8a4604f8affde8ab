using Engine;
using Engine.UI;
using GameModule.UIForm.RoleUnlock.Data;
using GameTable;

namespace GameModule.UIForm.RoleUnlock
{
    /// <summary>Shows the avatar of a chef the player has just gained on the world map; OK hides it.</summary>
    public class RoleUnlockPanel : UIBase
    {
        public Image? chefIcon;
        public Button? okButton;

        [NotCopied] public int chefId = -1;

        public override void OnLogicInit() => okButton?.OnClick.AddListener(CloseUI);

        public override void SetParam(object? param)
        {
            if (param is not RoleUnlockPanelData data)
            {
                Log.Error($"RoleUnlockPanel: the parameter must be the role gained, not {param?.GetType().Name ?? "nothing"}");
                return;
            }
            chefId = data.chefId;
            UIPicture.Load(chefIcon, TableManager.GetRoleBaseInfoByID(chefId)?.AvatarImages);
        }

        public void CloseUI() => GameObject.SetActive(false);
    }
}
